using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Core;

[Serializable]
public sealed class Stats { public int health = 10; public List<int> levels = new(); }

public sealed class Holder : Component
{
    public SceneObject? child;
    public Holder? partner;
    public SceneObject? outside;
    public Stats stats = new();
    public List<Holder> friends = new();
    public Action? state;
    public int calls;
    public void Step() => calls++;
}

public sealed class CopyTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Instantiate_copies_field_values_and_remaps_references_inside_the_tree()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("root");
        var child = new SceneObject("child", template);
        var a = template.AddComponent<Holder>();
        var b = child.AddComponent<Holder>();
        a.child = child;
        a.partner = b;
        a.outside = outside;
        a.stats.health = 42;
        a.stats.levels.Add(3);
        a.friends.Add(b);
        a.state = a.Step;

        var copy = SceneObject.Instantiate(template);
        var ca = copy.GetComponent<Holder>()!;
        var cb = copy.Children[0].GetComponent<Holder>()!;

        Assert.Same(copy.Children[0], ca.child);
        Assert.Same(cb, ca.partner);
        Assert.Same(outside, ca.outside);
        Assert.Equal(42, ca.stats.health);
        Assert.NotSame(a.stats, ca.stats);
        ca.stats.levels.Add(4);
        Assert.Single(a.stats.levels);
        Assert.Same(cb, ca.friends[0]);
        ca.state!();
        Assert.Equal(1, ca.calls);
        Assert.Equal(0, a.calls);
        Assert.False(copy.IsTemplate);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_the_local_placement()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var template = SceneObject.CreateTemplate("t");
        template.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 0);
        var copy = SceneObject.Instantiate(template, parent);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 0), copy.Transform.Position);
    }
}
