namespace Statuefall;

/// <summary>
/// The endless mode's level, which runs the night cycle. Only the kill count at the start of the night
/// lives here so far; the level itself (deriving from <c>Level</c>) joins this partial class.
/// </summary>
public partial class ZeredudOveza
{
    /// <summary><see cref="ZeredudOvezaData.zombiesKilled"/> at the start of the current night.</summary>
    public static int zombiesKilledBefore;
}
