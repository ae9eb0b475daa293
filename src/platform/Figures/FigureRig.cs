using System.Numerics;
using Statuefall.Platform.Figures;

namespace Statuefall.Platform;

/// <summary>
/// What a figure component owns at run time: its own <see cref="Figures.Figure"/> and
/// <see cref="AnimationState"/> over shared data, and the drawing of the posed figure. It is marked shared
/// only so that copying an object never deep-copies it: a copy of the component finds a rig whose owner is
/// not itself and builds its own from the data.
/// </summary>
internal sealed class FigureRig : IShared
{
    // Sprite attachments, looked up once each on first drawing (a missing sprite is logged once).
    private Dictionary<SpriteAttachment, SpriteDrawing?>? sprites;

    // An advance poses the slots at once but only writes down the bone pose; the bones are posed from it when
    // something reads them (drawing, bounds, a bone's place), so a figure nobody looks at costs no bone work.
    private BoneLayer[] layers = new BoneLayer[16]; // as many as the state's spare entries: quick changes fade through long chains
    private int layerCount;
    private bool bonesStale;

    private FigureRig(Component owner, FigureData data)
    {
        Owner = owner;
        Data = data;
        Figure = new Figure(data);
        State = new AnimationState(data);
    }

    /// <summary>The component this rig was built for; any other holder is a copy and builds its own.</summary>
    public Component Owner { get; }

    public FigureData Data { get; }

    /// <summary>The figure as it is: its bones may still wait for the last advance's pose (see <see cref="PosedFigure"/>).</summary>
    public Figure Figure { get; }

    public AnimationState State { get; }

    /// <summary>The figure with its bones posed as of the last advance or pose.</summary>
    public Figure PosedFigure
    {
        get
        {
            EnsurePosed();
            return Figure;
        }
    }

    /// <summary>Poses the bones written down by the last advance, if they still wait.</summary>
    public void EnsurePosed()
    {
        if (!bonesStale) return;
        bonesStale = false;
        AnimationState.ApplyBones(Figure, layers, layerCount);
        Figure.UpdateWorldTransform();
    }

    /// <summary>Builds the runtime of a figure component from its designer values; bad names are logged and skipped.</summary>
    public static FigureRig Build(Component owner, FigureData data, string skin, string animation, bool loop, float defaultMix, bool flipX)
    {
        var rig = new FigureRig(owner, data);
        string where = $"{owner.GetType().Name} on '{owner.SceneObject?.Name ?? "?"}'";
        rig.Figure.FlipX = flipX;
        if (defaultMix > 0f && float.IsFinite(defaultMix)) rig.State.DefaultMix = defaultMix;
        if (!string.IsNullOrEmpty(skin))
        {
            if (data.FindSkin(skin) != null) rig.Figure.SetSkin(skin);
            else Log.Error($"{where}: the figure '{data.Name}' has no skin '{skin}'; the default skin is shown.");
        }
        if (!string.IsNullOrEmpty(animation))
        {
            var a = data.FindAnimation(animation);
            if (a != null) rig.State.SetAnimation(0, a, loop);
            else Log.Error($"{where}: the figure '{data.Name}' has no animation '{animation}'; it stands in its set-up pose.");
        }
        rig.Pose();
        return rig;
    }

    /// <summary>The rig a component built for itself, or none (a rig copied along from another component is not its own).</summary>
    public static FigureRig? Current(Component owner, FigureRig? rig) => rig != null && ReferenceEquals(rig.Owner, owner) ? rig : null;

    /// <summary>
    /// The owner's rig, built from its designer values when it has none of its own yet (first use, or a copy
    /// that came with another component's rig); none without data.
    /// </summary>
    public static FigureRig? For(Component owner, ref FigureRig? rig, FigureData? data, string skin, string animation, bool loop,
        float defaultMix, bool flipX, FigureEventHandler? events, TrackCompleteHandler? completes)
    {
        if (rig != null && ReferenceEquals(rig.Owner, owner)) return rig;
        rig = null;
        if (data == null) return null;
        rig = Build(owner, data, skin, animation, loop, defaultMix, flipX);
        rig.State.EventHandler = events;
        rig.State.CompleteHandler = completes;
        return rig;
    }

    /// <summary>Mirrors the figure (or not) and recomputes its bones when that changes anything.</summary>
    public void SetFlip(bool value)
    {
        if (Figure.FlipX == value) return;
        Figure.FlipX = value;
        // Bones that still wait for their pose take the new flip when they are posed.
        if (!bonesStale) Figure.UpdateWorldTransform();
    }

    /// <summary>Poses the figure from its tracks (no time passes, no event fires) and recomputes the bones.</summary>
    public void Pose()
    {
        bonesStale = false;
        State.Apply(Figure);
        Figure.UpdateWorldTransform();
    }

