namespace Statuefall;

/// <summary>
/// The texts of numbers the battle shows over and over (the gold counter, queue counts, "+N" pop-ups), each made
/// once and kept: the counters change many times a second, and a new string each time was garbage. Plain numbers
/// below 100,000 and "+N" below 10,000 are kept, made a block of 256 neighbours at a time (a counter moves by
/// small steps, so its next numbers are ready before it shows them).
/// </summary>
public static class NumberTexts
{
    private const int Block = 256;
    private static readonly string?[] plain = new string?[100_000];
    private static readonly string?[] plus = new string?[10_000];

    /// <summary>A number as a plain decimal integer ("1250").</summary>
    public static string Plain(int n) => Kept(plain, n, "");

    /// <summary>A number with a plus sign before it ("+5").</summary>
    public static string Plus(int n) => Kept(plus, n, "+");

    private static string Kept(string?[] texts, int n, string prefix)
    {
        if (n < 0 || n >= texts.Length) return Format(prefix, n);
        var text = texts[n];
        if (text != null) return text;
        int first = n / Block * Block;
        int end = Math.Min(texts.Length, first + Block);
        for (int i = first; i < end; i++) texts[i] ??= Format(prefix, i);
        return texts[n]!;
    }

    private static string Format(string prefix, int n) =>
        prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
