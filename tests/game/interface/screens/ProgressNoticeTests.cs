/*
 * Reports trouble on a memory store's Health and reads the text that ProgressNotice then shows.
 * Start builds a host on that store and loads "First"; a report made before it is waiting when the
 * scene comes up, and a few frames later the notice has picked it up.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Screens;

/// <summary>The notice that saved progress is in trouble: shown once per kind, above every scene, for a few real seconds.</summary>
public sealed class ProgressNoticeTests
{
    /// <summary>
    /// "Second" is there so that a test can check the notice across a scene change.
    /// </summary>
    private static HeadlessHost Start(MemorySettingsStore store)
    {
        var host = new HeadlessHost(new HostOptions { Settings = store });
        GameBoot.Register(host.Engine);
        host.Engine.Scenes.Register("First", () => { });
        host.Engine.Scenes.Register("Second", () => { });
        host.LoadScene("First");
        return host;
    }

    [Fact]
    public void Damage_kept_aside_is_told_once_and_then_the_store_may_replace_its_last_good_copy()
    {
        var store = new MemorySettingsStore();
        store.Health.ReportKeptAside("The stored campaign progress was damaged.", reset: true);
        using var host = Start(store);
        host.Step(2);

        var notice = ProgressNotice.instance!;
        Assert.Equal(Localization.Translate(ProgressNotice.TERM_KEPT_ASIDE), notice.Shown);
        Assert.NotEmpty(notice.Shown);
        // The hold on the last good copy is released once the player has been told.
        Assert.False(store.Health.HoldLastGoodCopy);

        Time.Scale = 0f; // paused: the notice still goes, in real time
        host.RunFor(ProgressNotice.SHOW_SECONDS + 0.5f);
        Assert.Equal("", notice.Shown);

        // The same kind of trouble again, followed by a new scene: neither may bring the notice
        // back, and the notice object must still be the same single one.
        store.Health.ReportKeptAside("Another damaged record.", reset: false);
        host.LoadScene("Second");
        host.Step(5);
        Assert.Equal("", notice.Shown);
        Assert.Same(notice, ProgressNotice.instance);
        Assert.Single(host.Engine.Scenes.FindAll<ProgressNotice>(true));
    }

    [Fact]
    public void A_copy_that_may_not_write_is_told_so_with_the_reason()
    {
        var store = new MemorySettingsStore();
        store.Health.ReportReadOnly("another copy of the game is using the data folder '/data'");
        using var host = Start(store);
        host.Step(2);
        Assert.Equal("Your progress is not being saved: another copy of the game is using the data folder '/data'", ProgressNotice.instance!.Shown);
    }

    [Fact]
    public void Nothing_shows_while_saving_goes_well()
    {
        using var host = Start(new MemorySettingsStore());
        // An explicit save gives the store an occasion to report trouble, and none may follow.
        Settings.Save();
        host.Step(30);
        Assert.Equal("", ProgressNotice.instance!.Shown);
    }
}
