using System.Numerics;
using Raylib_cs;
using Statuefall.Platform;
using RlColor = Raylib_cs.Color;

namespace Statuefall.Desktop;

/// <summary>
/// The window's font (content/Fonts/DejaVuSans.ttf): loaded once with the letters of the languages we
/// show, measured from its own advances (so widgets lay out real text) and drawn letter by letter, turned
/// about the anchor when asked. Lines are one font size tall and further lines start 1.2 sizes lower.
/// </summary>
public sealed class WindowFont : ITextMeasurer, IDisposable
{
    public const string FileName = "DejaVuSans.ttf";
    public const float LineSpacing = 1.2f;
    private const int BaseSize = 64;
    private const int DirectLimit = 0x0500;

    private readonly float[] advances = new float[DirectLimit];
    private readonly Dictionary<int, float> moreAdvances = new();
    private readonly float fallbackAdvance;
    private readonly bool loaded;

    public Font Font { get; }

    private WindowFont(Font font, bool loaded, int[] codepoints)
    {
        Font = font;
        this.loaded = loaded;
        float scale = 1f / Math.Max(1, font.BaseSize);
        foreach (int cp in codepoints)
        {
            var glyph = Raylib.GetGlyphInfo(font, cp);
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, cp).Width;
            if (cp < DirectLimit) advances[cp] = advance * scale;
            else moreAdvances[cp] = advance * scale;
        }
        fallbackAdvance = advances['?'] > 0f ? advances['?'] : 0.5f;
    }

    /// <summary>Loads the font from the content folder; without it the library's own small font stands in.</summary>
    public static WindowFont Load(string contentRoot)
    {
        var codepoints = Codepoints();
        string path = Path.Combine(contentRoot, "Fonts", FileName);
        if (File.Exists(path))
        {
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new WindowFont(font, true, codepoints);
            }
            Log.Error($"The font {path} could not be read; the built-in font stands in.");
        }
        else Log.Error($"The font {path} is missing; the built-in font stands in.");
        var fallback = Raylib.GetFontDefault();
        var ascii = new int[95];
        for (int i = 0; i < ascii.Length; i++) ascii[i] = 32 + i;
        return new WindowFont(fallback, false, ascii);
    }

    private static HashSet<int>? loadedSet;

    /// <summary>Whether the window's font is loaded with this letter (a line break needs none).</summary>
    public static bool Covers(int codepoint)
    {
        loadedSet ??= new HashSet<int>(Codepoints());
        return codepoint == '\n' || loadedSet.Contains(codepoint);
    }

    /// <summary>Basic Latin and its supplements and extensions, Greek, Cyrillic, and common punctuation.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x24F);
        Range(0x370, 0x3FF);
        Range(0x400, 0x482); // Cyrillic, less the combining marks
        Range(0x48A, 0x4FF);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        list.Add(0x20AC); // euro
        list.Add(0x2122); // trade mark
        Range(0x2190, 0x2193); // arrows
        list.Add(0x2713); // check mark
        list.Add(0x2715); // cross
        list.Add(0x2605); // star
        return list.ToArray();
    }

    private float Advance(int codepoint)
    {
        if ((uint)codepoint < DirectLimit)
        {
            float a = advances[codepoint];
            return a > 0f || codepoint == 0 ? a : fallbackAdvance;
        }
        return moreAdvances.TryGetValue(codepoint, out float more) ? more : fallbackAdvance;
    }

    /// <summary>The width of one line (no line breaks) at a size, in the size's units.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float size)
    {
        float w = 0f;
        for (int i = 0; i < line.Length; i++) w += Advance(NextCodepoint(line, ref i));
        return w * size;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0f;
        int lines = 1;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            width = MathF.Max(width, LineWidth(text[start..i], fontSize));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(width, fontSize + (lines - 1) * fontSize * LineSpacing);
    }

    /// <summary>
    /// Draws text whose anchor (in window pixels, y down) sits at (alignX, alignY) of its box, measured from
    /// the box's bottom left with y up; rotation is counter-clockwise in degrees as the player sees it.
    /// </summary>
    public void Draw(string text, Vector2 anchor, float size, float rotation, float alignX, float alignY, RlColor color)
    {
        if (size < 0.5f || text.Length == 0) return;
        var box = Measure(text, size);
        bool turned = MathF.Abs(rotation) > 0.01f;
        Vector2 origin = anchor;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(anchor.X, anchor.Y, 0f);
            Rlgl.Rotatef(-rotation, 0f, 0f, 1f);
            origin = Vector2.Zero;
        }
        // The box's top left in y-down pixels.
        float left = origin.X - alignX * box.X;
        float top = origin.Y - (1f - alignY) * box.Y;
        int start = 0;
        int line = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var span = text.AsSpan(start, i - start);
            float x = left + alignX * (box.X - LineWidth(span, size));
            float y = top + line * size * LineSpacing;
            for (int k = 0; k < span.Length; k++)
            {
                int cp = NextCodepoint(span, ref k);
                if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(Font, cp, new Vector2(x, y), size, color);
                x += Advance(cp) * size;
            }
            line++;
            start = i + 1;
        }
        if (turned) Rlgl.PopMatrix();
    }

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadFont(Font);
    }
}
