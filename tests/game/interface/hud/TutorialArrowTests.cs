/*
 * Checks where the tutorial pointer comes to stand and when it goes away. PointAt places, turns
 * and shows the arrow, and the host's clock then runs its lifetime down.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Interface;

public sealed class TutorialArrowTests
{
    [Fact]
    public void The_pointer_stands_short_of_its_target_on_the_line_from_its_origin_and_turns_to_it()
    {
        using var t = new EndingTestHost();
        var origin = new SceneObject("Origin");
        var obj = new SceneObject("Arrow");
        obj.Transform.Position = new Vector3(9f, 9f, 5f);
        var arrow = obj.AddComponent<TutorialArrow>();
        arrow.originTransform = origin;
        Assert.False(obj.ActiveSelf);
        Assert.Same(arrow, TutorialArrow.instance);

        // The target is 5 away (3, 4, 5), and stopping 1 short leaves 4 along (0.6, 0.8), hence
        // (2.4, 3.2). Z stays the arrow's own 5, not the target's 7, and the angle is atan(4/3).
        arrow.PointAt(new Vector3(3f, 4f, 7f), 1f, 0.5f);

        Assert.True(obj.ActiveSelf);
        Assert.Equal(2.4f, obj.Transform.Position.X, 4);
        Assert.Equal(3.2f, obj.Transform.Position.Y, 4);
        Assert.Equal(5f, obj.Transform.Position.Z);
        Assert.Equal(53.1301f, obj.Transform.Rotation, 3);
    }

    [Fact]
    public void The_pointer_hides_once_its_lifetime_has_passed_since_the_last_call()
    {
        using var t = new EndingTestHost();
        var arrow = new SceneObject("Arrow").AddComponent<TutorialArrow>();
        arrow.originTransform = new SceneObject("Origin");
        arrow.PointAt(new Vector3(1f, 0f, 0f), 0.5f, 0.5f);

        t.Host.RunFor(0.4f);
        Assert.True(arrow.SceneObject.ActiveSelf);
        // The second call at 0.4 s moves the end from 0.5 to 0.9, so the arrow shows at 0.8 and is
        // gone at 1.0.
        arrow.PointAt(new Vector3(1f, 0f, 0f), 0.5f, 0.5f);
        t.Host.RunFor(0.4f);
        Assert.True(arrow.SceneObject.ActiveSelf);
        t.Host.RunFor(0.2f);
        Assert.False(arrow.SceneObject.ActiveSelf);
    }
}
