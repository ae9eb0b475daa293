using System.Numerics;

namespace Statuefall.Platform.Figures;

public enum AttachmentKind
{
    Line,
    Circle,
    Polygon,
    Rectangle,
    Sprite,
}

/// <summary>
/// A shape drawn on a slot, in the local space of the slot's bone (x along the bone).
/// Attachments are part of the shared <see cref="FigureData"/> and never change.
/// </summary>
public abstract class Attachment
{
    private protected Attachment(string name, FigureColor fill, FigureColor? outline, float outlineWidth)
    {
        Name = name;
        FillColor = fill;
        OutlineColor = outline;
        OutlineWidth = outlineWidth;
    }

    /// <summary>The name the slot and the skins know the attachment by.</summary>
    public string Name { get; }

    public abstract AttachmentKind Kind { get; }

    public FigureColor FillColor { get; }

    /// <summary>Outline colour, or none for a shape without outline.</summary>
    public FigureColor? OutlineColor { get; }

    /// <summary>Outline width in figure units (0 when there is no outline).</summary>
    public float OutlineWidth { get; }

    public override string ToString() => $"{Kind} '{Name}'";
}

/// <summary>A thick line from <see cref="Start"/> to <see cref="End"/>.</summary>
public sealed class LineAttachment : Attachment
{
    internal LineAttachment(string name, Vector2 start, Vector2 end, float width, FigureColor fill, FigureColor? outline, float outlineWidth)
        : base(name, fill, outline, outlineWidth)
    {
        Start = start;
        End = end;
        Width = width;
    }

    public override AttachmentKind Kind => AttachmentKind.Line;
    public Vector2 Start { get; }
    public Vector2 End { get; }
    public float Width { get; }
}

public sealed class CircleAttachment : Attachment
{
    internal CircleAttachment(string name, Vector2 center, float radius, FigureColor fill, FigureColor? outline, float outlineWidth)
        : base(name, fill, outline, outlineWidth)
    {
        Center = center;
        Radius = radius;
    }

    public override AttachmentKind Kind => AttachmentKind.Circle;
    public Vector2 Center { get; }
    public float Radius { get; }
}

/// <summary>A closed polygon of three or more points, in order.</summary>
public sealed class PolygonAttachment : Attachment
{
    private readonly Vector2[] points;

    internal PolygonAttachment(string name, Vector2[] points, FigureColor fill, FigureColor? outline, float outlineWidth)
        : base(name, fill, outline, outlineWidth)
    {
        this.points = points;
    }

    public override AttachmentKind Kind => AttachmentKind.Polygon;
    public ReadOnlySpan<Vector2> Points => points;
}

/// <summary>A rectangle centred on <see cref="Center"/>, turned by <see cref="Rotation"/> degrees.</summary>
public sealed class RectangleAttachment : Attachment
{
    internal RectangleAttachment(string name, Vector2 center, float width, float height, float rotation, FigureColor fill, FigureColor? outline, float outlineWidth)
        : base(name, fill, outline, outlineWidth)
    {
        Center = center;
        Width = width;
        Height = height;
        Rotation = rotation;
    }

    public override AttachmentKind Kind => AttachmentKind.Rectangle;
    public Vector2 Center { get; }
    public float Width { get; }
    public float Height { get; }
    public float Rotation { get; }
}

/// <summary>
/// A named small drawing (made elsewhere from shapes) placed in a box centred on <see cref="Center"/>;
/// the fill colour tints it.
/// </summary>
public sealed class SpriteAttachment : Attachment
{
    internal SpriteAttachment(string name, string sprite, Vector2 center, float width, float height, float rotation, FigureColor fill, FigureColor? outline, float outlineWidth)
        : base(name, fill, outline, outlineWidth)
    {
        Sprite = sprite;
        Center = center;
        Width = width;
        Height = height;
        Rotation = rotation;
    }

    public override AttachmentKind Kind => AttachmentKind.Sprite;
    public string Sprite { get; }
    public Vector2 Center { get; }
    public float Width { get; }
    public float Height { get; }
    public float Rotation { get; }
}
