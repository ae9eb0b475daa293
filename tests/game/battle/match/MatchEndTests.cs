/*
 * Checks how a match is decided and how its end screen follows after a delay. Each test builds a
 * MatchBench, calls Win or Lose on its Game and lets the bench's host run the clock, because the
 * result is set at once while the screen appears later. The bench also holds the teams, statues,
 * captured logs and events that the assertions read.
 */
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Match;

public sealed class MatchEndTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_decision_counts_and_only_its_delayed_end_runs(bool winFirst)
    {
        // The three calls alternate, so both a contrary decision and a repeat of the first must be
        // ignored: Win, Lose, Win has to end as one win.
        using var b = new MatchBench();
        if (winFirst) { b.Game.Win(); b.Game.Lose(); b.Game.Win(); }
        else { b.Game.Lose(); b.Game.Win(); b.Game.Lose(); }

        Assert.True(b.Game.hasEnded);
        Assert.Same(winFirst ? b.Friendly : b.Enemy, b.Game.winningTeam);
        Assert.Equal(winFirst ? Game.OUTCOME_WIN : Game.OUTCOME_LOSS, b.Host.Engine.Outcome);
        // Five seconds outlast both delays, 4 s after a win and 3 s after a loss, so a second end
        // still pending would have shown its screen by now.
        b.Host.RunFor(5f);
        Assert.Equal(winFirst, b.Hud.winScreen!.ActiveSelf);
        Assert.Equal(!winFirst, b.Defeat.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(winFirst ? 1 : 0, b.Events.Count(e => e == "Level Completed"));
    }

    [Theory]
    [InlineData(true, 4f)]
    [InlineData(false, 3f)]
    public void A_pause_delays_the_end_by_its_length(bool win, float delay)
    {
        using var b = new MatchBench();
        if (win) b.Game.Win(); else b.Game.Lose();
        var screen = win ? b.Hud.winScreen! : b.Defeat;

        // For a win: 3 s run, 10 s at time scale 0 count for nothing, 0.9 s makes 3.9 s and no
        // screen, 0.2 s more makes 4.1 s and the screen. A loss passes through 2, 2.9 and 3.1 s.
        b.Host.RunFor(delay - 1f);
        Time.Scale = 0f;
        b.Host.RunFor(10f);
        Assert.False(screen.ActiveSelf);
        Time.Scale = 1f;
        b.Host.RunFor(0.9f);
        Assert.False(screen.ActiveSelf);
        b.Host.RunFor(0.2f);
        Assert.True(screen.ActiveSelf);
    }

    [Fact]
    public void The_losing_statue_falls_under_the_fall_effect_at_its_collider_centre()
    {
        using var b = new MatchBench(withPools: true);
        var statue = b.EnemyStatue.SceneObject;
        b.Game.Win();

        var death = statue.GetComponentInParent<StatueDeath>();
        Assert.NotNull(death);
        Assert.Same(death!.statueParent, statue.Parent);
        // The effect stands at 23.5 and the statue at 23, which tells the collider centre from the
        // statue's own position. The statue must keep that position under its new parent.
        Assert.Equal(23.5f, death.Transform.Position.X, 3);
        Assert.Equal(MatchBench.MidY, death.Transform.Position.Y, 3);
        Assert.Equal(23f, statue.Transform.Position.X, 3);
        Assert.Null(b.FriendlyStatue.SceneObject.Parent);
    }

    [Fact]
    public void A_lost_endless_night_lets_no_statue_fall()
    {
        using var b = new MatchBench(Level.GAME_TYPE.ENDLESS_DEADS, withPools: true);
        b.Game.Lose();
        // A falling statue is put under a StatueDeath parent, so a null parent means that no fall
        // began.
        Assert.Null(b.FriendlyStatue.SceneObject.Parent);
        Assert.True(b.Logs.Contains("No statue fall if in zeredud oveza mode and has lost"));
    }

    [Fact]
    public void Hidden_statues_of_a_last_man_standing_level_do_not_fall_and_the_match_is_decided_once()
    {
        using var b = new MatchBench(type: Level.LEVEL_TYPE.LAST_MAN_STANDING, withPools: true);
        b.Game.Win();
        b.Game.Lose();

        Assert.True(b.Game.hasEnded);
        Assert.Same(b.Friendly, b.Game.winningTeam);
        Assert.Null(b.EnemyStatue.SceneObject.Parent);
        Assert.False(b.EnemyStatue.SceneObject.ActiveSelf);
        b.Host.RunFor(5f);
        Assert.True(b.Hud.winScreen!.ActiveSelf);
        Assert.False(b.Defeat.ActiveSelf);
    }

    [Fact]
    public void A_fall_that_cannot_be_played_still_leaves_the_match_decided_once()
    {
        // No pools: the fall effect cannot be had.
        using var b = new MatchBench();
        // The failed fall must not block the decision: the later Lose is still ignored and the
        // delayed win screen still comes.
        b.Game.Win();
        b.Game.Lose();
        Assert.True(b.Game.hasEnded);
        Assert.Same(b.Friendly, b.Game.winningTeam);
        Assert.True(b.Logs.Contains("The statue cannot fall"));
        b.Host.RunFor(5f);
        Assert.True(b.Hud.winScreen!.ActiveSelf);
        Assert.False(b.Defeat.ActiveSelf);
    }

    [Fact]
    public void A_tournament_loss_has_the_persona_gloat()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        b.GivePersona(Personality.Type.GOTH);
        b.Game.Lose();
        Assert.True(b.Hud.personalityMessage!.ActiveSelf);
        Assert.Equal("Too easy.", b.Hud.personalityMessage.GetComponentInChildren<Text>(true)!.text);
    }

    [Fact]
    public void A_tournament_loss_without_a_persona_is_decided_all_the_same()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        b.Game.Lose();
        Assert.Same(b.Enemy, b.Game.winningTeam);
        Assert.False(b.Hud.personalityMessage!.ActiveSelf);
    }
}
