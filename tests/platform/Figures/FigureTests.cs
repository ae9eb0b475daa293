/*
 * Checks the figure model on its own, with no host and no scene objects. The tests take a figure
 * built over the shared TestFigure data, pose it by applying an animation, setting fields or
 * stepping a state, and read bones, slots and attachments back. Changes belong to the figure: the
 * data is read by several tests and has to keep its set-up values. World values are read only
 * after UpdateWorldTransform or AnimationState.Step has refreshed them.
 */
using System.Numerics;
using Statuefall.Platform.Figures;

namespace Statuefall.Platform.Tests.Figures;

public class FigureTests
{
    /// <summary>
    /// Absolute tolerance. Being a float, it makes Assert.Equal compare the difference, whereas an
    /// int there would mean decimal places.
    /// </summary>
    private const float Tol = 1e-3f;

    public static TheoryData<string, float, float> InterpolationCases => new()
    {
        // property, time, expected local value (set-up: rotation 10, x 0.8, y 0, scale 2 x 1, shear 0)
        { "rotation", 0.5f, 10f + 50f },   // linear between 0 and 100
        { "rotation", 1.25f, 10f + 100f }, // stepped key holds
        { "rotation", 1.75f, 10f + 200f }, // after the last key
        { "x", 0.25f, 0.8f + 0.5f },
        { "y", 0.25f, 1f },
        { "x", 1.9f, 0.8f + 2f },          // stepped
        { "y", 2f, 3f },
        { "scaleX", 0.5f, 2f * 1.5f },     // keys multiply the set-up scale
        { "scaleY", 0.5f, 2f },
        { "scaleY", 5f, 3f },
        { "shearX", 0.25f, 0f },           // before the first key: untouched
        { "shearY", 1.4f, 20f },
        { "colorA", 1f, 0.5f },            // slot colour, linear
    };

    /// <summary>
    /// A fresh figure for each row starts in the set-up pose, so a channel with no key reached yet
    /// still shows its set-up value. Alpha 1 takes the animation's value in full.
    /// </summary>
    [Theory]
    [MemberData(nameof(InterpolationCases))]
    public void Keys_interpolate_linearly_or_stepped(string property, float time, float expected)
    {
        var figure = new Figure(TestFigure.Data);
        TestFigure.Data.FindAnimation("Keys")!.Apply(figure, time, loop: false, alpha: 1f);
        Bone arm = figure.FindBone("arm")!;
        // An unknown name throws, so a mistyped row fails instead of comparing some other channel.
        float actual = property switch
        {
            "rotation" => arm.Rotation,
            "x" => arm.X,
            "y" => arm.Y,
            "scaleX" => arm.ScaleX,
            "scaleY" => arm.ScaleY,
            "shearX" => arm.ShearX,
            "shearY" => arm.ShearY,
            "colorA" => figure.FindSlot("arm")!.Color.A,
            _ => throw new ArgumentException(property),
        };
        Assert.Equal(expected, actual, Tol);
    }

    [Fact]
    public void Applying_by_hand_blends_by_alpha_and_raises_no_events()
    {
        var figure = new Figure(TestFigure.Data);
        var state = new AnimationState(TestFigure.Data);
        int fired = 0;
        state.EventHandler = (_, _) => fired++;
        Animation attack = TestFigure.Data.FindAnimation("Attack")!;
        attack.Apply(figure, 0.8f, loop: false, alpha: 0.5f);
        Assert.Equal(10f + 45f, figure.Rotation("arm"), Tol);
        // Alpha 1 replaces what the call before left: the arm goes from 55 to 32.5 degrees, with
        // nothing carried over.
        attack.Apply(figure, 3.2f, loop: true, alpha: 1f); // wraps to 0.2
        Assert.Equal(10f + 22.5f, figure.Rotation("arm"), Tol);
        Assert.Equal(0, fired);

        // Blending turns the short way: halfway from 210 to 70 degrees is 140, not 320.
        figure.FindBone("arm")!.Rotation = -150f;
        // -150 is the same direction as 210. The turn to 70 is 220, or -140 the short way; half of
        // that from -150 gives -220, which is 140.
        TestFigure.Data.FindAnimation("Block")!.Apply(figure, 0f, loop: false, alpha: 0.5f);
        // Adding 360 first folds a negative result into 0 to 360, since % keeps the sign in C#.
        Assert.Equal(140f, (figure.Rotation("arm") + 360f) % 360f, Tol);
    }

