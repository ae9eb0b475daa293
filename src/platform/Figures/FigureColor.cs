/*
 * Holds a four-channel colour for figures, slots and attachments, and converts it to and from hex
 * text. TryParse packs the digits into one 32-bit number and splits it into channels divided by
 * 255; ToString goes the other way through ToByte.
 */
using System.Globalization;

namespace Statuefall.Platform.Figures;

/// <summary>A colour with alpha, each channel in 0..1.</summary>
public readonly record struct FigureColor(float R, float G, float B, float A)
{
    public static readonly FigureColor White = new(1f, 1f, 1f, 1f);
    public static readonly FigureColor Black = new(0f, 0f, 0f, 1f);
    public static readonly FigureColor Transparent = new(0f, 0f, 0f, 0f);

    public static FigureColor operator *(FigureColor x, FigureColor y) =>
        new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    /// <summary>Channel-wise blend; <paramref name="t"/> is not clamped.</summary>
    public static FigureColor Lerp(FigureColor from, FigureColor to, float t) =>
        new(from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);

    public FigureColor WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (hex digits of either case).</summary>
    public static bool TryParse(string? text, out FigureColor color)
    {
        // A failed parse returns false and leaves White in the result.
        color = White;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }
        if (text.Length == 7)
        {
            // Six digits carry no alpha, so they move up one byte and the low byte becomes 255:
            // 336699 turns into 336699FF, the layout of the nine-character form.
            v = (v << 8) | 0xFF;
        }
        color = new FigureColor(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");

    /// <summary>
    /// Clamping first keeps the result to two hex digits; 0.5 gives 127.5, which rounds to 128 and
    /// prints as 80.
    /// </summary>
    private static int ToByte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
