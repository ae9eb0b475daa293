using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Statuefall.Platform;
using Statuefall.Platform.Figures;
using Animation = Statuefall.Platform.Figures.Animation;

namespace Statuefall.Tests.Content;

/// <summary>
/// A name the code or the content refers to: its kind, the name itself, where it is asked for, and for the
/// names of a figure's parts the figure they must be found in. <see cref="Key"/> is how the list of names that
/// may still be missing writes it: "Kind Name", a figure part as "Kind Figure:Name" (the figure's name, or the
/// unit kind whose figure does not exist yet); a part asked for by code, of no figure in particular, as
/// "Kind *:Name".
/// </summary>
public sealed record ContentReference(ContentNameKind Kind, string Name, string Where, string? Figure = null)
{
    public string Key => Figure == null ? $"{Kind} {Name}" : $"{Kind} {Figure}:{Name}";

    public override string ToString() => $"{Key}  (asked for by {Where})";
}

/// <summary>
/// Collects every name the game refers to and tells which of them the content folder lacks.
///
/// From the code (the sources under src/): the name arguments of the calls in <see cref="Calls"/> when they are
/// texts, constants or texts and constants joined with "+"; and every text constant whose name says what it
/// names (<see cref="Conventions"/>: SOUND_X or X_SOUND a sound group, X_EFFECT an effect, and so on). An
/// argument held in a variable or a field is a designer's name, checked where the content sets it.
///
/// From the content: every field marked <see cref="ContentNameAttribute"/> on every component of every
/// template and scene (a figure part in the template's own figure), the starting animation and skin of every
/// figure component, the attachments of the skins (in the figure of their unit kind) and the sound groups
/// the figures' "Sound" events name.
///
/// To check a new kind of call, add a row to <see cref="Calls"/>; to check a designer field, mark it in the game.
/// </summary>
public static class ContentReferences
{
    /// <summary>The calls whose argument (counted from 0) names something in the content.</summary>
    public static readonly (string Call, int Argument, ContentNameKind Kind)[] Calls =
    {
        ("PlayRandomSound", 0, ContentNameKind.SoundGroup),
        ("GetEffect", 0, ContentNameKind.Effect),
        ("GetEffectTemplate", 0, ContentNameKind.Effect),
        ("Resources.Load", 0, ContentNameKind.Template),
        ("Resources.LoadAsync", 0, ContentNameKind.Template),
        ("Resources.LoadAsset", 0, ContentNameKind.Template),
        ("Resources.LoadData", 0, ContentNameKind.Template),
        ("Resources.LoadAll", 0, ContentNameKind.Folder),
        ("Sprites.Get", 0, ContentNameKind.Sprite),
        ("Img", 2, ContentNameKind.Sprite),
        ("LoadController", 0, ContentNameKind.Animator),
        ("AnimatorController.Load", 0, ContentNameKind.Animator),
        ("SetTrigger", 0, ContentNameKind.AnimatorName),
        ("SetBool", 0, ContentNameKind.AnimatorName),
        ("PlayAnimation", 0, ContentNameKind.Animation),
        ("FindAnimation", 0, ContentNameKind.Animation),
        ("Localization.Translate", 0, ContentNameKind.Text),
        ("Label", 1, ContentNameKind.Text),
    };

    /// <summary>What a text constant names, by the constant's name.</summary>
    public static ContentNameKind? Conventions(string constant)
    {
        if (constant.StartsWith("SOUND_", StringComparison.Ordinal) || constant.EndsWith("_SOUND", StringComparison.Ordinal)) return ContentNameKind.SoundGroup;
        if (constant.StartsWith("EFFECT_", StringComparison.Ordinal) || constant.EndsWith("_EFFECT", StringComparison.Ordinal)) return ContentNameKind.Effect;
        if (constant == "TEMPLATE" || constant.EndsWith("_TEMPLATE", StringComparison.Ordinal) || constant.EndsWith("TEMPLATE_PATH", StringComparison.Ordinal)) return ContentNameKind.Template;
        if (constant == "FOLDER" || constant.EndsWith("_FOLDER", StringComparison.Ordinal)) return ContentNameKind.Folder;
        if (constant.EndsWith("_ANIMATION", StringComparison.Ordinal)) return ContentNameKind.Animation;
        if (constant.EndsWith("_ATTACHMENT", StringComparison.Ordinal)) return ContentNameKind.Attachment;
        if (constant.StartsWith("SLOT_", StringComparison.Ordinal)) return ContentNameKind.Slot;
        return null;
    }

