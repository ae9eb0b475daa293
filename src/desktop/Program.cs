using Statuefall.Platform;

namespace Statuefall.Desktop;

/// <summary>
/// The statuefall program: a window by default, or a headless run with --headless (see
/// <see cref="CommandLine"/> for the options and <see cref="ExitCodes"/> for what the exit code says).
/// Before anything runs it checks what the command asks for: the content folder, the scene and level
/// named, the data folder, and (for the window) the display; each refusal is one clear line on standard
/// error, and in headless mode also the one summary line on standard output. Information lines go to the
/// log file in the data folder, warnings and errors also to standard error (everything with --verbose).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        if (options.Errors.Count > 0)
        {
            foreach (var e in options.Errors) Console.Error.WriteLine("statuefall: " + e);
            Console.Error.WriteLine(CommandLine.Usage);
            if (options.Headless) Console.WriteLine("error=usage");
            return ExitCodes.Usage;
        }

        // Until the data folder is known, only warnings and errors reach standard error.
        Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        if (Resources.ContentRootProblem() is { } contentProblem)
            return Refuse(options, ExitCodes.Content, "content", contentProblem);

        var game = GameScenes.Probe();
        if (options.List)
        {
            Console.Write(GameScenes.Listing(game));
            return ExitCodes.Ok;
        }
        string scene = options.Scene ?? game.FirstScene ?? "";
        if (!game.SceneExists(scene))
            return Refuse(options, ExitCodes.Usage, "unknown-scene", scene.Length == 0 ? "no scene is registered" : $"there is no scene called '{scene}' (--list shows them)");
        if (options.Level != null && !GameScenes.LevelExists(options.Level))
            return Refuse(options, ExitCodes.Usage, "unknown-level", $"there is no level called '{options.Level}' (--list shows them)");
        if (!options.Headless && DisplayCheck.Problem() is { } displayProblem)
            return Refuse(options, ExitCodes.Usage, "no-display", displayProblem);

        string dataDir = DataFolder.Resolve(options.DataDir);
        string? folderProblem = DataFolder.Check(dataDir);
        if (folderProblem != null && options.DataDir != null)
            return Refuse(options, ExitCodes.Usage, "data-dir", folderProblem);
        // The default folder that cannot be written still runs: its saves fail, and the player is told.
        if (folderProblem != null) Log.Error(folderProblem[0..1].ToUpperInvariant() + folderProblem[1..] + "; progress cannot be kept.");

        using var folderLock = folderProblem == null ? DataFolder.TryLock(dataDir) : null;
        bool inUse = folderProblem == null && folderLock == null;
        OpenLog(dataDir, startAfresh: folderLock != null, enabled: folderProblem == null);
        if (inUse) Log.Warning($"The data folder '{dataDir}' is in use by another copy of the game; this copy runs without saving.");
        var store = new FileSettingsStore(Path.Combine(dataDir, DataFolder.SettingsFileName), readOnly: inUse);

        using var signals = HostSignals.Install();
        try
        {
            return options.Headless ? RunHeadless(options, scene, store) : new WindowHost(options, scene, store).Run();
        }
        finally { Log.CloseFile(); }
    }

    private static int RunHeadless(CommandLine options, string scene, FileSettingsStore store)
    {
        var run = new HeadlessRunOptions
        {
            Setup = GameBoot.Register,
            Scene = scene,
            Seconds = options.Seconds,
            Seed = options.Seed ?? 1,
            Settings = store,
            StopRequested = () => HostSignals.Requested,
        };
        options.ApplyTo(run.Arguments);
        var result = HeadlessRun.Run(run);
        if (result.ContentFailure != null) Console.Error.WriteLine("statuefall: " + result.ContentFailure);
        if (!result.Saved) Console.Error.WriteLine("statuefall: progress was not kept: " + (store.Health.SaveProblem ?? "the last save failed"));
        Console.WriteLine(result.SummaryLine());
        return result.ExitCode;
    }

    /// <summary>Says why the command cannot be carried out, on standard error (and as the summary line of a headless run).</summary>
    private static int Refuse(CommandLine options, int exitCode, string error, string message)
    {
        Console.Error.WriteLine("statuefall: " + message);
        if (options.Headless)
        {
            string line = "";
            if (options.Scene != null) line += "scene=" + options.Scene + " ";
            if (options.Level != null) line += "level=" + options.Level + " ";
            Console.WriteLine(line + "error=" + error);
        }
        return exitCode;
    }

    private static void OpenLog(string dataDir, bool startAfresh, bool enabled)
    {
        if (!enabled) return;
        string path = Path.Combine(dataDir, DataFolder.LogFileName);
        try { Log.OpenFile(path, startAfresh); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file '{path}' cannot be written ({e.Message}); information lines are not kept.");
        }
    }
}

/// <summary>What the game offers to start: its registered scenes and the content's scenes and levels.</summary>
public static class GameScenes
{
    public sealed record Info(IReadOnlyList<string> Registered, IReadOnlyList<string> DataScenes)
    {
        public string? FirstScene => Registered.Count > 0 ? Registered[0] : null;

        public bool SceneExists(string name) =>
            name.Length > 0 && (Registered.Contains(name) || (Resources.IsContentPath(name) && Resources.Has(ScenesFolder + name)));
    }

    private const string ScenesFolder = "Scenes/";

    /// <summary>The scenes as the game registers them with an engine (a probe engine, released at once).</summary>
    public static Info Probe()
    {
        var probe = new Engine();
        var previous = Engine.CurrentOrNull;
        probe.MakeCurrent();
        try
        {
            GameBoot.Register(probe);
            var dataScenes = new List<string>();
            foreach (var path in Resources.PathsUnder(ScenesFolder)) dataScenes.Add(path[ScenesFolder.Length..]);
            return new Info(probe.Scenes.Registered.ToArray(), dataScenes);
        }
        finally
        {
            probe.Release();
            previous?.MakeCurrent();
        }
    }

    /// <summary>Whether a level template of that name exists inside the content folder.</summary>
    public static bool LevelExists(string name) => Resources.IsContentPath(name) && Resources.Has(Game.LEVELS_FOLDER + name);

    public static IEnumerable<string> Levels()
    {
        foreach (var path in Resources.PathsUnder(Game.LEVELS_FOLDER)) yield return path[Game.LEVELS_FOLDER.Length..];
    }

    /// <summary>The text --list prints: the scenes (the first is where the game starts), then the levels.</summary>
    public static string Listing(Info info)
    {
        var text = new System.Text.StringBuilder("scenes:\n");
        foreach (var s in info.Registered) text.Append("  ").Append(s).Append('\n');
        foreach (var s in info.DataScenes)
            if (!info.Registered.Contains(s)) text.Append("  ").Append(s).Append('\n');
        text.Append("levels:\n");
        foreach (var l in Levels()) text.Append("  ").Append(l).Append('\n');
        return text.ToString();
    }
}
