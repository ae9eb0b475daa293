using System.Text.Json;

namespace Statuefall.Platform;

/// <summary>
/// The resource store: templates and assets found by path under the content folder ("Levels/Level1" is
/// content/Levels/Level1.json). A template file describes an object tree; its structure may instead be made
/// by code registered under a builder name, the file then setting designer values on it. Assets of
/// registered kinds (figures, sound recipes, texts) are read by their own loaders. Loaded templates and
/// assets are cached: the same path gives the same object.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static string? contentRoot;
    private static readonly Dictionary<string, SceneObject?> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<SceneObject>> CodeTemplates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<SceneObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Func<string, string, object>> AssetLoaders = new();
    private static readonly Dictionary<(Type, string), object?> Assets = new();
    private static readonly List<(string Folder, Type Kind)> FolderKinds = new();
    private static readonly HashSet<string> Loading = new(StringComparer.Ordinal);

    static Resources()
    {
        // The engine's own asset kinds; the game registers its own on top.
        FolderKinds.Add(("Text/", typeof(LanguageTable)));
        Sprites.RegisterContent();
        FigureAssets.RegisterContent();
    }

    /// <summary>The content folder: STATUEFALL_CONTENT, else "content" beside the program, else the nearest one above it.</summary>
    public static string ContentRoot
    {
        get
        {
            lock (Gate) return contentRoot ??= FindContentRoot();
        }
        set
        {
            lock (Gate) { contentRoot = value; Templates.Clear(); Assets.Clear(); }
        }
    }

    public const string ContentVariable = "STATUEFALL_CONTENT";
    public const string MarkerFile = "content.md";

    private static string FindContentRoot()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(ContentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            // A folder named on purpose is used or refused, never silently replaced by another one.
            var named = Path.GetFullPath(fromEnvironment);
            if (!IsContentFolder(named)) Log.Error($"{ContentVariable} names '{named}', which is not the game's content folder (it has no {MarkerFile}).");
            return named;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (IsContentFolder(candidate)) return candidate;
        }
        Log.Error($"No content folder was found; set {ContentVariable} to the game's content folder.");
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    private static bool IsContentFolder(string folder) => File.Exists(Path.Combine(folder, MarkerFile));

    /// <summary>Why the content folder cannot be used (it is missing, or has no content.md); none when it can.</summary>
    public static string? ContentRootProblem()
    {
        string root = ContentRoot;
        if (IsContentFolder(root)) return null;
        string? named = Environment.GetEnvironmentVariable(ContentVariable);
        return !string.IsNullOrEmpty(named)
            ? $"{ContentVariable} names '{root}', which is not the game's content folder (it has no {MarkerFile})"
            : $"the game's content folder was not found beside the program ({AppContext.BaseDirectory}) nor in a folder above it; set {ContentVariable} to it";
    }

    // ---- registration ----

    /// <summary>A template made wholly by code under a path (a data file of that path, if any, then adds designer values).</summary>
    public static void RegisterTemplate(string path, Func<SceneObject> build)
    {
        lock (Gate) { CodeTemplates[path] = build; Templates.Remove(path); }
    }

    /// <summary>Code that makes the structure of templates whose file names it as "builder".</summary>
    public static void RegisterBuilder(string name, Func<SceneObject> build)
    {
        lock (Gate) Builders[name] = build;
    }

    public static void RegisterAssetLoader<T>(Func<string, string, T> load) where T : class
    {
        lock (Gate) AssetLoaders[typeof(T)] = (json, source) => load(json, source);
    }

    /// <summary>Files under this folder hold assets of that type rather than templates.</summary>
    public static void RegisterFolderKind(string folder, Type kind)
    {
        lock (Gate)
        {
            FolderKinds.RemoveAll(k => k.Folder == folder);
            FolderKinds.Add((folder.TrimEnd('/') + "/", kind));
        }
    }

    public static Type? KindOf(string path)
    {
        lock (Gate)
            foreach (var (folder, kind) in FolderKinds)
                if (path.StartsWith(folder, StringComparison.Ordinal)) return kind;
        return null;
    }

    /// <summary>Forgets loaded templates and assets (content on disk is read again).</summary>
    public static void ClearCache()
    {
        lock (Gate) { Templates.Clear(); Assets.Clear(); }
    }

    // ---- paths ----

    /// <summary>
    /// Whether a path names something inside the content folder: segments joined by "/", none of them empty,
    /// "." or "..", with no back slash, colon or NUL and no leading "/". Names that come from outside (a
    /// level, scene or language from the command line or the settings) can never reach past the folder.
    /// </summary>
    public static bool IsContentPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.IndexOfAny(ForbiddenInPath) >= 0) return false;
        foreach (var segment in path.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }

    private static readonly char[] ForbiddenInPath = { '\\', ':', '\0' };

    /// <summary>The file of a content path; an <see cref="ArgumentException"/> for a path that is not one (<see cref="IsContentPath"/>).</summary>
    public static string FileOf(string path)
    {
        if (!IsContentPath(path)) throw new ArgumentException($"'{path}' is not a path inside the content folder.", nameof(path));
        return Path.Combine(ContentRoot, path.Replace('/', Path.DirectorySeparatorChar) + ".json");
    }

    /// <summary>The file of a content path, none for a path that is not one.</summary>
    private static string? SafeFileOf(string path) => IsContentPath(path) ? FileOf(path) : null;

    /// <summary>Whether a template or asset exists at the path.</summary>
    public static bool Has(string path)
    {
        lock (Gate) if (CodeTemplates.ContainsKey(path)) return true;
        return SafeFileOf(path) is { } file && File.Exists(file);
    }

    /// <summary>Every path under a folder (with its subfolders), in ordinal order.</summary>
    public static List<string> PathsUnder(string folder)
    {
        var results = new SortedSet<string>(StringComparer.Ordinal);
        string prefix = folder.TrimEnd('/') + "/";
        var dir = Path.Combine(ContentRoot, folder.Replace('/', Path.DirectorySeparatorChar));
        if ((folder.TrimEnd('/').Length == 0 || IsContentPath(folder.TrimEnd('/'))) && Directory.Exists(dir))
            foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(ContentRoot, file).Replace(Path.DirectorySeparatorChar, '/');
                results.Add(rel[..^5]);
            }
        lock (Gate)
            foreach (var key in CodeTemplates.Keys)
                if (key.StartsWith(prefix, StringComparison.Ordinal)) results.Add(key);
        return results.ToList();
    }

    // ---- templates ----

    /// <summary>The template at a path, or none when there is none. A malformed file throws a <see cref="ContentException"/>.</summary>
    public static SceneObject? Load(string path)
    {
        lock (Gate)
        {
            if (Templates.TryGetValue(path, out var cached)) return cached;
            if (!Loading.Add(path)) throw new ContentException(path + ".json", "", "the template refers to itself");
        }
        try
        {
            var template = BuildTemplate(path);
            lock (Gate) Templates[path] = template;
            return template;
        }
        finally { lock (Gate) Loading.Remove(path); }
    }

    /// <summary>The first component of a type in the template at a path, or none.</summary>
    public static T? Load<T>(string path) where T : Component => Load(path)?.GetComponentInChildren<T>(true);

    /// <summary>Every template under a folder, in a stable order.</summary>
    public static List<SceneObject> LoadAll(string folder)
    {
        var results = new List<SceneObject>();
        foreach (var path in PathsUnder(folder))
        {
            if (KindOf(path) != null) continue;
            var t = Load(path);
            if (t != null) results.Add(t);
        }
        return results;
    }

    /// <summary>Loads a template over later frames; the request is done once loaded.</summary>
    public static ResourceRequest LoadAsync(string path) => new(path);

    private static SceneObject? BuildTemplate(string path)
    {
        Func<SceneObject>? code;
        lock (Gate) CodeTemplates.TryGetValue(path, out code);
        string? file = SafeFileOf(path);
        bool hasFile = file != null && File.Exists(file);
        if (code == null && !hasFile) return null;

        var engine = Engine.CurrentOrNull;
        if (engine != null) engine.TemplateDepth++;
        try
        {
            SceneObject? root = code != null ? code() : null;
            if (hasFile)
            {
                var json = ReadJson(file!, path);
                using (json)
                {
                    var binder = new ContentBinder(path + ".json");
                    root = ReadNode(json.RootElement, root, null, binder, "");
                    binder.ResolveLocalReferences(root);
                }
            }
            if (root == null) return null;
            if (root.Name == "Object") root.Name = LastSegment(path);
            FillDefaults(root);
            return root;
        }
        finally { if (engine != null) engine.TemplateDepth--; }
    }

    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static JsonDocument ReadJson(string file, string path)
    {
        try { return JsonDocument.Parse(File.ReadAllText(file), JsonText.Options); }
        catch (JsonException e) { throw new ContentException(path + ".json", "", $"not valid JSON ({e.Message})", e); }
        catch (IOException e) { throw new ContentException(path + ".json", "", $"cannot be read ({e.Message})", e); }
    }

    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    { "name", "tag", "active", "position", "rotation", "scale", "builder", "base", "components", "children", "$comment" };

    /// <summary>Reads one object of a template file onto an existing object (from a builder or base) or a new one.</summary>
    internal static SceneObject ReadNode(JsonElement node, SceneObject? existing, SceneObject? parent, ContentBinder binder, string path)
    {
        if (node.ValueKind != JsonValueKind.Object) throw binder.Error(path, "expected an object description");
        foreach (var member in node.EnumerateObject())
            if (!NodeKeys.Contains(member.Name)) throw binder.Error(ContentBinder.Join(path, member.Name), "unknown field of an object");

        SceneObject obj;
        if (existing != null) obj = existing;
        else if (node.TryGetProperty("builder", out var builderName))
        {
            Func<SceneObject>? build;
            string name = builderName.GetString() ?? "";
            lock (Gate) Builders.TryGetValue(name, out build);
            if (build == null) throw binder.Error(ContentBinder.Join(path, "builder"), $"no builder called '{name}'");
            obj = build();
            if (parent != null) obj.AttachDetached(null, parent);
        }
        else if (node.TryGetProperty("base", out var basePath))
        {
            string b = basePath.GetString() ?? "";
            var baseTemplate = Load(b) ?? throw binder.Error(ContentBinder.Join(path, "base"), $"no template at '{b}'");
            obj = Cloner.CloneTree(baseTemplate, Engine.CurrentOrNull ?? new Engine());
            if (parent != null) obj.AttachDetached(null, parent);
        }
        else obj = new SceneObject("Object", parent);

        if (node.TryGetProperty("name", out var n)) obj.Name = (string)binder.Read(typeof(string), n, ContentBinder.Join(path, "name"))!;
        if (node.TryGetProperty("tag", out var tag)) obj.Tag = (string)binder.Read(typeof(string), tag, ContentBinder.Join(path, "tag"))!;
        if (node.TryGetProperty("active", out var active)) obj.SetActiveDetached((bool)binder.Read(typeof(bool), active, ContentBinder.Join(path, "active"))!);
        if (node.TryGetProperty("position", out var pos))
            obj.Transform.LocalPosition = (System.Numerics.Vector3)binder.Read(typeof(System.Numerics.Vector3), pos, ContentBinder.Join(path, "position"))!;
        if (node.TryGetProperty("rotation", out var rot))
            obj.Transform.LocalRotation = (float)binder.Read(typeof(float), rot, ContentBinder.Join(path, "rotation"))!;
        if (node.TryGetProperty("scale", out var scale))
            obj.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? new System.Numerics.Vector3(scale.GetSingle(), scale.GetSingle(), 1f)
                : (System.Numerics.Vector3)binder.Read(typeof(System.Numerics.Vector3), scale, ContentBinder.Join(path, "scale"))!;
        if (obj.Transform.LocalScale.Z == 0f) obj.Transform.LocalScale = obj.Transform.LocalScale with { Z = 1f };

        if (node.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw binder.Error(ContentBinder.Join(path, "components"), "expected a list");
            int i = 0;
            foreach (var entry in components.EnumerateArray())
            {
                string cpath = $"{ContentBinder.Join(path, "components")}[{i++}]";
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                    throw binder.Error(cpath, "a component needs a \"type\"");
                var type = ContentTypes.Find(typeName.GetString()!);
                if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
                    throw binder.Error(ContentBinder.Join(cpath, "type"), $"no component type called '{typeName.GetString()}'");
                Component? target = null;
                foreach (var c in obj.Components) if (c.GetType() == type) { target = c; break; }
                target ??= obj.AddComponent(type);
                binder.Bind(target, entry, cpath);
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw binder.Error(ContentBinder.Join(path, "children"), "expected a list");
            int i = 0;
            foreach (var childNode in children.EnumerateArray())
            {
                string cpath = $"{ContentBinder.Join(path, "children")}[{i++}]";
                SceneObject? existingChild = null;
                if (childNode.ValueKind == JsonValueKind.Object && childNode.TryGetProperty("name", out var childName)
                    && !childNode.TryGetProperty("builder", out _) && !childNode.TryGetProperty("base", out _))
                    existingChild = obj.FindChild(childName.GetString() ?? "");
                ReadNode(childNode, existingChild, obj, binder, cpath);
            }
        }
        return obj;
    }

    private static void FillDefaults(SceneObject obj)
    {
        foreach (var c in obj.Components) Defaults.Fill(c);
        foreach (var child in obj.Children) FillDefaults(child);
    }

    /// <summary>Builds the objects of a scene described by the data file "Scenes/&lt;name&gt;" into the scene being built.</summary>
    internal static void BuildSceneFromData(string sceneName)
    {
        foreach (var template in ReadSceneTemplates(sceneName)) SceneObject.Instantiate(template);
    }

    /// <summary>Reads the objects of a data scene as templates (nothing is brought to life).</summary>
    public static List<SceneObject> ReadSceneTemplates(string sceneName)
    {
        string path = "Scenes/" + sceneName;
        string file = SafeFileOf(path) ?? throw new ContentException(path + ".json", "", "the scene name is not a name inside the content folder");
        using var json = ReadJson(file, path);
        if (json.RootElement.ValueKind != JsonValueKind.Object || !json.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(path + ".json", "objects", "expected a list of objects");
        foreach (var member in json.RootElement.EnumerateObject())
            if (member.Name != "objects" && member.Name != "$comment") throw new ContentException(path + ".json", member.Name, "unknown field of a scene");
        var engine = Engine.CurrentOrNull;
        var templates = new List<SceneObject>();
        int i = 0;
        foreach (var node in objects.EnumerateArray())
        {
            var binder = new ContentBinder(path + ".json");
            if (engine != null) engine.TemplateDepth++;
            try
            {
                var template = ReadNode(node, null, null, binder, $"objects[{i++}]");
                binder.ResolveLocalReferences(template);
                FillDefaults(template);
                templates.Add(template);
            }
            finally { if (engine != null) engine.TemplateDepth--; }
        }
        return templates;
    }

    // ---- assets and data ----

    /// <summary>An asset of a registered kind, or a data record, at a path; none when there is no such file.</summary>
    public static T? LoadAsset<T>(string path) where T : class => (T?)LoadAsset(typeof(T), path);

    public static object? LoadAsset(Type type, string path)
    {
        lock (Gate) if (Assets.TryGetValue((type, path), out var cached)) return cached;
        string? file = SafeFileOf(path);
        if (file == null || !File.Exists(file)) return null;
        Func<string, string, object>? loader;
        lock (Gate) AssetLoaders.TryGetValue(type, out loader);
        object? asset;
        string text;
        try { text = File.ReadAllText(file); }
        catch (IOException e) { throw new ContentException(path + ".json", "", $"cannot be read ({e.Message})", e); }
        if (loader != null)
        {
            try { asset = loader(text, path + ".json"); }
            catch (ContentException) { throw; }
            catch (Exception e) { throw new ContentException(path + ".json", "", e.Message, e); }
        }
        else asset = ReadData(type, text, path);
        lock (Gate) Assets[(type, path)] = asset;
        return asset;
    }

    /// <summary>A fresh data record read strictly from the file at a path; none when there is no such file.</summary>
    public static T? LoadData<T>(string path) where T : class, new()
    {
        string? file = SafeFileOf(path);
        if (file == null || !File.Exists(file)) return null;
        return (T)ReadData(typeof(T), File.ReadAllText(file), path);
    }

    /// <summary>Reads a data record of a type from JSON text, strictly.</summary>
    public static object ReadData(Type type, string text, string path)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, JsonText.Options); }
        catch (JsonException e) { throw new ContentException(path + ".json", "", $"not valid JSON ({e.Message})", e); }
        using (doc)
        {
            var binder = new ContentBinder(path + ".json");
            var record = binder.Read(type, doc.RootElement, "") ?? throw binder.Error("", "the file is empty");
            return record;
        }
    }
}

/// <summary>A template load that finishes on a later frame, like a load from disk in the background.</summary>
public sealed class ResourceRequest : IAsyncOperation
{
    private readonly string path;
    private readonly int frame;
    private SceneObject? asset;
    private bool loaded;

    internal ResourceRequest(string path)
    {
        this.path = path;
        frame = Engine.CurrentOrNull?.TimeState.FrameCount ?? 0;
    }

    public bool IsDone
    {
        get
        {
            if (loaded) return true;
            if ((Engine.CurrentOrNull?.TimeState.FrameCount ?? int.MaxValue) <= frame) return false;
            try { asset = Resources.Load(path); }
            catch (ContentException e) { Log.Error(e.Message); }
            loaded = true;
            return true;
        }
    }

    /// <summary>The loaded template (none when missing); reading it finishes the load at once.</summary>
    public SceneObject? Asset
    {
        get
        {
            if (!loaded) { try { asset = Resources.Load(path); } catch (ContentException e) { Log.Error(e.Message); } loaded = true; }
            return asset;
        }
    }
}
