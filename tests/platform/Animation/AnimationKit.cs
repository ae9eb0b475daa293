using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Animators;

/// <summary>A tintable stand-in for a renderer or a widget.</summary>
public sealed class TintProbe : Component, ITintable
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>Records the animation events it receives.</summary>
public sealed class EventProbe : Component
{
    public readonly List<string> calls = new();
    public Animator? animator;

    public void Ping() => calls.Add("Ping");
    public void Say(string text) => calls.Add("Say:" + text);
    public void Count(int n) => calls.Add("Count:" + n);
    public void Weigh(float f) => calls.Add("Weigh:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private void Hidden() => calls.Add("Hidden");
    public void GoOn() { calls.Add("GoOn"); animator!.SetTrigger("Go"); }
    public void JumpBack() { calls.Add("JumpBack"); animator!.Play("A"); }
    public void Switch() { calls.Add("Switch"); SceneObject.SetActive(false); }
}

internal static class Kit
{
    public static AnimationClip Clip(string json, string name = "Test") => AnimationClip.FromJson(json, $"Animations/{name}.json");

    public static AnimatorController Controller(string json, string name = "Test") => AnimatorController.FromJson(json, $"Animators/{name}.json");

    /// <summary>A clip of the given length that moves the object's x from 0 to the length (x reads as the clip's time).</summary>
    public static AnimationClip Ramp(float length, bool loop = false, string path = "") => Clip($$"""
        { "length": {{length}}, "loop": {{(loop ? "true" : "false")}},
          "curves": [ { "path": "{{path}}", "property": "PositionX", "keys": [[0, 0], [{{length}}, {{length}}]] } ] }
        """);

    public static Animator Animate(SceneObject obj, AnimatorController controller)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A one-layer controller whose states play the given clips.</summary>
    public static AnimatorController OneLayer(string statesAndTransitions, params (string Name, AnimationClip Clip)[] clips)
    {
        var c = Controller($$"""{ "layers": [ { {{statesAndTransitions}} } ] }""");
        foreach (var (name, clip) in clips)
            foreach (var s in c.layers[0].states)
                if (s.name == name) s.clip = clip;
        c.Validate("Animators/Test.json");
        return c;
    }
}
