/*
 * Checks that Game.FormatTime pads both parts to two digits and keeps counting minutes past an
 * hour: 3725 seconds give 62:05.
 */
namespace Statuefall.Tests.Match;

public sealed class FormatTimeTests
{
    [Theory]
    [InlineData(65, "01:05")]
    [InlineData(754, "12:34")]
    [InlineData(600, "10:00")]
    [InlineData(9, "00:09")]
    [InlineData(0, "00:00")]
    [InlineData(599, "09:59")]
    [InlineData(3725, "62:05")]
    public void Minutes_and_seconds_have_two_digits_at_least(int seconds, string expected) =>
        Assert.Equal(expected, Game.FormatTime(seconds));
}
