using System.ComponentModel;
using System.Diagnostics;
using Statuefall.Platform;

namespace Statuefall.Desktop;

/// <summary>
/// Opens addresses with the desktop's own opener (xdg-open): the checked address is its one argument, no shell
/// is involved, and the game never waits for it. An opener that cannot be started, or that ends saying it
/// failed, marks the request failed (from the opener's own thread when it ends later), so the game can tell
/// the player where the page lies.
/// </summary>
public sealed class DesktopAddressOpener : IAddressOpener
{
    public const string DefaultProgram = "xdg-open";

    /// <summary>The opener run (the desktop's own unless another is given, as tests do).</summary>
    public string Program { get; }

    public DesktopAddressOpener(string program = DefaultProgram) => Program = program;

    public void Open(Uri address, AddressRequest request)
    {
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        Process? process;
        try { process = Process.Start(start); }
        catch (Win32Exception e)
        {
            request.Fail($"the desktop's opener ({Program}) could not be started: {e.Message}");
            return;
        }
        if (process == null)
        {
            request.Fail($"the desktop's opener ({Program}) did not start");
            return;
        }
        // Its output is of no use to the game, but a full pipe must never hold it up.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            try
            {
                if (process.ExitCode != 0) request.Fail($"the desktop's opener ({Program}) ended with code {process.ExitCode}");
            }
            finally { process.Dispose(); }
        };
    }
}
