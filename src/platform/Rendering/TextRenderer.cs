using System.Numerics;

namespace Statuefall.Platform;

public enum TextAlignment { Left, Center, Right }

public enum TextVerticalAlignment { Bottom, Middle, Top }

/// <summary>
/// A text in the world (floating numbers, labels): the text, its size in world units (the height of a
/// line), its colour with alpha (the renderer's <see cref="Renderer.Color"/>), and where the object's position sits on it.
/// The object's rotation turns it and its y scale sizes it; a mirrored object does not mirror the letters.
/// </summary>
public sealed class TextRenderer : Renderer
{
    public string text = "";
    public float fontSize = 0.5f;
    public TextAlignment alignment = TextAlignment.Center;
    public TextVerticalAlignment verticalAlignment = TextVerticalAlignment.Middle;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The height of a line in world units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = MathF.Max(0f, value);
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public TextVerticalAlignment VerticalAlignment
    {
        get => verticalAlignment;
        set => verticalAlignment = value;
    }

    private float AlignX => alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => 1f, _ => 0.5f };
    private float AlignY => verticalAlignment switch { TextVerticalAlignment.Bottom => 0f, TextVerticalAlignment.Top => 1f, _ => 0.5f };

    /// <summary>The drawn height of a line in world units, after the object's scale.</summary>
    public float WorldFontSize => fontSize * MathF.Abs(Transform.LossyScale.Y);

    public override void Draw(DrawList list)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        var color = Color;
        if (color.A <= 0f) return;
        ref var cmd = ref list.Add(DrawShape.Text, DrawSpace.World, color, SortKey);
        var p = Transform.Position;
        cmd.Position = new Vector2(p.X, p.Y);
        cmd.Text = text;
        cmd.Width = WorldFontSize;
        cmd.Rotation = Transform.Rotation;
        cmd.AlignX = AlignX;
        cmd.AlignY = AlignY;
    }

    public override Bounds Bounds
    {
        get
        {
            var p = Transform.Position;
            float size = WorldFontSize;
            if (string.IsNullOrEmpty(text) || size <= 0f) return new Bounds(p, Vector3.Zero);
            // Measured at a comfortable size and scaled: the measurer works in pixels.
            var box = TextMetrics.Measure(text, 100f) * (size / 100f);
            var min = new Vector2(-AlignX * box.X, -AlignY * box.Y);
            var m = Matrix3x2.CreateRotation(Transform.Rotation * Mathx.Deg2Rad) * Matrix3x2.CreateTranslation(p.X, p.Y);
            return ShapeGeometry.WorldBounds(m, min, min + box, p.Z);
        }
    }

    protected override bool GetLocalBounds(ref Vector2 min, ref Vector2 max) => false;
}
