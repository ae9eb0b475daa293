using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY, else a virtual X server started on :99 for the run
/// (and stopped after it). Without a display and without the Xvfb program the tests fail and say what to
/// install.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const string VirtualName = ":99";
    private const string Socket = "/tmp/.X11-unix/X99";
    private readonly Process? server;

    public string Name { get; }

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        Name = VirtualName;
        if (ServerAlreadyRunning()) return;

        string xvfb = FindProgram("Xvfb") ?? throw new InvalidOperationException(
            "No display: DISPLAY is unset and the Xvfb program is not installed. Install the xvfb package " +
            "(apt-get install -y xvfb) to run the real-window tests.");
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { VirtualName, "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb could not be started.");
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!Listening())
        {
            if (server.HasExited) throw new InvalidOperationException($"Xvfb {VirtualName} stopped at once (exit code {server.ExitCode}).");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Xvfb {VirtualName} did not come up within 15 s.");
            Thread.Sleep(50);
        }
    }

    /// <summary>An X server already listens on :99 (a socket left by a stopped one does not count).</summary>
    private static bool ServerAlreadyRunning() => Listening();

    private static bool Listening()
    {
        if (!File.Exists(Socket)) return false;
        try
        {
            using var probe = new System.Net.Sockets.Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(Socket));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static string? FindProgram(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private const int Terminate = 15;

    public void Dispose()
    {
        if (server == null) return;
        try
        {
            // Asked to stop, the server removes its socket and lock; only if it hangs is it killed.
            if (!server.HasExited) SendSignal(server.Id, Terminate);
            if (!server.WaitForExit(5000))
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
