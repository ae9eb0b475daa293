using System.Runtime.InteropServices;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// A player's hands and eyes on the X display: finds the game's window by its title, moves the pointer over
/// it, presses the mouse button and taps or holds keys through the display's test extension, and reads back
/// what the window shows. Coordinates are window pixels counted from the top left.
/// </summary>
public sealed class X11Session : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXtst = "libXtst.so.6";
    private const int ZPixmap = 2;
    private static readonly nuint AllPlanes = unchecked((nuint)~0UL);

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(LibX11)] private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport(LibX11)] private static extern int XFree(IntPtr data);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(LibX11)] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
    [DllImport(LibX11)] private static extern bool XTranslateCoordinates(IntPtr display, IntPtr src, IntPtr dest, int srcX, int srcY, out int destX, out int destY, out IntPtr child);
    [DllImport(LibXtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [DllImport(LibXtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(LibXtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [DllImport(LibX11)] private static extern ulong XStringToKeysym(string name);
    [DllImport(LibX11)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(LibX11)] private static extern int XResizeWindow(IntPtr display, IntPtr window, uint width, uint height);

    private readonly IntPtr display;

    public X11Session(string displayName)
    {
        display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"The display {displayName} could not be opened.");
    }

    /// <summary>The window with the given title, or none yet.</summary>
    public IntPtr FindWindow(string title) => Find(XDefaultRootWindow(display), title);

    private IntPtr Find(IntPtr window, string title)
    {
        if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
        {
            string? found = Marshal.PtrToStringAnsi(name);
            XFree(name);
            if (found == title) return window;
        }
        if (XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                var hit = Find(child, title);
                if (hit != IntPtr.Zero) return hit;
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return IntPtr.Zero;
    }

    /// <summary>
    /// Moves the pointer onto a window point, presses the left button, holds it a moment as a hand does and lets
    /// go.
    /// </summary>
    public void Click(IntPtr window, int x, int y)
    {
        MoveTo(window, x, y);
        XTestFakeButtonEvent(display, 1, 1, 0);
        XSync(display, false);
        Thread.Sleep(60);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, false);
    }

    /// <summary>
    /// Moves the pointer onto a window point and sends the press and the release of the left button at once,
    /// with no pause between them: the window receives both between two of its frames.
    /// </summary>
    public void Tap(IntPtr window, int x, int y)
    {
        MoveTo(window, x, y);
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, false);
    }

    /// <summary>Presses and releases a key (by its X key symbol, such as <see cref="Escape"/>) with no pause between them.</summary>
    public void TapKey(ulong keysym)
    {
        uint code = KeyCode(keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XSync(display, false);
    }

    /// <summary>The X key symbol of the Escape key.</summary>
    public const ulong Escape = 0xFF1B;

    /// <summary>
    /// What the window shows now, as RGB rows from the top. It is read from the screen (the root window) where
    /// the window lies, since a window drawn by the graphics library does not keep its own copy of its picture.
    /// </summary>
    public Grab Capture(IntPtr window, int width, int height)
    {
        var root = XDefaultRootWindow(display);
        if (!XTranslateCoordinates(display, window, root, 0, 0, out int ox, out int oy, out _))
            throw new InvalidOperationException("The window's place on the screen is unknown.");
        var image = XGetImage(display, root, ox, oy, (uint)width, (uint)height, AllPlanes, ZPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException("The window's picture could not be read.");
        try
        {
            // The fields of the library's image record on a 64-bit system.
            int w = Marshal.ReadInt32(image, 0), h = Marshal.ReadInt32(image, 4);
            var data = Marshal.ReadIntPtr(image, 16);
            int bytesPerLine = Marshal.ReadInt32(image, 44);
            int bitsPerPixel = Marshal.ReadInt32(image, 48);
            if (bitsPerPixel != 32) throw new InvalidOperationException($"Unexpected {bitsPerPixel} bits per pixel.");
            var rgb = new byte[w * h * 3];
            var row = new byte[bytesPerLine];
            for (int y = 0; y < h; y++)
            {
                Marshal.Copy(data + y * bytesPerLine, row, 0, bytesPerLine);
                for (int x = 0; x < w; x++)
                {
                    // Little-endian 32-bit pixels: blue, green, red, unused.
                    int s = x * 4, d = (y * w + x) * 3;
                    rgb[d] = row[s + 2];
                    rgb[d + 1] = row[s + 1];
                    rgb[d + 2] = row[s];
                }
            }
            return new Grab(w, h, rgb);
        }
        finally
        {
            // XDestroyImage is a macro over the image's own destroy routine.
            var destroy = Marshal.ReadIntPtr(image, 96);
            Marshal.GetDelegateForFunctionPointer<DestroyImage>(destroy)(image);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DestroyImage(IntPtr image);

    /// <summary>Moves the pointer to a window point at once.</summary>
    public void MoveTo(IntPtr window, int x, int y)
    {
        var root = XDefaultRootWindow(display);
        if (!XTranslateCoordinates(display, window, root, x, y, out int rx, out int ry, out _))
            throw new InvalidOperationException("The window's place on the screen is unknown.");
        XTestFakeMotionEvent(display, -1, rx, ry, 0);
        XSync(display, false);
    }

    /// <summary>Puts the pointer on a window point, rests, and presses the left button (held until <see cref="Release"/>).</summary>
    public void Press(IntPtr window, int x, int y)
    {
        MoveTo(window, x, y);
        Thread.Sleep(250);
        XTestFakeButtonEvent(display, 1, 1, 0);
        XSync(display, false);
        // Longer than a slow frame, so that the press is seen before the pointer moves on.
        Thread.Sleep(250);
    }

    public void Release()
    {
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, false);
        Thread.Sleep(250);
    }

    /// <summary>Slides the pressed pointer from one window point to another in even steps over the given time.</summary>
    public void Slide(IntPtr window, int x0, int y0, int x1, int y1, int steps, int milliseconds)
    {
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(window, x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
            Thread.Sleep(milliseconds / steps);
        }
    }

    /// <summary>Gives the window a new size, as a player dragging its corner would.</summary>
    public void Resize(IntPtr window, int width, int height)
    {
        XResizeWindow(display, window, (uint)width, (uint)height);
        XSync(display, false);
    }

    /// <summary>
    /// Puts a key down (by its X name: "d", "space") and keeps it down until <see cref="KeyUp"/>; the window
    /// under the pointer takes it. Held for longer than a slow frame before anything else happens.
    /// </summary>
    public void KeyDown(string key)
    {
        XTestFakeKeyEvent(display, KeyCode(key), 1, 0);
        XSync(display, false);
        Thread.Sleep(250);
    }

    public void KeyUp(string key)
    {
        XTestFakeKeyEvent(display, KeyCode(key), 0, 0);
        XSync(display, false);
        Thread.Sleep(250);
    }

    /// <summary>Presses a key, holds it for some time and lets it go.</summary>
    public void Tap(string key, int milliseconds)
    {
        XTestFakeKeyEvent(display, KeyCode(key), 1, 0);
        XSync(display, false);
        Thread.Sleep(milliseconds);
        KeyUp(key);
    }

    private uint KeyCode(string key) => KeyCode(XStringToKeysym(key));

    private uint KeyCode(ulong keysym)
    {
        uint code = XKeysymToKeycode(display, keysym);
        if (code == 0) throw new InvalidOperationException($"The display has no key for the symbol {keysym:X}.");
        return code;
    }

    public void Dispose() => XCloseDisplay(display);
}

/// <summary>One picture of the window: RGB pixels, rows from the top.</summary>
public sealed class Grab
{
    public Grab(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }
    }

    /// <summary>Whether the pixel is within a few steps of a colour given as "#RRGGBB".</summary>
    public bool IsNear(int x, int y, string hex, int tolerance = 10)
    {
        var (r, g, b) = this[x, y];
        int er = Convert.ToInt32(hex.Substring(1, 2), 16), eg = Convert.ToInt32(hex.Substring(3, 2), 16), eb = Convert.ToInt32(hex.Substring(5, 2), 16);
        return Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance;
    }

    /// <summary>How many pixels of a rectangle differ between two pictures.</summary>
    public int Differences(Grab other, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * 3;
                if (Math.Abs(Rgb[i] - other.Rgb[i]) + Math.Abs(Rgb[i + 1] - other.Rgb[i + 1]) + Math.Abs(Rgb[i + 2] - other.Rgb[i + 2]) > 24) n++;
            }
        return n;
    }

    /// <summary>
    /// How far (pixels, negative to the left) a band of this picture slid in the next one: the shift within
    /// ± <paramref name="range"/> with the least mean difference in brightness, sampled every
    /// <paramref name="stepX"/> columns and <paramref name="stepY"/> rows, over at least
    /// <paramref name="overlap"/> columns that both pictures show.
    /// </summary>
    public int Shift(Grab next, int top, int bottom, int left, int right, int range, int overlap, int stepX, int stepY, int stepShift = 1)
    {
        int best = 0;
        double bestScore = double.MaxValue;
        for (int dx = -range; dx <= range; dx += stepShift)
        {
            int x0 = Math.Max(left, left - dx), x1 = Math.Min(right, right - dx);
            if (x1 - x0 < overlap) continue;
            long sum = 0;
            int n = 0;
            for (int y = top; y < bottom; y += stepY)
                for (int x = x0; x < x1; x += stepX)
                {
                    sum += Math.Abs(Brightness(x, y) - next.Brightness(x + dx, y));
                    n++;
                }
            double score = (double)sum / n;
            if (score < bestScore - 1e-9) { bestScore = score; best = dx; }
        }
        return best;
    }

    private int Brightness(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return Rgb[i] * 3 + Rgb[i + 1] * 6 + Rgb[i + 2];
    }

    /// <summary>Writes the picture as a plain PPM file (for looking at a failed run).</summary>
    public void Save(string path)
    {
        using var f = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n");
        f.Write(header);
        f.Write(Rgb);
    }
}
