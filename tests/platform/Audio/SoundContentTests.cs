/*
 * Checks the sound recipes in the real content folder, not made-up ones. One test renders every
 * recipe found there, another looks up clips by name, and the last examines the seam of the two
 * looped pieces.
 */
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Audio;

public sealed class SoundContentTests
{
    /// <summary>
    /// Pairs a clip name with whether the clip must be marked as a loop, which also decides the
    /// range its length is checked against.
    /// </summary>
    public static readonly TheoryData<string, bool> Expected = new()
    {
        { "UnitCreate", false }, { "Error", false }, { "BUTTON_Spring_Press_mono_1", false }, { "ScrollOpen", false },
        { "StrikeGeneric_1", false }, { "StrikeGeneric_2", false }, { "Death_1", false },
        { "BattleMusic", true }, { "MenuMusic", true },
    };

    [Fact]
    public void Every_recipe_in_the_content_makes_a_sound_without_error()
    {
        using var log = new Log.Capture();
        var paths = Resources.PathsUnder(AudioClip.Folder);
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            Assert.Equal(typeof(AudioClip), Resources.KindOf(path));
            var clip = Resources.LoadAsset<AudioClip>(path);
            Assert.NotNull(clip);
            var samples = clip!.Samples;
            Assert.Equal(clip.SampleCount, samples.Length);
            float peak = 0f;
            foreach (var s in samples)
            {
                // Checked before the peak is updated, so a failure names the recipe instead of
                // surfacing as an odd peak value.
                Assert.True(float.IsFinite(s), $"{path}: a sample is not a number");
                peak = Math.Max(peak, Math.Abs(s));
            }
            // The lower bound catches a recipe that renders to near silence, the upper one a sound
            // that reaches full scale.
            Assert.InRange(peak, 0.05f, 0.98f);
        }
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void The_sounds_the_game_asks_for_are_there(string name, bool loops)
    {
        var clip = AudioClip.Get(AudioClip.Folder + "/" + name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip!.Name);
        Assert.Equal(loops, clip.IsLoop);
        if (loops) Assert.InRange(clip.Length, 8f, 60f);
        else Assert.InRange(clip.Length, 0.02f, 1.5f);
    }

    [Fact]
    public void A_looped_piece_runs_from_its_end_into_its_start_without_a_jump()
    {
        foreach (var name in new[] { "BattleMusic", "MenuMusic" })
        {
            var s = AudioClip.Get(AudioClip.Folder + "/" + name)!.Samples;
            float seam = Math.Abs(s[0] - s[^1]);
            float typical = 0f;
            // Despite its name this is the largest step between neighbouring samples. If that is
            // 0.2, a seam of 0.15 passes and one of 0.3 fails.
            for (int i = 1; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= typical, $"{name}: the loop seam jumps by {seam}, more than any step inside ({typical})");
        }
    }
}