    // ---- the code ----

    private static readonly Regex Constant = new(@"\b(?:const\s+string|static\s+readonly\s+string)\s+(\w+)\s*=\s*(""(?:[^""\\]|\\.)*"")\s*;", RegexOptions.Compiled);
    private static readonly Regex Identifier = new(@"^@?[A-Za-z_]\w*(?:\.[A-Za-z_]\w*)*$", RegexOptions.Compiled);
    private static readonly HashSet<string> CallKeywords = new(StringComparer.Ordinal) { "return", "new", "await", "in", "else", "throw", "yield", "case", "when", "is", "and", "or", "not" };

    /// <summary>The names asked for by source files: (file name shown in reports, its text).</summary>
    public static List<ContentReference> FromCode(IEnumerable<(string File, string Text)> sources)
    {
        var files = sources.Select(s => (s.File, Text: WithoutComments(s.Text))).ToList();
        var constants = new Dictionary<string, List<(string Value, string Where)>>(StringComparer.Ordinal);
        foreach (var (file, text) in files)
            foreach (System.Text.RegularExpressions.Match m in Constant.Matches(text))
            {
                if (!constants.TryGetValue(m.Groups[1].Value, out var list)) constants[m.Groups[1].Value] = list = new();
                list.Add((Unquote(m.Groups[2].Value), $"{file}:{LineOf(text, m.Index)}"));
            }

        var found = new List<ContentReference>();
        foreach (var (name, values) in constants)
            if (Conventions(name) is { } kind)
                foreach (var (value, where) in values)
                    found.Add(Named(kind, value, where));

        foreach (var (call, argument, kind) in Calls)
        {
            var pattern = new Regex(@"(?<![\w.])(?:\w+\.)*" + Regex.Escape(call) + @"(?:<[^<>()]*>)?\s*\(", RegexOptions.Compiled);
            foreach (var (file, text) in files)
                foreach (System.Text.RegularExpressions.Match m in pattern.Matches(text))
                {
                    if (IsDeclaration(text, m.Index)) continue;
                    var arguments = Arguments(text, m.Index + m.Length);
                    if (arguments == null || argument >= arguments.Count) continue;
                    var names = Resolve(arguments[argument], constants);
                    if (names == null) continue;
                    foreach (var n in names)
                        if (n.Length > 0) found.Add(Named(kind, n, $"{file}:{LineOf(text, m.Index)}"));
                }
        }
        return found;
    }

    /// <summary>A name from the code: a figure part of no figure in particular, an effect path as a template path.</summary>
    private static ContentReference Named(ContentNameKind kind, string name, string where)
    {
        if (kind == ContentNameKind.Effect && name.Contains('/')) kind = ContentNameKind.Template;
        if (kind == ContentNameKind.Folder) name = name.TrimEnd('/');
        bool part = kind is ContentNameKind.Animation or ContentNameKind.FigureSkin or ContentNameKind.Slot or ContentNameKind.Attachment;
        return new ContentReference(kind, name, where, part ? "*" : null);
    }

    /// <summary>A method's own declaration rather than a call of it: a type name stands right before its name.</summary>
    private static bool IsDeclaration(string text, int at)
    {
        int i = at - 1;
        while (i >= 0 && (text[i] == ' ' || text[i] == '\t')) i--;
        if (i < 0 || !(char.IsLetterOrDigit(text[i]) || text[i] is '>' or ']' or '?' or '_')) return false;
        int end = i + 1;
        while (i >= 0 && (char.IsLetterOrDigit(text[i]) || text[i] is '_' or '<' or '>' or '[' or ']' or '?' or ',' or '.')) i--;
        string before = text[(i + 1)..end];
        return !CallKeywords.Contains(before);
    }

