using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// The screen (the window's drawing area) in pixels, origin at the bottom left. The host sets it each frame;
/// headless runs use a fixed virtual screen of 1280 × 720 at 96 dpi.
/// </summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static float Dpi { get; set; } = 96f;

    /// <summary>The part of the screen free of notches and rounded corners; the whole screen on the desktop.</summary>
    public static Rect SafeArea { get; set; } = new(0, 0, 1280, 720);

    /// <summary>The sleep time-out that keeps the screen awake.</summary>
    public const int NeverSleep = -1;

    /// <summary>Seconds without input before the screen may sleep (<see cref="NeverSleep"/>: never); accepted and ignored on the desktop, where the screen never sleeps during play.</summary>
    public static int SleepTimeout { get; set; }

    public static Vector2 Size => new(Width, Height);

    public static void Set(int width, int height, float dpi)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Dpi = dpi > 0 ? dpi : 96f;
        SafeArea = new Rect(0, 0, Width, Height);
    }
}

/// <summary>Measures text for layout; the window puts in one that knows the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>The width and height in pixels of one line of text at a font size (pixel height of a line).</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);
}

public static class TextMetrics
{
    /// <summary>An estimate good enough for headless layout: a fixed share of the size per character.</summary>
    public sealed class Estimate : ITextMeasurer
    {
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    }

    public static ITextMeasurer Measurer { get; set; } = new Estimate();

    public static Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => Measurer.Measure(text, fontSize);
}
