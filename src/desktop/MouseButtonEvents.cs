using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Statuefall.Platform;
using MouseButton = Statuefall.Platform.MouseButton;

namespace Statuefall.Desktop;

/// <summary>
/// Every mouse button press and release of the window, as the windowing layer inside the graphics library
/// reports them, in order. The graphics library itself keeps only the button states at each frame, so a
/// click whose press and release arrive between two frames (a quick tap, a touchpad tap, a slow frame) leaves
/// no trace there. Its windowing layer does report each one to a callback; this records them on the way,
/// then hands each to the library's own callback, so the library's view of the mouse stays as it was.
///
/// The library does not export the windowing layer's functions, but its file keeps their addresses in its
/// symbol table; <see cref="TryInstall"/> finds them there. When that fails (another build of the library,
/// another system) the window reads button states once a frame, as before, and says so in the log.
/// </summary>
public static unsafe class MouseButtonEvents
{
    private const int Capacity = 64;
    private const int Press = 1;

    private struct Event
    {
        public int Button;
        public bool Down;
        public Vector2 Position;
    }

    private static readonly Event[] events = new Event[Capacity];
    private static int count;
    private static int lost;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> libraryCallback;

    /// <summary>Whether the window's button events are being recorded.</summary>
    public static bool Installed { get; private set; }

    /// <summary>
    /// Starts recording the current window's button events; call once the window is open. False (with a
    /// warning in the log) when the windowing layer's functions cannot be found.
    /// </summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        string? problem = Install();
        if (problem == null)
        {
            Installed = true;
            return true;
        }
        Log.Warning("Quick mouse clicks are read once a frame (" + problem + "): a press and release between two frames may be lost.");
        return false;
    }

    private static string? Install()
    {
        if (!OperatingSystem.IsLinux()) return "button events are only recorded on Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return "the graphics library is not loaded";
        if (!NativeLibrary.TryGetExport(library, "InitWindow", out var exported)) return "the graphics library has no InitWindow";
        string? file = MappedFile(exported);
        if (file == null) return "the graphics library's file is unknown";

        Dictionary<string, ulong> symbols;
        try { symbols = ElfSymbols.Read(file, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback"); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { return e.Message; }
        if (!symbols.TryGetValue("InitWindow", out var initWindow)) return "the symbol table lacks InitWindow";
        if (!symbols.TryGetValue("glfwGetCurrentContext", out var getContext)) return "the symbol table lacks glfwGetCurrentContext";
        if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out var setCallback)) return "the symbol table lacks glfwSetMouseButtonCallback";
        nint loadedAt = exported - (nint)initWindow;

        var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(loadedAt + (nint)getContext);
        var window = currentContext();
        if (window == IntPtr.Zero) return "no window is open";

        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadedAt + (nint)setCallback);
        var previous = set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        if (symbols.TryGetValue("MouseButtonCallback", out var own) && previous != loadedAt + (nint)own)
        {
            // Not the callback the library installs: put back whatever was there and leave the window alone.
            set(window, previous);
            return "the window's button callback is not the library's";
        }
        libraryCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // The library's callback first: the position read below is the one it already knows.
        if (libraryCallback != null) libraryCallback(window, button, action, mods);
        if (button < 0 || button > (int)MouseButton.Middle) return;
        if (count == Capacity)
        {
            lost++;
            return;
        }
        var at = Raylib.GetMousePosition();
        events[count++] = new Event { Button = button, Down = action == Press, Position = RaylibInput.ToBottomLeft(at, Raylib.GetScreenHeight()) };
    }

    /// <summary>Moves the button events recorded since the last call into the queue of changes, in order.</summary>
    public static void TakeInto(InputChanges changes)
    {
        for (int i = 0; i < count; i++) changes.AddButton((MouseButton)events[i].Button, events[i].Down, events[i].Position);
        count = 0;
        if (lost > 0)
        {
            Log.Warning($"{lost} mouse button events came faster than the frames could take them and were dropped.");
            lost = 0;
        }
    }

    /// <summary>The file mapped into this process at an address (from the process's memory map).</summary>
    private static string? MappedFile(nint address)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset device inode path
                int dash = line.IndexOf('-');
                int space = line.IndexOf(' ');
                if (dash < 0 || space < dash) continue;
                ulong start = Convert.ToUInt64(line[..dash], 16), end = Convert.ToUInt64(line[(dash + 1)..space], 16);
                ulong at = (ulong)address;
                if (at < start || at >= end) continue;
                int slash = line.IndexOf('/');
                return slash >= 0 ? line[slash..].Trim() : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}

/// <summary>Reads the addresses of named functions from the symbol tables of a 64-bit little-endian ELF file.</summary>
public static class ElfSymbols
{
    private const int SymbolTable = 2, DynamicSymbols = 11, Function = 2;

    public static Dictionary<string, ulong> Read(string file, params string[] names)
    {
        var data = File.ReadAllBytes(file);
        var span = data.AsSpan();
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F')
            throw new InvalidDataException($"{file} is not an ELF file");
        if (data[4] != 2 || data[5] != 1) throw new InvalidDataException($"{file} is not a 64-bit little-endian ELF file");

        long sectionsAt = (long)U64(span, 0x28);
        int sectionSize = U16(span, 0x3A), sections = U16(span, 0x3C);
        if (sectionsAt <= 0 || sectionSize < 64 || sectionsAt + (long)sectionSize * sections > data.Length)
            throw new InvalidDataException($"{file} has no readable section table");

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < sections; s++)
        {
            var header = span.Slice((int)(sectionsAt + (long)s * sectionSize), sectionSize);
            uint type = U32(header, 4);
            if (type != SymbolTable && type != DynamicSymbols) continue;
            long offset = (long)U64(header, 0x18), size = (long)U64(header, 0x20), entry = (long)U64(header, 0x38);
            int link = (int)U32(header, 0x28);
            if (entry < 24 || link >= sections || offset + size > data.Length) continue;
            var strings = span.Slice((int)(sectionsAt + (long)link * sectionSize), sectionSize);
            long stringsAt = (long)U64(strings, 0x18), stringsSize = (long)U64(strings, 0x20);
            if (stringsAt + stringsSize > data.Length) continue;
            var names8 = span.Slice((int)stringsAt, (int)stringsSize);

            for (long at = offset; at + entry <= offset + size; at += entry)
            {
                var symbol = span.Slice((int)at, 24);
                if ((symbol[4] & 0xF) != Function) continue;
                ulong value = U64(symbol, 8);
                if (value == 0) continue;
                int nameAt = (int)U32(symbol, 0);
                if (nameAt >= names8.Length) continue;
                var rest = names8[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
