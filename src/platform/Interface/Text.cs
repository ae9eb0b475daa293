using System.Numerics;

namespace Statuefall.Platform;

/// <summary>Where content sits in a box: a row (upper, middle, lower) and a column (left, centre, right).</summary>
public enum BoxAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class BoxAlignments
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this BoxAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>Measured from the top: 0 upper, 0.5 middle, 1 lower.</summary>
    public static float FromTop(this BoxAlignment a) => (int)a / 3 * 0.5f;
}

/// <summary>What a text does with lines wider than its rectangle.</summary>
public enum TextWrap { Wrap, Overflow }

/// <summary>What a text does with lines below its rectangle.</summary>
public enum TextOverflow { Overflow, Truncate }

/// <summary>
/// A text label: lines broken at line breaks and, when wrapping, between words (a word longer than the
/// width is broken between letters), measured with <see cref="TextMetrics"/>. The font size is the height
/// of a line in canvas units; lines are aligned in the rectangle by <see cref="alignment"/>. With a
/// <see cref="term"/> the label shows that term's translation and follows language changes.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 14f;
    public BoxAlignment alignment = BoxAlignment.UpperLeft;
    public TextWrap horizontalOverflow = TextWrap.Wrap;
    public TextOverflow verticalOverflow = TextOverflow.Overflow;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;
    /// <summary>A translation term; when set the label shows its translation in the current language.</summary>
    public string term = "";

    // Broken lines, rebuilt only when the text, size, width or wrapping changes.
    private readonly List<string> lines = new();
    private readonly List<int> lineStarts = new();
    private readonly List<float> lineWidths = new();
    private string? cachedText;
    private float cachedSize = -1f, cachedWidth = -1f;
    private TextWrap cachedWrap;

    internal InputField? caretOwner;

    public void SetText(string value) => text = value ?? "";

    public string Term
    {
        get => term;
        set
        {
            term = value ?? "";
            if (!IsActiveAndEnabled) return;
            Localization.Relocalized -= Relocalize;
            if (term.Length == 0) return;
            Relocalize();
            Localization.Relocalized += Relocalize;
        }
    }

    /// <summary>The broken lines as last laid out.</summary>
    public IReadOnlyList<string> Lines => lines;

    protected override void OnEnable()
    {
        if (term.Length == 0) return;
        Relocalize();
        Localization.Relocalized -= Relocalize;
        Localization.Relocalized += Relocalize;
    }

    protected override void OnDisable() => Localization.Relocalized -= Relocalize;

    private void Relocalize()
    {
        if (!Exists) { Localization.Relocalized -= Relocalize; return; }
        if (term.Length > 0) text = Localization.Translate(term);
    }

    public float LineHeight => fontSize * lineSpacing;

    /// <summary>The width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var t = text ?? "";
            float best = 0f;
            int p = 0;
            while (true)
            {
                int nl = t.IndexOf('\n', p);
                int end = nl < 0 ? t.Length : nl;
                best = MathF.Max(best, TextMetrics.Measure(t.AsSpan(p, end - p), fontSize).X);
                if (nl < 0) break;
                p = nl + 1;
            }
            return best;
        }
    }

    /// <summary>The height of all lines when broken to a width.</summary>
    public float PreferredHeightFor(float width)
    {
        EnsureLines(width);
        return lines.Count * LineHeight;
    }

    private void EnsureLines(float width)
    {
        text ??= "";
        bool wrap = horizontalOverflow == TextWrap.Wrap;
        if (cachedText != null && string.Equals(cachedText, text, StringComparison.Ordinal) && cachedSize == fontSize
            && cachedWrap == horizontalOverflow && (!wrap || cachedWidth == width)) return;
        cachedText = text;
        cachedSize = fontSize;
        cachedWidth = width;
        cachedWrap = horizontalOverflow;
        lines.Clear();
        lineStarts.Clear();
        lineWidths.Clear();
        float max = wrap ? MathF.Max(0f, width) : float.PositiveInfinity;
        int p = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', p);
            int end = nl < 0 ? text.Length : nl;
            BreakParagraph(p, end, max);
            if (nl < 0) break;
            p = nl + 1;
        }
    }

    private float Measure(int start, int end) => TextMetrics.Measure(text.AsSpan(start, end - start), fontSize).X;

    private void BreakParagraph(int start, int end, float max)
    {
        int before = lines.Count;
        int lineStart = start, lineEnd = start, i = start;
        while (i < end)
        {
            int j = i;
            while (j < end && text[j] != ' ') j++;
            bool empty = lineEnd == lineStart;
            if (empty || Measure(lineStart, j) <= max)
            {
                if (empty && Measure(lineStart, j) > max)
                {
                    // One word wider than the line: break it between letters (at least one per line).
                    int k = lineStart + 1;
                    while (k < j && Measure(lineStart, k + 1) <= max) k++;
                    AddLine(lineStart, k);
                    lineStart = lineEnd = i = k;
                    continue;
                }
                lineEnd = j;
            }
            else
            {
                AddLine(lineStart, lineEnd);
                lineStart = lineEnd = i;
                continue;
            }
            i = j;
            while (i < end && text[i] == ' ') i++;
        }
        if (lineEnd > lineStart || lines.Count == before) AddLine(lineStart, lineEnd);
    }

    private void AddLine(int start, int end)
    {
        lineStarts.Add(start);
        lines.Add(start == 0 && end == text.Length ? text : text.Substring(start, end - start));
        lineWidths.Add(Measure(start, end));
    }

    protected internal override void Emit(InterfaceDrawContext ctx)
    {
        var r = ctx.Rect;
        EnsureLines(r.Width);
        float lh = LineHeight;
        int n = lines.Count;
        if (verticalOverflow == TextOverflow.Truncate && lh > 0f) n = Math.Min(n, (int)MathF.Floor((r.Height + 1e-3f) / lh));
        float ax = alignment.Horizontal();
        float row = alignment.FromTop();
        float block = n * lh;
        float top = row == 0f ? r.YMax : row == 0.5f ? r.Center.Y + block * 0.5f : r.Y + block;
        float x = r.X + r.Width * ax;
        for (int i = 0; i < n; i++) ctx.AddText(lines[i], new Vector2(x, top - (i + 0.5f) * lh), fontSize, ax, color);

        if (caretOwner != null && caretOwner.CaretShown(this))
        {
            int index = Math.Clamp(caretOwner.CaretPosition, 0, text.Length);
            int line = 0;
            for (int i = 0; i < lines.Count; i++) if (lineStarts[i] <= index) line = i;
            int start = lineStarts[line];
            int upTo = Math.Min(index, start + lines[line].Length);
            float lineX = x - lineWidths[line] * ax;
            float cx = lineX + Measure(start, upTo);
            float cy = top - (line + 0.5f) * lh;
            float w = MathF.Max(1f, fontSize * 0.08f);
            ctx.AddRect(new Rect(cx, cy - fontSize * 0.5f, w, fontSize), caretOwner.caretColor);
        }
    }
}
