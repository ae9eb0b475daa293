using Statuefall.Platform;

namespace Statuefall.Desktop;

/// <summary>
/// The statuefall program: a window by default, or a headless run with --headless. Both take --scene,
/// --level, --seed and --data-dir; the window also takes --frames N --screenshot FILE to run N frames,
/// save the last one as a PNG and exit.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Errors.Count > 0)
        {
            foreach (var e in options.Errors) Console.Error.WriteLine("statuefall: " + e);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Headless) return RunHeadless(options);
        if ((options.Frames == null) != (options.Screenshot == null))
        {
            Console.Error.WriteLine("statuefall: --frames and --screenshot go together");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return new WindowHost(options).Run();
    }

    private static int RunHeadless(CommandLine options)
    {
        // Headless runs print their summary on standard output; the log goes to standard error.
        HeadlessHost.Setups.Add(GameBoot.Register);
        return HeadlessRun.Run(options, FirstRegisteredScene() ?? "", Console.Out);
    }

    /// <summary>The scene the game starts in, as the game registers it with an engine.</summary>
    private static string? FirstRegisteredScene()
    {
        var probe = new Engine();
        var previous = Engine.CurrentOrNull;
        probe.MakeCurrent();
        try
        {
            GameBoot.Register(probe);
            return probe.Scenes.Registered.Count > 0 ? probe.Scenes.Registered[0] : null;
        }
        finally
        {
            probe.Release();
            previous?.MakeCurrent();
        }
    }
}
