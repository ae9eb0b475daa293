using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY, else a virtual X server started for the run (and
/// stopped after it). The server picks a free display number itself and tells it on its standard output, so
/// two test runs on one machine never share or kill each other's display. Without a display and without the
/// Xvfb program the tests fail and say what to install.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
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

        string xvfb = FindProgram("Xvfb") ?? throw new InvalidOperationException(
            "No display: DISPLAY is unset and the Xvfb program is not installed. Install the xvfb package " +
            "(apt-get install -y xvfb) to run the real-window tests.");
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -displayfd 1: listen on the first free display number and write it to standard output.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb could not be started.");
        var number = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        server.OutputDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data)) number.TrySetResult(e.Data.Trim());
        };
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
        };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!number.Task.IsCompleted)
        {
            if (server.HasExited)
            {
                string said;
                lock (errors) said = errors.ToString().Trim();
                throw new InvalidOperationException($"Xvfb stopped at once (exit code {server.ExitCode}): {said}");
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Xvfb did not tell its display number within 30 s.");
            Thread.Sleep(20);
        }
        Name = ":" + number.Task.Result;
        var socket = "/tmp/.X11-unix/X" + number.Task.Result;
        while (!Listening(socket))
        {
            if (server.HasExited) throw new InvalidOperationException($"Xvfb {Name} stopped at once (exit code {server.ExitCode}).");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Xvfb {Name} did not come up within 30 s.");
            Thread.Sleep(20);
        }
    }

    private static bool Listening(string socketPath)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var probe = new System.Net.Sockets.Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(socketPath));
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
