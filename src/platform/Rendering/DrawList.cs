using System.Numerics;

namespace Statuefall.Platform;

/// <summary>What a draw command is drawn in: world units through the main camera, or screen pixels (origin bottom left).</summary>
public enum DrawSpace : byte { World, Screen }

public enum DrawShape : byte { Rectangle, RectangleOutline, Circle, CircleOutline, Polygon, Line, Text, Ring }

/// <summary>
/// One thing to draw. Positions are in the command's space; polygon points and line points live in the
/// draw list's shared point buffer (<see cref="PointStart"/>, <see cref="PointCount"/>).
/// </summary>
public struct DrawCommand
{
    public DrawShape Shape;
    public DrawSpace Space;
    public Color Color;
    /// <summary>Rectangle: centre. Circle: centre. Text: anchor point.</summary>
    public Vector2 Position;
    /// <summary>Rectangle: size. Circle: radius in X. Ring: inner radius in X, outer in Y.</summary>
    public Vector2 Size;
    /// <summary>Rotation in degrees about <see cref="Position"/> (rectangles, text).</summary>
    public float Rotation;
    /// <summary>Line and outline width; text size (height of a line).</summary>
    public float Width;
    /// <summary>Ring: start and end angle in degrees (counter-clockwise from the right).</summary>
    public float AngleFrom, AngleTo;
    public int PointStart, PointCount;
    public string? Text;
    /// <summary>Text alignment, as the place of the anchor on the text's box: x 0 left, 0.5 centre, 1 right; y 0 bottom, 0.5 middle, 1 top.</summary>
    public float AlignX, AlignY;
    /// <summary>Sorting: larger values drawn later (on top).</summary>
    public long SortKey;
    /// <summary>Order of submission, to keep equal keys stable.</summary>
    public int Sequence;
    /// <summary>Screen-space clip rectangle (pixels, bottom-left origin); zero size means none.</summary>
    public Rect Clip;
}

/// <summary>
/// The frame's drawing, made by renderers and widgets during the render stage and read by the back end
/// (the window, or a test). Reused from frame to frame without allocating.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[1024];
    private Vector2[] points = new Vector2[4096];
    private int[] order = new int[1024];
    private bool sorted;

    public int Count { get; private set; }
    public int PointCount { get; private set; }

    public ref DrawCommand this[int index] => ref commands[index];

    public ReadOnlySpan<Vector2> Points => points.AsSpan(0, PointCount);

    /// <summary>
    /// The sort key of a world drawing: by sorting layer, then sorting order, then z with the larger z first
    /// (so what is lower on the field, with a smaller z, is drawn in front).
    /// </summary>
    public static long WorldKey(int layerIndex, int sortingOrder, float z)
    {
        long layer = Math.Clamp(layerIndex, 0, 0x3FFF);
        long order = Math.Clamp(sortingOrder + 32768, 0, 0xFFFF);
        return (layer << 48) | (order << 32) | DescendingBits(z);
    }

    /// <summary>The sort key of screen-space interface drawing: above every world drawing, by canvas order then depth.</summary>
    public static long ScreenKey(int canvasOrder, int depth)
    {
        long order = Math.Clamp(canvasOrder + 32768, 0, 0xFFFF);
        return (1L << 62) | (order << 32) | (uint)Math.Max(0, depth);
    }

    /// <summary>Maps a float to an unsigned key that grows as the float shrinks.</summary>
    private static uint DescendingBits(float z)
    {
        uint bits = BitConverter.SingleToUInt32Bits(float.IsNaN(z) ? 0f : z);
        uint ascending = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        return ~ascending;
    }

    public void Clear()
    {
        for (int i = 0; i < Count; i++) commands[i].Text = null;
        Count = 0;
        PointCount = 0;
        sorted = false;
    }

    public ref DrawCommand Add(DrawShape shape, DrawSpace space, Color color, long sortKey)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
            Array.Resize(ref order, commands.Length);
        }
        ref var c = ref commands[Count];
        c = default;
        c.Shape = shape;
        c.Space = space;
        c.Color = color;
        c.SortKey = sortKey;
        c.Sequence = Count;
        Count++;
        sorted = false;
        return ref c;
    }

    /// <summary>Adds a point to the shared buffer and returns its index.</summary>
    public int AddPoint(Vector2 p)
    {
        if (PointCount == points.Length) Array.Resize(ref points, points.Length * 2);
        points[PointCount] = p;
        return PointCount++;
    }

    /// <summary>The commands in drawing order (sort key, then submission).</summary>
    public ReadOnlySpan<int> Order()
    {
        if (!sorted)
        {
            for (int i = 0; i < Count; i++) order[i] = i;
            comparer.Commands = commands;
            order.AsSpan(0, Count).Sort(ByKey);
            sorted = true;
        }
        return order.AsSpan(0, Count);
    }

    private readonly OrderComparer comparer = new();
    // Made once: sorting through a comparer object would make a delegate every frame.
    private Comparison<int> ByKey => cachedByKey ??= comparer.Compare;
    private Comparison<int>? cachedByKey;

    private sealed class OrderComparer : IComparer<int>
    {
        public DrawCommand[] Commands = Array.Empty<DrawCommand>();
        public int Compare(int a, int b)
        {
            var c = Commands;
            int k = c[a].SortKey.CompareTo(c[b].SortKey);
            return k != 0 ? k : c[a].Sequence.CompareTo(c[b].Sequence);
        }
    }
}