    /// <summary>
    /// Moves the tracks on by the given seconds (raising their events), then poses the figure: the slots at once,
    /// the bones when they are next read.
    /// </summary>
    public void Advance(float seconds)
    {
        try
        {
            if (seconds > 0f && float.IsFinite(seconds)) State.Update(seconds);
        }
        finally
        {
            layerCount = State.ApplySlotsAndRecord(Figure, ref layers);
            bonesStale = true;
        }
    }

    // ---- drawing ----

    private static Color ToColor(FigureColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Adds every slot's attachment, in draw order, to a draw list through a mapping from figure space to
    /// the draw space. All commands share the key, so submission keeps the slot order.
    /// </summary>
    public void Emit(DrawList list, in Matrix3x2 toSpace, DrawSpace space, Color tint, long sortKey)
    {
        EnsurePosed();
        Slot[] slots = Figure.slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var attachment = slot.Attachment;
            if (attachment == null) continue;
            var color = ToColor(slot.DrawColor) * tint;
            if (color.A <= 0f) continue;
            var m = slot.Bone.WorldMatrix * toSpace;
            float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
            var fill = ToColor(attachment.FillColor) * color;
            var outline = attachment.OutlineColor is FigureColor o ? ToColor(o) * color : Color.Clear;
            float outlineWidth = attachment.OutlineWidth;
            switch (attachment)
            {
                case LineAttachment line:
                    EmitLine(list, line, m, scale, space, fill, outline, outlineWidth, sortKey);
                    break;
                case CircleAttachment circle:
                {
                    var center = Vector2.Transform(circle.Center, m);
                    if (fill.A > 0f)
                    {
                        ref var c = ref list.Add(DrawShape.Circle, space, fill, sortKey);
                        c.Position = center;
                        c.Size = new Vector2(circle.Radius * scale, 0f);
                    }
                    if (outline.A > 0f)
                    {
                        ref var c = ref list.Add(DrawShape.CircleOutline, space, outline, sortKey);
                        c.Position = center;
                        c.Size = new Vector2(circle.Radius * scale, 0f);
                        c.Width = outlineWidth * scale;
                    }
                    break;
                }
                case PolygonAttachment polygon:
                    EmitPolygon(list, polygon.Points, m, scale, space, fill, outline, outlineWidth, sortKey);
                    break;
                case RectangleAttachment rect:
                {
                    Span<Vector2> corners = stackalloc Vector2[4];
                    ShapeGeometry.RectangleCorners(rect.Center, new Vector2(rect.Width, rect.Height), rect.Rotation, corners);
                    EmitPolygon(list, corners, m, scale, space, fill, outline, outlineWidth, sortKey);
                    break;
                }
                case SpriteAttachment sprite:
                {
                    var drawing = SpriteOf(sprite);
                    if (drawing != null && fill.A > 0f) drawing.Emit(list, SpriteMatrix(sprite, drawing) * m, space, fill, sortKey);
                    if (outline.A > 0f)
                    {
                        Span<Vector2> corners = stackalloc Vector2[4];
                        ShapeGeometry.RectangleCorners(sprite.Center, new Vector2(sprite.Width, sprite.Height), sprite.Rotation, corners);
                        EmitPolygon(list, corners, m, scale, space, Color.Clear, outline, outlineWidth, sortKey);
                    }
                    break;
                }
            }
        }
    }

    private static void EmitLine(DrawList list, LineAttachment line, in Matrix3x2 m, float scale, DrawSpace space,
        Color fill, Color outline, float outlineWidth, long sortKey)
    {
        var a = Vector2.Transform(line.Start, m);
        var b = Vector2.Transform(line.End, m);
        // The outline runs along the line's edge: a wider line behind, the fill narrowed by as much on top.
        float fillWidth = line.Width;
        if (outline.A > 0f)
        {
            Stroke(list, a, b, (line.Width + outlineWidth) * scale, space, outline, sortKey);
            fillWidth -= outlineWidth;
        }
        if (fill.A > 0f && fillWidth > 0f) Stroke(list, a, b, fillWidth * scale, space, fill, sortKey);
    }

    /// <summary>
    /// A thick segment with round ends: each end is given twice, and a thick line is drawn with round joins
    /// where its points meet (the zero-length pieces add nothing else).
    /// </summary>
    private static void Stroke(DrawList list, Vector2 a, Vector2 b, float width, DrawSpace space, Color color, long sortKey)
    {
        ref var c = ref list.Add(DrawShape.Line, space, color, sortKey);
        c.Width = width;
        c.PointStart = list.AddPoint(a);
        list.AddPoint(a);
        list.AddPoint(b);
        list.AddPoint(b);
        c.PointCount = 4;
    }