    [Fact]
    public void World_transform_follows_the_hierarchy_and_flip_mirrors_it()
    {
        var figure = new Figure(TestFigure.Data);
        figure.UpdateWorldTransform();
        Bone arm = figure.FindBone("arm")!;
        // root at (0.1, 0); body stands 1 above it pointing up; the arm sits 0.8 along it, turned 10 degrees further.
        Assert.Equal(0.1f, arm.WorldX, Tol);
        Assert.Equal(1.8f, arm.WorldY, Tol);
        Assert.Equal(100f, arm.WorldRotation, Tol);
        Vector2 tip = arm.TipPosition; // length 0.5 times scale 2
        Assert.Equal(0.1f + MathF.Cos(100f * MathF.PI / 180f), tip.X, Tol);

        // ToArray takes the positions now; a lazy Select would read them after the flip and
        // compare the figure with itself.
        var positions = figure.Bones.Select(b => b.WorldPosition).ToArray();
        Vector2 tipBefore = tip;
        figure.FlipX = true;
        Assert.Equal(-1f, figure.ScaleX);
        figure.UpdateWorldTransform();
        for (int i = 0; i < positions.Length; i++)
        {
            Assert.Equal(-positions[i].X, figure.Bones[i].WorldX, Tol);
            Assert.Equal(positions[i].Y, figure.Bones[i].WorldY, Tol);
        }
        Assert.Equal(new Vector2(-tipBefore.X, tipBefore.Y), arm.TipPosition);
        // Mirroring about the vertical turns an angle a into 180 - a, so 100 becomes 80.
        Assert.Equal(80f, arm.WorldRotation, Tol);
    }

    [Fact]
    public void A_rotation_override_wins_over_the_animation()
    {
        var (figure, state) = TestFigure.Create();
        state.SetAnimation(0, "Block", true);
        Bone arm = figure.FindBone("arm")!;
        arm.RotationOverride = -80f;
        state.Step(figure, 0.1f);
        Assert.Equal(-80f, arm.Rotation);
        // The body's 90 plus the override of -80. Step therefore has to apply the override before
        // it computes world transforms.
        Assert.Equal(10f, arm.WorldRotation, Tol);
        arm.RotationOverride = null;
        state.Step(figure, 0.1f);
        Assert.Equal(70f, arm.Rotation, Tol);
    }

    [Fact]
    public void SetAttachment_throws_a_descriptive_error_and_keeps_the_slot()
    {
        var figure = new Figure(TestFigure.Data);
        Slot weapon = figure.FindSlot("weapon")!;
        Attachment sword = weapon.Attachment!;

        var missing = Assert.Throws<ArgumentException>(() => figure.SetAttachment("weapon", "spear"));
        Assert.Contains("Soldier.json", missing.Message);
        Assert.Contains("'spear'", missing.Message);
        Assert.Contains("'weapon'", missing.Message);
        // The failed call must leave the very same attachment in place, so the lookup has to
        // succeed before the slot is touched.
        Assert.Same(sword, weapon.Attachment);

        var noSlot = Assert.Throws<ArgumentException>(() => figure.SetAttachment("shield", "sword"));
        Assert.Contains("no slot 'shield'", noSlot.Message);

        Assert.Throws<ArgumentException>(() => figure.SetAttachment("hat", "helm")); // only in the Red skin
        figure.SetAttachment("weapon", null);
        Assert.Null(weapon.Attachment);
        figure.SetAttachment("weapon", "axe");
        Assert.Equal(AttachmentKind.Polygon, weapon.Attachment!.Kind);
    }

    [Fact]
    public void Skins_are_searched_before_the_default_skin()
    {
        var figure = new Figure(TestFigure.Data);
        // The attachment's type tells which skin answered: the default skin's sword is a
        // rectangle, the Red one a sprite.
        Assert.IsType<RectangleAttachment>(figure.GetAttachment("weapon", "sword"));
        Assert.Null(figure.GetAttachment("hat", "helm"));
        Assert.Throws<ArgumentException>(() => figure.SetSkin("Blue"));

        figure.SetSkin("Red");
        // The slot showing "sword" now shows the Red skin's sword; "axe" still comes from the default skin.
        var sprite = Assert.IsType<SpriteAttachment>(figure.FindSlot("weapon")!.Attachment);
        Assert.Equal("RedSword", sprite.Sprite);
        Assert.IsType<PolygonAttachment>(figure.GetAttachment("weapon", "axe"));
        figure.SetAttachment("hat", "helm");
        Assert.Equal("helm", figure.FindSlot("hat")!.Attachment!.Name);

        // The reset empties the hat but keeps the Red skin, so the set-up name "sword" still
        // resolves to the sprite.
        figure.SetSlotsToSetupPose();
        Assert.Null(figure.FindSlot("hat")!.Attachment);
        Assert.IsType<SpriteAttachment>(figure.FindSlot("weapon")!.Attachment);
    }

    [Fact]
    public void Slot_draw_colour_multiplies_figure_and_slot_colours()
    {
        var figure = new Figure(TestFigure.Data);
        Slot arm = figure.FindSlot("arm")!;
        Assert.Equal(128 / 255f, arm.Color.A, Tol);
        figure.Color = new FigureColor(1f, 1f, 1f, 0.5f);
        // Alpha is 0.5 x 128/255 = 64/255. It is rounded to whole 255ths because the colours are
        // compared exactly.
        Assert.Equal(new FigureColor(1f, 0f, 0f, 64 / 255f), arm.DrawColor with { A = MathF.Round(arm.DrawColor.A * 255f) / 255f });
        arm.Color = FigureColor.Transparent;
        figure.SetSlotsToSetupPose();
        Assert.Equal(TestFigure.Data.FindSlot("arm")!.Color, arm.Color);
        Assert.Equal(["body", "arm", "weapon", "hat"], figure.DrawOrder.Select(s => s.Name));
    }
}
