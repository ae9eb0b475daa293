using System.Runtime.InteropServices;

namespace Statuefall.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is touched: without a display it
/// would crash the process rather than report. On Linux a display must be named (DISPLAY or
/// WAYLAND_DISPLAY), and an X display named must answer.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened; none when it can (or the system cannot be asked).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland)
                ? "there is no display to open the window on (DISPLAY is not set); --headless runs without one"
                : null;
        return XDisplayAnswers(x) ? null : $"the display '{x}' cannot be opened; --headless runs without one";
    }

    private delegate IntPtr OpenDisplay(IntPtr name);
    private delegate int CloseDisplay(IntPtr display);

    /// <summary>Opens and closes the X display once; true too when the X library cannot be loaded (the window library then says why).</summary>
    private static bool XDisplayAnswers(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close)) return true;
            var nameText = Marshal.StringToCoTaskMemUTF8(name);
            try
            {
                var display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(nameText);
                if (display == IntPtr.Zero) return false;
                Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(display);
                return true;
            }
            finally { Marshal.FreeCoTaskMem(nameText); }
        }
        finally { NativeLibrary.Free(library); }
    }
}
