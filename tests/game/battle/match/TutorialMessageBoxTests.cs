/*
 * Tests the tutorial message box that Level shows and hides: its text, its block image, the
 * handling of repeated terms and the hide after four seconds. Each test first creates an
 * EndingTestHost, and most then call Make, which builds a hidden box and puts a dormant Game and
 * Level into their static instance fields. Messages go in through the Level's methods, and the
 * result is read from the box's objects and from currentMessage.
 */
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Match;

public sealed class TutorialMessageBoxTests
{
    /// <summary>
    /// Sits on the box's root and counts how often it is enabled, which exposes a restart that the
    /// final active state would hide.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int enables;
        protected override void OnEnable() => enables++;
    }

    private sealed class Box
    {
        public Level Level = null!;
        public SceneObject Root = null!;
        public Text Text = null!;
        public SceneObject BlockImage = null!;
        public EnableCounter Counter = null!;
    }

    /// <summary>
    /// Needs a living EndingTestHost. The root is switched off last, so a test that finds it active
    /// knows that a message did it.
    /// </summary>
    private static Box Make()
    {
        var game = EndingTestHost.Dormant<Game>("Game");
        Game.instance = game;
        var b = new Box { Root = new SceneObject("TutorialMessage") };
        b.Text = new SceneObject("Text", b.Root).AddComponent<Text>();
        b.BlockImage = new SceneObject("Block", b.Root);
        b.Root.AddComponent<TutorialMessage>().blockImage = b.BlockImage;
        b.Counter = b.Root.AddComponent<EnableCounter>();
        b.Root.SetActive(false);
        game.tutorialMessage = b.Root;
        b.Level = EndingTestHost.Dormant<Level>("Level");
        Level.instance = b.Level;
        return b;
    }

    [Theory]
    [InlineData("tip_reinforcements", true)]
    [InlineData("tip_attack", false)]
    public void A_term_shows_its_translation_and_the_block_image_exactly_when_asked(string term, bool block)
    {
        using var t = new EndingTestHost();
        var b = Make();
        // Starts the image in the opposite state, so the check fails if ShowTutorialMessage leaves
        // it untouched.
        b.BlockImage.SetActive(!block);

        b.Level.ShowTutorialMessage(term, block);

        Assert.True(b.Root.ActiveSelf);
        Assert.Equal(Localization.Translate(term), b.Text.text);
        // Without this, an empty translation would match an empty text and the comparison above
        // would prove nothing.
        Assert.NotEqual("", b.Text.text);
        Assert.Equal(block, b.BlockImage.ActiveSelf);
        Assert.Equal(term, b.Level.currentMessage);
    }

    [Fact]
    public void A_term_without_translation_is_shown_as_it_is()
    {
        using var t = new EndingTestHost();
        var b = Make();
        b.Level.ShowTutorialMessage("Hold the line!", false);
        Assert.Equal("Hold the line!", b.Text.text);
    }

    /// <summary>
    /// A repeat is recognised by currentMessage, which hiding does not clear. The box therefore
    /// stays hidden for the same term until another term, here tip_defend, has come in between.
    /// </summary>
    [Fact]
    public void The_same_term_twice_in_a_row_changes_nothing_even_after_a_hide()
    {
        using var t = new EndingTestHost();
        var b = Make();
        b.Level.ShowTutorialMessage("tip_attack", false);
        b.Level.HideTutorialMessage();
        Assert.False(b.Root.ActiveSelf);
        Assert.Equal("tip_attack", b.Level.currentMessage);

        b.Level.ShowTutorialMessage("tip_attack", false);
        Assert.False(b.Root.ActiveSelf);

        b.Level.ShowTutorialMessage("tip_defend", false);
        b.Level.ShowTutorialMessage("tip_attack", false);
        Assert.True(b.Root.ActiveSelf);
        Assert.Equal(Localization.Translate("tip_attack"), b.Text.text);
    }

    [Fact]
    public void Every_new_term_restarts_the_box()
    {
        using var t = new EndingTestHost();
        var b = Make();
        // Drops whatever was counted while Make built the box.
        b.Counter.enables = 0;
        b.Level.ShowTutorialMessage("tip_attack", false);
        b.Root.SetActive(true);
        b.Level.ShowTutorialMessage("tip_defend", false);
        // The first message enables the box once. It is already active when the second arrives, so
        // a count of 2 means it was switched off and on again.
        Assert.Equal(2, b.Counter.enables);
    }

    [Fact]
    public void A_delayed_hide_comes_after_four_seconds_of_game_time()
    {
        using var t = new EndingTestHost();
        var b = Make();
        b.Level.ShowTutorialMessage("tip_poison", false);
        b.Level.DelayedHideTutorialMessage();

        t.Host.RunFor(2f);
        // Stopped time must not count towards the delay: after 2 + 5 seconds of running only 2
        // have passed in the game, and the last 2.1 bring it to 4.1.
        Time.Scale = 0f;
        t.Host.RunFor(5f);
        Assert.True(b.Root.ActiveSelf);
        Time.Scale = 1f;
        t.Host.RunFor(2.1f);
        Assert.False(b.Root.ActiveSelf);
    }

    /// <summary>
    /// The arrow is never handed to the level, yet the tip has to hide it along with the box. The
    /// checks at 3.9 and 4.1 seconds enclose the four-second mark.
    /// </summary>
    [Fact]
    public void The_tips_hide_the_box_and_the_pointer_four_seconds_later()
    {
        using var t = new EndingTestHost();
        var b = Make();
        var arrow = new SceneObject("Arrow").AddComponent<TutorialArrow>();
        arrow.PointAt(new System.Numerics.Vector3(1f, 1f, 0f), 1f, 100f);

        b.Level.ShowReinforcementsTip();
        Assert.True(b.BlockImage.ActiveSelf);
        t.Host.RunFor(3.9f);
        Assert.True(b.Root.ActiveSelf);
        Assert.True(arrow.SceneObject.ActiveSelf);
        t.Host.RunFor(0.2f);
        Assert.False(b.Root.ActiveSelf);
        Assert.False(arrow.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// This Game has no message box and there is no arrow. Running 4.5 seconds takes the test past
    /// the delayed hide, which must cope with their absence as well.
    /// </summary>
    [Fact]
    public void Without_a_box_or_a_pointer_the_tips_only_remember_their_term()
    {
        using var t = new EndingTestHost();
        Game.instance = EndingTestHost.Dormant<Game>("Game");
        var level = EndingTestHost.Dormant<Level>("Level");
        level.ShowPoisonTip();
        t.Host.RunFor(4.5f);
        Assert.Equal("tip_poison", level.currentMessage);
    }
}
