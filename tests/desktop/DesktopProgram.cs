using System.Diagnostics;
using System.Text;

namespace Statuefall.Desktop.Tests;

/// <summary>Runs the built statuefall program as its own process, the way a player starts it.</summary>
public static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public override string ToString() => $"exit code {ExitCode}\n--- output ---\n{Output}\n--- errors ---\n{Errors}";
    }

    /// <summary>The program: beside this test assembly, else in the desktop project's own output.</summary>
    public static string ProgramPath()
    {
        string here = AppContext.BaseDirectory;
        string beside = Path.Combine(here, "statuefall.dll");
        if (File.Exists(beside) && File.Exists(Path.Combine(here, "statuefall.runtimeconfig.json"))) return beside;
        string configuration = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string built = Path.Combine(RepositoryRoot(), "src", "desktop", "bin", configuration, "net10.0", "statuefall.dll");
        if (File.Exists(built)) return built;
        throw new FileNotFoundException($"The statuefall program was not found beside the tests ({beside}) nor at {built}; build src/desktop first.");
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "content.md"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository (with content/content.md) was not found above the tests.");
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>
    /// The program with arguments, on a display (none: DISPLAY and WAYLAND_DISPLAY removed), reading the
    /// repository's content, with environment variables set (or removed, for none), its output read back.
    /// </summary>
    private static ProcessStartInfo StartInfo(string? display, IReadOnlyDictionary<string, string?>? environment, string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath());
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display != null) start.Environment["DISPLAY"] = display;
        else
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        start.Environment["STATUEFALL_CONTENT"] = Path.Combine(RepositoryRoot(), "content");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return start;
    }

    /// <summary>
    /// Starts the program in a window on a display, for a scripted player to drive (the caller stops it); what
    /// it writes on its output and its log (all of it: the program runs with --verbose) is added to
    /// <paramref name="output"/> as it comes.
    /// </summary>
    public static Process StartInWindow(string display, StringBuilder output, params string[] args)
    {
        var process = Process.Start(StartInfo(display, null, [.. args, "--verbose"])) ?? throw new InvalidOperationException("The program could not be started.");
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Runs the program with arguments and a display (none: DISPLAY removed) and waits for it.</summary>
    public static Result Run(string? display, TimeSpan timeout, params string[] args) =>
        Run(display, timeout, null, args);

    /// <summary>As <see cref="Run(string?, TimeSpan, string[])"/>, with environment variables set (or removed, for none).</summary>
    public static Result Run(string? display, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var running = Running.Start(display, environment, args);
        return running.Wait(timeout);
    }

    /// <summary>The program started in the background, for tests that act on it while it runs.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly Task<string> output, errors;
        private readonly string[] args;

        private Running(Process process, string[] args)
        {
            this.process = process;
            this.args = args;
            output = process.StandardOutput.ReadToEndAsync();
            errors = process.StandardError.ReadToEndAsync();
        }

        public int Id => process.Id;

        public bool HasExited => process.HasExited;

        public static Running Start(string? display, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
            new(Process.Start(StartInfo(display, environment, args)) ?? throw new InvalidOperationException("The program could not be started."), args);

        public Result Wait(TimeSpan timeout)
        {
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                throw new TimeoutException($"statuefall {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s.\n{errors.Result}");
            }
            process.WaitForExit();
            return new Result(process.ExitCode, output.Result, errors.Result);
        }

        /// <summary>Sends a POSIX signal (15 SIGTERM, 1 SIGHUP, 9 SIGKILL).</summary>
        public void Signal(int signal)
        {
            if (kill(process.Id, signal) != 0) throw new InvalidOperationException($"kill({process.Id}, {signal}) failed");
        }

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            process.Dispose();
        }
    }
}