    private static void EmitPolygon(DrawList list, ReadOnlySpan<Vector2> points, in Matrix3x2 m, float scale, DrawSpace space,
        Color fill, Color outline, float outlineWidth, long sortKey)
    {
        if (fill.A > 0f)
        {
            ref var c = ref list.Add(DrawShape.Polygon, space, fill, sortKey);
            c.PointStart = list.PointCount;
            for (int k = 0; k < points.Length; k++) list.AddPoint(Vector2.Transform(points[k], m));
            c.PointCount = points.Length;
        }
        if (outline.A > 0f)
        {
            ref var c = ref list.Add(DrawShape.Line, space, outline, sortKey);
            c.Width = outlineWidth * scale;
            c.PointStart = list.PointCount;
            for (int k = 0; k < points.Length; k++) list.AddPoint(Vector2.Transform(points[k], m));
            list.AddPoint(Vector2.Transform(points[0], m));
            c.PointCount = points.Length + 1;
        }
    }

    /// <summary>From the sprite's drawing units to the slot bone: its pivot on the box centre, its nominal size stretched to the box.</summary>
    private static Matrix3x2 SpriteMatrix(SpriteAttachment sprite, SpriteDrawing drawing)
    {
        float sx = drawing.size.X != 0f ? sprite.Width / drawing.size.X : sprite.Width;
        float sy = drawing.size.Y != 0f ? sprite.Height / drawing.size.Y : sprite.Height;
        return Matrix3x2.CreateScale(sx, sy)
            * Matrix3x2.CreateRotation(sprite.Rotation * Mathx.Deg2Rad)
            * Matrix3x2.CreateTranslation(sprite.Center);
    }

    private SpriteDrawing? SpriteOf(SpriteAttachment attachment)
    {
        sprites ??= new Dictionary<SpriteAttachment, SpriteDrawing?>(ReferenceEqualityComparer.Instance);
        if (!sprites.TryGetValue(attachment, out var drawing))
        {
            drawing = Sprites.Get(attachment.Sprite);
            sprites[attachment] = drawing;
        }
        return drawing;
    }

    // ---- extents ----

    /// <summary>Grows min and max (figure space) to hold every attachment drawn; false when none is.</summary>
    public bool Encapsulate(ref Vector2 min, ref Vector2 max)
    {
        EnsurePosed();
        bool any = false;
        Slot[] slots = Figure.slots;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var attachment = slot.Attachment;
            if (attachment == null || slot.DrawColor.A <= 0f) continue;
            var m = slot.Bone.WorldMatrix;
            float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
            float pad = attachment.OutlineColor != null ? attachment.OutlineWidth * 0.5f * scale : 0f;
            switch (attachment)
            {
                case LineAttachment line:
                {
                    float r = line.Width * 0.5f * scale + pad;
                    GrowPadded(Vector2.Transform(line.Start, m), r, ref min, ref max);
                    GrowPadded(Vector2.Transform(line.End, m), r, ref min, ref max);
                    break;
                }
                case CircleAttachment circle:
                    GrowPadded(Vector2.Transform(circle.Center, m), circle.Radius * scale + pad, ref min, ref max);
                    break;
                case PolygonAttachment polygon:
                {
                    var points = polygon.Points;
                    for (int k = 0; k < points.Length; k++) GrowPadded(Vector2.Transform(points[k], m), pad, ref min, ref max);
                    break;
                }
                case RectangleAttachment rect:
                    ShapeGeometry.RectangleCorners(rect.Center, new Vector2(rect.Width, rect.Height), rect.Rotation, corners);
                    for (int k = 0; k < 4; k++) GrowPadded(Vector2.Transform(corners[k], m), pad, ref min, ref max);
                    break;
                case SpriteAttachment sprite:
                {
                    var drawing = SpriteOf(sprite);
                    var lo = new Vector2(float.PositiveInfinity);
                    var hi = new Vector2(float.NegativeInfinity);
                    if (drawing != null && ShapeGeometry.Encapsulate(drawing, ref lo, ref hi))
                    {
                        var sm = SpriteMatrix(sprite, drawing) * m;
                        ShapeGeometry.Grow(Vector2.Transform(lo, sm), ref min, ref max);
                        ShapeGeometry.Grow(Vector2.Transform(hi, sm), ref min, ref max);
                        ShapeGeometry.Grow(Vector2.Transform(new Vector2(lo.X, hi.Y), sm), ref min, ref max);
                        ShapeGeometry.Grow(Vector2.Transform(new Vector2(hi.X, lo.Y), sm), ref min, ref max);
                    }
                    else if (pad <= 0f) continue;
                    if (pad > 0f)
                    {
                        ShapeGeometry.RectangleCorners(sprite.Center, new Vector2(sprite.Width, sprite.Height), sprite.Rotation, corners);
                        for (int k = 0; k < 4; k++) GrowPadded(Vector2.Transform(corners[k], m), pad, ref min, ref max);
                    }
                    break;
                }
                default:
                    continue;
            }
            any = true;
        }
        return any;
    }

    private static void GrowPadded(Vector2 p, float pad, ref Vector2 min, ref Vector2 max)
    {
        ShapeGeometry.Grow(p - new Vector2(pad), ref min, ref max);
        ShapeGeometry.Grow(p + new Vector2(pad), ref min, ref max);
    }
}
