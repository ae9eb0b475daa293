/*
 * Checks when the persona's message bubble shows, which portrait it picks and how long it stays
 * up. Make builds the shared Game and Level instances and an inactive bubble, then returns the
 * objects in a Bubble. A test turns Root on to start the message and lets the host run its clock.
 * Each test opens an EndingTestHost before calling Make, since the scene objects and the time
 * belong to that host's run.
 */
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Interface;

public sealed class PersonalityMessageTests
{
    private sealed class Bubble
    {
        public SceneObject Root = null!;
        public PersonalityMessage Message = null!;
        public SceneObject Contents = null!;
        public SceneObject TutorialBox = null!;
        public Dictionary<string, SceneObject> Portraits = new();
    }

    /// <summary>
    /// A null type leaves the level without a personality, which is the case where no portrait may
    /// show.
    /// </summary>
    private static Bubble Make(Personality.Type? personaType)
    {
        var game = EndingTestHost.Dormant<Game>("Game");
        Game.instance = game;
        game.tutorialMessage = new SceneObject("TutorialBox");
        game.tutorialMessage.SetActive(false);

        var level = EndingTestHost.Dormant<Level>("Level");
        Level.instance = level;
        if (personaType is { } type)
        {
            level.personality = EndingTestHost.Dormant<Personality>("Persona");
            level.personality.type = type;
        }

        var b = new Bubble { TutorialBox = game.tutorialMessage };
        b.Root = new SceneObject("Bubble");
        // The root stays off while the images and contents are assigned, so the component has its
        // references by the time a test switches the bubble on.
        b.Root.SetActive(false);
        var images = new SceneObject("Portraits", b.Root);
        // The object is called "Zorbek" and the enum value ZORBEK, so the match has to hold across
        // a difference in case.
        foreach (var name in new[] { "Zorbek", "grandma", "PRO" }) b.Portraits[name] = new SceneObject(name, images);
        b.Contents = new SceneObject("Contents", b.Root);
        b.Message = b.Root.AddComponent<PersonalityMessage>();
        b.Message.personalityImages = images;
        b.Message.contents = b.Contents;
        return b;
    }

    [Fact]
    public void Showing_the_bubble_shows_only_the_portrait_named_after_the_persona_type()
    {
        using var t = new EndingTestHost();
        var b = Make(Personality.Type.ZORBEK);
        b.Root.SetActive(true);

        Assert.True(b.Portraits["Zorbek"].ActiveSelf);
        Assert.False(b.Portraits["grandma"].ActiveSelf);
        Assert.False(b.Portraits["PRO"].ActiveSelf);
    }

    [Fact]
    public void Without_a_persona_no_portrait_shows()
    {
        using var t = new EndingTestHost();
        var b = Make(null);
        b.Root.SetActive(true);
        Assert.All(b.Portraits.Values, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void The_bubble_hides_after_five_seconds_not_counting_time_under_a_tutorial_message()
    {
        using var t = new EndingTestHost();
        var b = Make(Personality.Type.GOTH);
        b.Root.SetActive(true);

        t.Host.RunFor(3f);
        b.TutorialBox.SetActive(true);
        t.Host.RunFor(4f);
        Assert.True(b.Root.ActiveSelf);
        Assert.False(b.Contents.ActiveSelf);

        // Three seconds counted before the tutorial box and 1.5 after it make 4.5, so the bubble
        // is still up; the 4 seconds under the box do not count. One more second gives 5.5 and
        // hides it.
        b.TutorialBox.SetActive(false);
        t.Host.RunFor(1.5f);
        Assert.True(b.Root.ActiveSelf);
        Assert.True(b.Contents.ActiveSelf);
        t.Host.RunFor(1f);
        Assert.False(b.Root.ActiveSelf);
    }

    [Fact]
    public void Showing_it_again_starts_the_five_seconds_over()
    {
        using var t = new EndingTestHost();
        var b = Make(Personality.Type.GOTH);
        b.Root.SetActive(true);
        t.Host.RunFor(4f);
        // The second run of 4 seconds would end at 8 if the count carried on, so a visible bubble
        // proves that switching it on again restarts the count.
        b.Root.SetActive(false);
        b.Root.SetActive(true);
        t.Host.RunFor(4f);
        Assert.True(b.Root.ActiveSelf);
    }
}
