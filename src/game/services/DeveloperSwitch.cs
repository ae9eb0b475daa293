using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The developer switch: developer keys and tools act only while it is on. It is off unless the program was
/// started with --dev or the setting "developerMode" holds 1; a player never meets it by accident.
/// </summary>
public static class DeveloperSwitch
{
    public const string SETTING_KEY = "developerMode";
    /// <summary>The launch argument --dev puts in.</summary>
    public const string ARGUMENT = "dev";

    public static bool IsOn =>
        (Engine.CurrentOrNull?.LaunchArguments.ContainsKey(ARGUMENT) ?? false) || Settings.GetInt(SETTING_KEY, 0) == 1;
}
