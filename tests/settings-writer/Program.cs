using Statuefall.Platform;

namespace Statuefall.SettingsWriter;

/// <summary>
/// Saves the settings file given on the command line over and over until it is killed, telling on standard
/// output each step of the disk it begins and each save that is done. The kill test starts it, kills it at a
/// random moment and checks what is left on disk. Each save counts on from the counter it found.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.ToConsole = false;
        var store = new FileSettingsStore(args[0], new TellingFileSystem());
        if (store.Health.KeptAside.Count > 0)
        {
            Console.WriteLine("damaged " + string.Join(" | ", store.Health.KeptAside));
            return 1;
        }
        int counter = store.GetInt("counter");
        while (true)
        {
            counter++;
            store.SetInt("counter", counter);
            store.SetString("payload", Payload(counter));
            if (!store.Save())
            {
                Console.WriteLine("failed " + store.Health.SaveProblem);
                return 1;
            }
            Console.WriteLine("saved " + counter);
        }
    }

    /// <summary>A text long enough that writing it takes a while, made from the counter so a mixed file shows.</summary>
    public static string Payload(int counter) => string.Join(",", Enumerable.Repeat(counter, 6000));

    private sealed class TellingFileSystem : ISettingsFileSystem
    {
        private readonly RealFileSystem real = new();

        private static void Begin(string step, string path) => Console.WriteLine($"begin {step} {Path.GetFileName(path)}");

        public StoredFileKind KindOf(string path) => real.KindOf(path);
        public string ReadAllText(string path) => real.ReadAllText(path);

        public void WritePrivate(string path, string text)
        {
            Begin("write", path);
            real.WritePrivate(path, text);
        }

        public void Rename(string from, string to)
        {
            Begin("rename", from);
            real.Rename(from, to);
        }

        public void MoveAside(string from, string to)
        {
            Begin("move-aside", from);
            real.MoveAside(from, to);
        }

        public void FlushFolder(string folder)
        {
            Begin("flush", folder);
            real.FlushFolder(folder);
        }
    }
}
