using System.Globalization;
using Statuefall.Platform;

namespace Statuefall.SoundFiles;

/// <summary>
/// Writes the sound recipes of the content as WAV files, to listen to them while making or changing them (the
/// game itself makes its sounds from the recipes and needs no files). One line per clip tells its group, its
/// length and its loudest sample.
/// </summary>
public static class Program
{
    private const string Usage =
        "statuefall-sounds [--out DIR] [NAME ...]\n" +
        "  --out   the folder the WAV files go to (default: statuefall-sounds in the system's temporary folder)\n" +
        "  NAME    only these clips, or every clip of these groups (default: every recipe under content/Sounds)";

    public static int Main(string[] args)
    {
        string? output = null;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    if (args[i].StartsWith('-'))
                    {
                        Console.Error.WriteLine($"statuefall-sounds: unknown option '{args[i]}'\n{Usage}");
                        return 2;
                    }
                    names.Add(args[i]);
                    break;
            }
        }
        output = Path.GetFullPath(output ?? Path.Combine(Path.GetTempPath(), "statuefall-sounds"));
        Directory.CreateDirectory(output);

        int written = 0, failed = 0;
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in Resources.PathsUnder(AudioClip.Folder))
        {
            string clipName = path[(path.LastIndexOf('/') + 1)..];
            string group = GroupOf(clipName);
            if (names.Count > 0 && !names.Contains(clipName) && !names.Contains(group)) continue;
            found.Add(clipName);
            found.Add(group);
            try
            {
                var clip = Resources.LoadAsset<AudioClip>(path) ?? throw new FileNotFoundException(path);
                var samples = clip.Samples;
                float peak = 0f;
                foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
                File.WriteAllBytes(Path.Combine(output, clip.Name + ".wav"), clip.ToWav());
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{clip.Name,-32} group={group,-28} seconds={clip.Length,7:0.000} peak={peak:0.000}{(clip.IsLoop ? " loop" : "")}"));
                written++;
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"statuefall-sounds: {e.Message}");
                failed++;
            }
        }
        foreach (var name in names)
            if (!found.Contains(name))
            {
                Console.Error.WriteLine($"statuefall-sounds: there is no clip or group '{name}'");
                failed++;
            }
        Console.WriteLine($"wrote {written} files to {output}{(failed > 0 ? $", {failed} failed" : "")}");
        return failed > 0 ? 1 : 0;
    }

    /// <summary>The sound group of a clip, as the game's sound manager forms it: the name up to its last "_".</summary>
    private static string GroupOf(string clipName)
    {
        int underscore = clipName.LastIndexOf('_');
        return underscore >= 0 ? clipName[..underscore] : clipName;
    }
}
