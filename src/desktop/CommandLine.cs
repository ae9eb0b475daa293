using System.Globalization;
using System.Text;

namespace Statuefall.Desktop;

/// <summary>
/// The program's options, parsed from the command line. Every option is one row of <see cref="Options"/>:
/// its name, the name of its value (none for a switch), its help text and how it is applied; the usage text
/// is made from the same rows. A value is the next argument, and never another option ("--scene --headless"
/// is an error, not a scene called "--headless").
/// </summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public string? Scene { get; private set; }
    public string? Level { get; private set; }
    /// <summary>Who plays the player's side: "idle" (nobody, the default) or "sensible" (the game's scripted player).</summary>
    public string? Player { get; private set; }
    public float Seconds { get; private set; } = 10f;
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool List { get; private set; }
    public bool Verbose { get; private set; }
    /// <summary>--dev: the developer switch (developer keys and tools) for this run.</summary>
    public bool Dev { get; private set; }
    public bool Help { get; private set; }
    public List<string> Errors { get; } = new();

    /// <summary>One option: applying it to a value gives an error text, or none when the value is fine.</summary>
    private sealed record Option(string Name, string? Value, string Help, Func<CommandLine, string, string?> Apply);

    private static Option Switch(string name, string help, Action<CommandLine> set) =>
        new(name, null, help, (c, _) => { set(c); return null; });

    private static Option Text(string name, string value, string help, Action<CommandLine, string> set) =>
        new(name, value, help, (c, v) => { set(c, v); return null; });

    /// <summary>The players <c>--player</c> accepts.</summary>
    public static readonly string[] Players = { "idle", "sensible" };

    private static readonly Option[] Options =
    {
        Switch("--headless", "run without a window, as fast as it goes, and print one summary line", c => c.Headless = true),
        Text("--scene", "NAME", "the scene to start in (see --list)", (c, v) => c.Scene = v),
        Text("--level", "NAME", "the level the first match plays (see --list)", (c, v) => c.Level = v),
        new("--player", "NAME", "who plays the player's side: idle (nobody, the default) or sensible", (c, v) =>
        {
            if (Array.IndexOf(Players, v) < 0) return "--player needs one of: " + string.Join(", ", Players);
            c.Player = v;
            return null;
        }),
        new("--seed", "N", "the random seed (a whole number)", (c, v) =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return "--seed needs a whole number";
            c.Seed = seed;
            return null;
        }),
        Text("--data-dir", "DIR", "where settings and progress are kept", (c, v) => c.DataDir = v),
        new("--seconds", "N", "headless: game seconds to run when the match is not decided before", (c, v) =>
        {
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0) return "--seconds needs a number of seconds";
            c.Seconds = s;
            return null;
        }),
        new("--frames", "N", "window: run N frames of 1/60 s, then write --screenshot and exit", (c, v) =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f <= 0) return "--frames needs a positive whole number";
            c.Frames = f;
            return null;
        }),
        Text("--screenshot", "FILE", "window: the PNG file the last of --frames is written to", (c, v) => c.Screenshot = v),
        Switch("--list", "print the scenes and levels and exit", c => c.List = true),
        Switch("--dev", "the developer switch: developer keys and tools for this run", c => c.Dev = true),
        Switch("--verbose", "show every log line on standard error (otherwise only warnings and errors)", c => c.Verbose = true),
        Switch("--help", "show this help", c => c.Help = true),
    };

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i] == "-h" ? "--help" : args[i];
            var option = Array.Find(Options, o => o.Name == a);
            if (option == null)
            {
                c.Errors.Add($"unknown option '{args[i]}'");
                continue;
            }
            string value = "";
            if (option.Value != null)
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    c.Errors.Add(i + 1 < args.Length
                        ? $"{a} needs a value ({option.Value}), not the option '{args[i + 1]}'"
                        : $"{a} needs a value ({option.Value})");
                    continue;
                }
                value = args[++i];
            }
            if (option.Apply(c, value) is { } error) c.Errors.Add(error);
        }
        if ((c.Frames == null) != (c.Screenshot == null)) c.Errors.Add("--frames and --screenshot go together");
        if (c.Headless && c.Frames != null) c.Errors.Add("--frames and --screenshot belong to the window, not to --headless");
        return c;
    }

    public static string Usage
    {
        get
        {
            var text = new StringBuilder("usage: statuefall [options]        (a window)\n       statuefall --headless [options]\noptions:\n");
            int width = 0;
            foreach (var o in Options) width = Math.Max(width, Left(o).Length);
            foreach (var o in Options) text.Append("  ").Append(Left(o).PadRight(width + 2)).Append(o.Help).Append('\n');
            text.Append("exit codes: 0 done and saved; 1 progress not kept; 2 bad command line, data folder or display; 3 content missing or broken");
            return text.ToString();
        }
    }

    private static string Left(Option o) => o.Value == null ? o.Name : o.Name + " " + o.Value;

    /// <summary>Puts the options the game reads into the engine's launch arguments.</summary>
    public void ApplyTo(Dictionary<string, string> arguments)
    {
        if (Scene != null) arguments["scene"] = Scene;
        if (Level != null) arguments["level"] = Level;
        if (Player != null) arguments[SensiblePlayer.Argument] = Player;
        if (Dev) arguments[DeveloperSwitch.ARGUMENT] = "1";
        if (Verbose) arguments[MainMenu.VERBOSE_ARGUMENT] = "1";
    }
}
