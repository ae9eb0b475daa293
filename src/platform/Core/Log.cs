using System.Text;

namespace Statuefall.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The diagnostic log. It can be switched off (the main menu does so at start-up); switching it off
/// silences information and warnings, while errors and caught exceptions are always written, so a
/// maintainer still sees what went wrong.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static readonly List<Action<LogLevel, string>> Listeners = new();

    public static bool Enabled { get; set; } = true;

    /// <summary>Also write to standard error (on by default; the headless summary keeps standard output clean).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The least level written to standard error (the program shows warnings and errors there, everything with --verbose).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled && level != LogLevel.Error) return;
        lock (Gate)
        {
            if (ToConsole && level >= ConsoleLevel) Console.Error.WriteLine(Prefix(level) + message);
            file?.WriteLine(Prefix(level) + message);
            for (int i = 0; i < Listeners.Count; i++) Listeners[i](level, message);
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "",
    };

    /// <summary>
    /// Sends every line to a file as well (private to the user), replacing any earlier file. With
    /// <paramref name="startAfresh"/> the file's earlier contents are kept as path + ".1" and it starts empty;
    /// otherwise lines are appended.
    /// </summary>
    public static void OpenFile(string path, bool startAfresh = false)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            if (startAfresh && File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            file = new StreamWriter(DataFolder.OpenPrivateAppend(path), new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    public static void AddListener(Action<LogLevel, string> listener) { lock (Gate) Listeners.Add(listener); }

    public static void RemoveListener(Action<LogLevel, string> listener) { lock (Gate) Listeners.Remove(listener); }

    /// <summary>Collects log lines while in use; for tests.</summary>
    public sealed class Capture : IDisposable
    {
        private readonly Action<LogLevel, string> listener;
        public List<(LogLevel Level, string Message)> Lines { get; } = new();

        public Capture()
        {
            listener = (l, m) => Lines.Add((l, m));
            AddListener(listener);
        }

        public bool Contains(string fragment) => Lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));

        public void Dispose() => RemoveListener(listener);
    }
}