    /// <summary>The arguments of a call whose opening bracket was just passed, split at the commas of its own level.</summary>
    private static List<string>? Arguments(string text, int from)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        int depth = 0;
        for (int i = from; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"' || c == '\'')
            {
                int end = SkipQuoted(text, i);
                current.Append(text, i, end - i);
                i = end - 1;
                continue;
            }
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                if (depth == 0)
                {
                    args.Add(current.ToString().Trim());
                    return args;
                }
                depth--;
            }
            else if (c == ',' && depth == 0)
            {
                args.Add(current.ToString().Trim());
                current.Clear();
                continue;
            }
            current.Append(c);
        }
        return null;
    }

    private static int SkipQuoted(string text, int start)
    {
        char quote = text[start];
        bool verbatim = start > 0 && text[start - 1] == '@';
        for (int i = start + 1; i < text.Length; i++)
        {
            if (!verbatim && text[i] == '\\') { i++; continue; }
            if (text[i] == quote)
            {
                if (verbatim && i + 1 < text.Length && text[i + 1] == quote) { i++; continue; }
                return i + 1;
            }
        }
        return text.Length;
    }

    /// <summary>The names an argument can hold: texts and constants, joined by "+"; none for anything else.</summary>
    private static List<string>? Resolve(string argument, Dictionary<string, List<(string Value, string Where)>> constants)
    {
        int colon = argument.IndexOf(':');
        if (colon > 0 && Identifier.IsMatch(argument[..colon].Trim()) && !argument.StartsWith('"')) argument = argument[(colon + 1)..].Trim();
        var results = new List<string> { "" };
        foreach (var raw in SplitPlus(argument))
        {
            string part = raw.Trim();
            List<string> values;
            if (part.Length >= 2 && part[0] == '"' && part[^1] == '"') values = new List<string> { Unquote(part) };
            else if (Identifier.IsMatch(part))
            {
                string last = part[(part.LastIndexOf('.') + 1)..].TrimStart('@');
                if (!constants.TryGetValue(last, out var known)) return null;
                values = known.Select(k => k.Value).Distinct().ToList();
            }
            else return null;
            results = results.SelectMany(r => values.Select(v => r + v)).ToList();
        }
        return results;
    }

    private static IEnumerable<string> SplitPlus(string expression)
    {
        int depth = 0, start = 0;
        for (int i = 0; i < expression.Length; i++)
        {
            char c = expression[i];
            if (c == '"' || c == '\'') { i = SkipQuoted(expression, i) - 1; continue; }
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}') depth--;
            else if (c == '+' && depth == 0)
            {
                yield return expression[start..i];
                start = i + 1;
            }
        }
        yield return expression[start..];
    }

    private static string Unquote(string literal) => Regex.Unescape(literal[1..^1]);

    private static int LineOf(string text, int index)
    {
        int line = 1;
        for (int i = 0; i < index && i < text.Length; i++) if (text[i] == '\n') line++;
        return line;
    }

    /// <summary>The text with its comments blanked out (line breaks kept, so line numbers stay right).</summary>
    private static string WithoutComments(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"' || (c == '\'' && i + 2 < text.Length))
            {
                int end = SkipQuoted(text, i);
                sb.Append(text, i, end - i);
                i = end - 1;
                continue;
            }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                while (i < text.Length && text[i] != '\n') i++;
                if (i < text.Length) sb.Append('\n');
                continue;
            }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                i += 2;
                while (i + 1 < text.Length && !(text[i] == '*' && text[i + 1] == '/'))
                {
                    if (text[i] == '\n') sb.Append('\n');
                    i++;
                }
                i++;
                continue;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The game's sources under a repository's src folder, named from the repository.</summary>
    public static IEnumerable<(string File, string Text)> Sources(string repository)
    {
        var src = Path.Combine(repository, "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(repository, file).Replace(Path.DirectorySeparatorChar, '/');
            if (rel.Contains("/obj/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal)) continue;
            yield return (rel, File.ReadAllText(file));
        }
    }

    // ---- the content ----

    /// <summary>Folders whose files are assets read by their own loaders, or no game data at all.</summary>
    private static readonly string[] NotTemplates = { "Fonts/", "Sounds/", "Figures/", "Sprites/", "Text/", "Animations/", "Animators/" };

    /// <summary>The names asked for by the content folder's templates, scenes, skins and figures.</summary>
    public static List<ContentReference> FromContent()
    {
        var found = new List<ContentReference>();
        var root = Resources.ContentRoot;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var path = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/')[..^5];
            if (NotTemplates.Any(f => path.StartsWith(f, StringComparison.Ordinal))) continue;
            if (path.StartsWith("Scenes/", StringComparison.Ordinal))
            {
                foreach (var obj in Resources.ReadSceneTemplates(path["Scenes/".Length..])) Walk(obj, path, found);
                continue;
            }
            var kind = Resources.KindOf(path);
            if (kind == null)
            {
                var template = Resources.Load(path);
                if (template != null) Walk(template, path, found);
            }
            else if (kind == typeof(Varnak.Skin) && Resources.LoadAsset<Varnak.Skin>(path) is { } skin) SkinAttachments(skin, path, found);
        }

        foreach (var path in Resources.PathsUnder("Figures"))
        {
            var figure = Resources.LoadAsset<FigureData>(path);
            if (figure == null) continue;
            foreach (var animation in figure.Animations)
                foreach (var e in animation.Events)
                {
                    if (e.Name != "Sound" || string.IsNullOrEmpty(e.Text)) continue;
                    string sound = e.Text.Replace("\n", "").Replace("\r", "");
                    if (Array.IndexOf(Unit.FOOTSTEP_EVENT_SOUNDS, sound) >= 0) continue;
                    found.Add(new ContentReference(ContentNameKind.SoundGroup, sound, $"{path}: {animation.Name} at {e.Time:0.##} s"));
                }
        }
        return found;
    }

    /// <summary>Every marked field of every component of a template tree; figure parts in the tree's own figure.</summary>
    private static void Walk(SceneObject root, string path, List<ContentReference> found)
    {
        var figure = FigureOf(root);
        foreach (var obj in Objects(root))
            foreach (var component in obj.Components)
            {
                string where = $"{path}: {(obj == root ? "" : obj.Name + "/")}{component.GetType().Name}";
                if (component is SkeletalFigure or InterfaceFigure)
                {
                    var own = Field<FigureData>(component, "figureData");
                    if (own == null) continue;
                    string ownName = Label(own);
                    foreach (var (field, kind) in new[] { ("animation", ContentNameKind.Animation), ("skin", ContentNameKind.FigureSkin) })
                        if (Field<string>(component, field) is { Length: > 0 } value)
                            found.Add(new ContentReference(kind, value, where + "." + field, ownName));
                    continue;
                }
                Fields(component, where, figure != null ? Label(figure) : null, found, 0);
            }
    }

    private static IEnumerable<SceneObject> Objects(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Children)
            foreach (var o in Objects(child))
                yield return o;
    }

    /// <summary>The marked fields of an object, and of the plain records it holds.</summary>
    private static void Fields(object target, string where, string? figure, List<ContentReference> found, int depth)
    {
        for (var type = target.GetType(); type != null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(target);
                if (value == null) continue;
                var mark = field.GetCustomAttribute<ContentNameAttribute>();
                if (mark != null)
                {
                    bool part = mark.Kind is ContentNameKind.Animation or ContentNameKind.FigureSkin or ContentNameKind.Slot or ContentNameKind.Attachment;
                    // A template without a figure (a statue, a wall) plays no animation and wears nothing.
                    if (part && figure == null) continue;
                    foreach (var name in Texts(value))
                        if (name.Length > 0) found.Add(new ContentReference(mark.Kind, name, $"{where}.{field.Name}", part ? figure : null));
                    continue;
                }
                if (depth < 3 && IsRecord(field.FieldType)) Fields(value, $"{where}.{field.Name}", figure, found, depth + 1);
                else if (depth < 3 && value is System.Collections.IList list && list.Count > 0 && list[0] != null && IsRecord(list[0]!.GetType()))
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] != null) Fields(list[i]!, $"{where}.{field.Name}[{i}]", figure, found, depth + 1);
            }
    }

    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && type.GetCustomAttribute<SerializableAttribute>() != null
        && !typeof(Component).IsAssignableFrom(type) && !typeof(IShared).IsAssignableFrom(type);

    private static IEnumerable<string> Texts(object value) => value switch
    {
        string s => new[] { s },
        IEnumerable<string> many => many,
        _ => Array.Empty<string>(),
    };

    /// <summary>A skin's attachments, in the figure of the unit template of its kind (or named by the kind while there is none).</summary>
    private static void SkinAttachments(Varnak.Skin skin, string path, List<ContentReference> found)
    {
        string kind = skin.unit.ToString();
        string figure = kind;
        foreach (var template in Resources.LoadAll(AssetCache.UNITS_FOLDER))
        {
            var unit = template.GetComponentInChildren<Unit>(true);
            if (unit != null && unit.templateType.ToString() == kind && FigureOf(template) is { } f) figure = Label(f);
        }
        Fields(skin, path, figure, found, 0);
    }

    /// <summary>A figure as reports name it: its file's name ("Soldier").</summary>
    public static string Label(FigureData figure) => Path.GetFileNameWithoutExtension(figure.Name);

    private static FigureData? FigureOf(SceneObject root)
    {
        var figure = root.GetComponentInChildren<SkeletalFigure>(true);
        return figure != null ? Field<FigureData>(figure, "figureData") : null;
    }

    private static T? Field<T>(object target, string name) where T : class
    {
        for (var type = target.GetType(); type != null; type = type.BaseType)
        {
            var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field != null) return field.GetValue(target) as T;
        }
        return null;
    }

    // ---- resolving ----

    /// <summary>Answers whether names resolve in the content folder as it is now.</summary>
    public sealed class Resolver
    {
        private readonly HashSet<string> effects = new(StringComparer.Ordinal);
        private readonly HashSet<string> soundGroups = new(StringComparer.Ordinal);
        private readonly HashSet<string> animatorNames = new(StringComparer.Ordinal);
        private readonly Dictionary<string, FigureData> figures = new(StringComparer.Ordinal);
        private readonly List<Dictionary<string, string>> languages = new();

        public Resolver()
        {
            foreach (var template in Resources.LoadAll(AssetCache.EFFECTS_FOLDER)) effects.Add(template.Name);
            foreach (var path in Resources.PathsUnder(SoundManager.SOUNDS_FOLDER))
                soundGroups.Add(SoundManager.GroupName(path[(path.LastIndexOf('/') + 1)..]));
            foreach (var path in Resources.PathsUnder("Figures"))
                if (Resources.LoadAsset<FigureData>(path) is { } figure) figures[Label(figure)] = figure;
            foreach (var path in Resources.PathsUnder("Text"))
                if (Resources.LoadAsset<LanguageTable>(path) is { } table) languages.Add(table.terms);
            foreach (var path in Resources.PathsUnder("Animators")) CollectAnimatorNames(File.ReadAllText(Resources.FileOf(path)));
        }

        private void CollectAnimatorNames(string json)
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            void Visit(JsonElement e, string? property)
            {
                switch (e.ValueKind)
                {
                    case JsonValueKind.Object:
                        foreach (var p in e.EnumerateObject())
                        {
                            if (property is "bools" or "floats" or "ints") animatorNames.Add(p.Name);
                            Visit(p.Value, p.Name);
                        }
                        break;
                    case JsonValueKind.Array:
                        foreach (var item in e.EnumerateArray()) Visit(item, property);
                        break;
                    case JsonValueKind.String when property is "name" or "trigger" or "bool" or "triggers":
                        animatorNames.Add(e.GetString()!);
                        break;
                }
            }
            Visit(document.RootElement, null);
        }

        public bool Resolves(ContentReference r) => r.Kind switch
        {
            ContentNameKind.Template => Resources.Has(r.Name),
            // A folder of templates, or of sprites (sprite names are paths under "Sprites").
            ContentNameKind.Folder => Resources.PathsUnder(r.Name).Count > 0 || Resources.PathsUnder(Sprites.Folder + "/" + r.Name).Count > 0,
            ContentNameKind.Effect => effects.Contains(r.Name),
            ContentNameKind.SoundGroup => soundGroups.Contains(r.Name),
            ContentNameKind.Sprite => Sprites.Has(r.Name),
            ContentNameKind.Animator => Resources.Has(r.Name.StartsWith("Animators/", StringComparison.Ordinal) ? r.Name : "Animators/" + r.Name),
            ContentNameKind.AnimatorName => animatorNames.Contains(r.Name),
            ContentNameKind.Text => languages.Count > 0 && languages.TrueForAll(t => t.ContainsKey(r.Name)),
            _ => FiguresOf(r).Any(f => HasPart(f, r.Kind, r.Name)),
        };

        private IEnumerable<FigureData> FiguresOf(ContentReference r)
        {
            if (r.Figure == "*") return figures.Values;
            return r.Figure != null && figures.TryGetValue(r.Figure, out var f) ? new[] { f } : Array.Empty<FigureData>();
        }

        private static bool HasPart(FigureData figure, ContentNameKind kind, string name)
        {
            switch (kind)
            {
                case ContentNameKind.Animation: return figure.FindAnimation(name) != null;
                case ContentNameKind.FigureSkin: return figure.FindSkin(name) != null;
                case ContentNameKind.Slot: return figure.FindSlot(name) != null;
                case ContentNameKind.Attachment:
                    foreach (var skin in figure.Skins)
                        for (int slot = 0; slot < figure.Slots.Count; slot++)
                            if (skin.GetAttachment(slot, name) != null) return true;
                    return false;
                default: return false;
            }
        }
    }
}
