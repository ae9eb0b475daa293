/*
 * Checks the fade overlay: its template, its fade out and its single fade-in steps. Each test has
 * a headless host with three stub scenes and makes its overlay from the template through MakeFade.
 * Once StartFadeOut is called, the fade out advances with the frames and ends by removing the
 * overlay, whereas FadeIn moves the alpha by one step per call and leaves it there between calls.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

public sealed class FadeOutInTests : IDisposable
{
    private readonly HeadlessHost host;

    public FadeOutInTests()
    {
        host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        foreach (var name in new[] { "First", "Second", "Third" })
            host.Engine.Scenes.Register(name, () => new SceneObject("Marker"));
        host.LoadScene("First");
    }

    public void Dispose() => host.Dispose();

    private static FadeOutIn MakeFade()
    {
        var overlay = SceneObject.Instantiate(Resources.Load(FadeOutIn.TEMPLATE_PATH)!);
        return overlay.GetComponent<FadeOutIn>()!;
    }

    [Fact]
    public void The_template_is_a_full_screen_group_tagged_fade_that_starts_clear()
    {
        var fade = MakeFade();
        host.Step();
        Assert.Same(fade.SceneObject, SceneObject.FindWithTag("Fade"));
        Assert.NotNull(fade.canvasGroup);
        Assert.Equal(0f, fade.canvasGroup!.alpha);
        var cover = fade.SceneObject.GetComponentInChildren<Image>()!.RectTransform;
        Assert.Equal(Screen.Width, cover.ScreenRect.Width, 0.5);
        Assert.Equal(Screen.Height, cover.ScreenRect.Height, 0.5);
    }

    [Fact]
    public void Fading_out_from_full_takes_228_frames_then_the_overlay_is_gone_and_it_outlives_a_scene_change()
    {
        var fade = MakeFade();
        host.Step();
        fade.canvasGroup!.Alpha = 1f;
        fade.StartFadeOut();

        var overlay = fade.SceneObject;
        int frames = 0;
        // The limit of 1000 only ends the loop if the overlay never goes away.
        while (overlay.Exists && frames < 1000)
        {
            // The scene changes in the middle of the fade, so the exact count below also shows
            // that the change neither removes the overlay nor restarts its fade.
            if (frames == 100) host.Engine.Scenes.Load("Second");
            host.Step();
            frames++;
        }
        Assert.Equal("Second", host.Engine.Scenes.ActiveName);
        Assert.Equal(228, frames);
        Assert.Null(SceneObject.FindWithTag("Fade"));
    }

    [Fact]
    public void Each_fade_in_step_covers_three_percent_of_the_way_and_nothing_fades_before_it_is_asked()
    {
        var fade = MakeFade();
        host.Step(30);
        Assert.Equal(0f, fade.canvasGroup!.alpha);

        fade.FadeIn();
        Assert.Equal(0.03f, fade.canvasGroup.alpha, 5);
        // Starts at 1 because one step is already done. Each step covers 3% of what is left: 0.03,
        // then 0.03 + 0.97 * 0.03 = 0.0591, and after 50 steps 1 - 0.97^50, about 0.78.
        for (int i = 1; i < 50; i++) fade.FadeIn();
        Assert.Equal(1f - MathF.Pow(0.97f, 50), fade.canvasGroup.alpha, 4);
        host.Step(30);
        Assert.Equal(1f - MathF.Pow(0.97f, 50), fade.canvasGroup.alpha, 4);
        Assert.True(fade.Exists);
    }
}
