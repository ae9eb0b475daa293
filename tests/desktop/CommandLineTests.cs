/*
 * Parses sample command lines, copies the result into an empty dictionary through ApplyTo, and
 * checks which launch arguments arrive there.
 */
namespace Statuefall.Desktop.Tests;

/// <summary>The options the game itself reads reach it as launch arguments.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// A null argument name means the row must leave the dictionary empty; that row also needs "-3"
    /// to parse without an error despite its leading dash.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--dev" }, "dev", "1")]
    [InlineData(new[] { "--headless", "--player", "sensible" }, "player", "sensible")]
    [InlineData(new[] { "--level", "Duel", "--scene", "Game" }, "level", "Duel")]
    [InlineData(new[] { "--headless", "--seconds", "5", "--seed", "-3" }, null, null)]
    public void Options_the_game_reads_become_launch_arguments(string[] args, string? argument, string? value)
    {
        var options = CommandLine.Parse(args);
        Assert.Empty(options.Errors);
        var arguments = new Dictionary<string, string>();
        options.ApplyTo(arguments);
        Assert.Equal(args.Contains("--dev"), options.Dev);
        Assert.Equal(args.Contains("--dev"), arguments.ContainsKey(DeveloperSwitch.ARGUMENT));
        // Checks the named key only, so other entries would not fail the row.
        if (argument != null) Assert.Equal(value, arguments[argument]);
        else Assert.Empty(arguments);
    }
}
