/*
 * Keeps a list of shape records and turns it into draw commands on each draw. The Add methods fill
 * in a record and pass it to one shared method, which stores it and hands it back. Drawing reads
 * the records afresh through SpriteDrawing.EmitShape, so a change to a stored shape shows at the
 * next draw without further calls.
 */
using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// Draws a list of plain shapes (filled or outlined rectangles, circles and polygons, rings and thick
/// lines) in its object's space, each in its own colour under the renderer's tint.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public List<ShapeSpec> shapes = new();

    public List<ShapeSpec> Shapes => shapes;

    public ShapeSpec AddRectangle(Vector2 center, Vector2 size, Color color, float rotation = 0f) =>
        Add(new ShapeSpec { kind = ShapeKind.Rectangle, center = center, size = size, color = color, rotation = rotation });

    public ShapeSpec AddRectangleOutline(Vector2 center, Vector2 size, Color color, float width, float rotation = 0f) =>
        Add(new ShapeSpec { kind = ShapeKind.Rectangle, center = center, size = size, color = color, rotation = rotation, outline = true, width = width });

    public ShapeSpec AddCircle(Vector2 center, float radius, Color color) =>
        Add(new ShapeSpec { kind = ShapeKind.Circle, center = center, radius = radius, color = color });

    public ShapeSpec AddCircleOutline(Vector2 center, float radius, Color color, float width) =>
        Add(new ShapeSpec { kind = ShapeKind.Circle, center = center, radius = radius, color = color, outline = true, width = width });

    public ShapeSpec AddRing(Vector2 center, float innerRadius, float outerRadius, Color color) =>
        Add(new ShapeSpec { kind = ShapeKind.Ring, center = center, innerRadius = innerRadius, radius = outerRadius, color = color });

    /// <summary>
    /// The corners are copied into a new list, so later changes to the caller's array have no
    /// effect. With fewer than two corners, EmitShape emits nothing.
    /// </summary>
    public ShapeSpec AddPolygon(Color color, params Vector2[] corners) =>
        Add(new ShapeSpec { kind = ShapeKind.Polygon, points = new List<Vector2>(corners), color = color });

    public ShapeSpec AddPolygonOutline(Color color, float width, params Vector2[] corners) =>
        Add(new ShapeSpec { kind = ShapeKind.Polygon, points = new List<Vector2>(corners), color = color, outline = true, width = width });

    /// <summary>A thick line through the points.</summary>
    public ShapeSpec AddLine(Color color, float width, params Vector2[] points) =>
        Add(new ShapeSpec { kind = ShapeKind.Line, points = new List<Vector2>(points), color = color, width = width });

    /// <summary>
    /// Stores the reference itself: adding one shape to two renderers makes them share its later
    /// edits.
    /// </summary>
    public ShapeSpec Add(ShapeSpec shape)
    {
        shapes.Add(shape);
        return shape;
    }

    public void Clear() => shapes.Clear();

    public override void Draw(DrawList list)
    {
        // Tests the tint alone; EmitShape skips a single shape when its own alpha times the tint's
        // is zero or less.
        if (Color.A <= 0f) return;
        var m = Transform.LocalToWorld();
        long key = SortKey;
        var tint = Color;
        // The zero pivot puts the shapes' origin on the object's position. Widths and radii grow
        // by the square root of the matrix's area factor: an object scaled 4 by 1 doubles them, so
        // a 0.05 outline becomes 0.1.
        for (int i = 0; i < shapes.Count; i++) SpriteDrawing.EmitShape(list, shapes[i], m, DrawSpace.World, tint, key, Vector2.Zero);
    }

    protected override bool GetLocalBounds(ref Vector2 min, ref Vector2 max)
    {
        for (int i = 0; i < shapes.Count; i++) ShapeGeometry.Encapsulate(shapes[i], Vector2.Zero, ref min, ref max);
        // An empty list reports that there are no local bounds, leaving min and max untouched.
        return shapes.Count > 0;
    }
}
