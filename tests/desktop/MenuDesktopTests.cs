/*
 * Checks the font and the address opener that the desktop gives the menus. The font test reads the
 * character map straight from the font file and holds it, together with WindowFont.Covers, against
 * each character of the language files. The opener tests start a small script in place of the
 * desktop's opener and look at the file it writes or at the state of the AddressRequest. The tests
 * share no state, and each script's folder is deleted when its test ends.
 */
using System.Text.Json;
using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// What the desktop adds to the menus: a font that draws every letter of every language, and the opener of
/// addresses (one argument to the desktop's opener, no shell, nothing waited for).
/// </summary>
public sealed class MenuDesktopTests
{
    private static string Content => Path.Combine(DesktopProgram.RepositoryRoot(), "content");

    /// <summary>The letters the font file has glyphs for, read from its character map (formats 4 and 12).</summary>
    private static HashSet<int> FontLetters(string file)
    {
        var data = File.ReadAllBytes(file);
        // Font files store numbers with the high byte first: the bytes 01 02 give 258. U32 widens
        // to long before shifting, so a large value does not turn negative.
        int U16(int at) => (data[at] << 8) | data[at + 1];
        long U32(int at) => ((long)U16(at) << 16) | (uint)U16(at + 2);
        int tables = U16(4), cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The table directory follows a 12-byte header with 16 bytes per table: the tag comes
            // first and the table's offset 8 bytes into the entry.
            int entry = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(data, entry, 4) == "cmap") cmap = (int)U32(entry + 8);
        }
        Assert.True(cmap >= 0, "the font has no character map");
        var letters = new HashSet<int>();
        int count = U16(cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
            int sub = cmap + (int)U32(cmap + 8 + 8 * i);
            // Only Unicode (0) and Windows (3) subtables are read. Letters from all of them go
            // into one set, so a letter found in any one counts.
            if (platform != 3 && platform != 0) continue;
            int format = U16(sub);
            if (format == 4)
            {
                int segments = U16(sub + 6) / 2;
                // Format 4 keeps four parallel arrays with one 16-bit value per segment. The extra
                // 2 skips the padding between the ends and the starts.
                int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
                for (int s = 0; s < segments; s++)
                {
                    int end = U16(ends + 2 * s), start = U16(starts + 2 * s), delta = U16(deltas + 2 * s), offset = U16(offsets + 2 * s);
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // With offset 0 the glyph is the code plus delta, modulo 65536: code 65
                        // with delta 65507 gives 36. Otherwise offset counts bytes from its own
                        // place in the array to the glyph list. Glyph 0 means that the letter is
                        // missing.
                        int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(offsets + 2 * s + offset + 2 * (c - start));
                        if (offset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                        if (glyph != 0) letters.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                long groups = U32(sub + 12);
                for (int g = 0; g < groups; g++)
                {
                    long start = U32(sub + 16 + 12 * g), end = U32(sub + 20 + 12 * g);
                    for (long c = start; c <= end; c++) letters.Add((int)c);
                }
            }
            _ = encoding;
        }
        return letters;
    }

    [Fact]
    public void The_window_font_draws_every_letter_of_every_language()
    {
        var inFont = FontLetters(Path.Combine(Content, "Fonts", WindowFont.FileName));
        // Two known letters show that the map was really read, before its gaps are blamed on the
        // languages.
        Assert.Contains('A', inFont);
        Assert.Contains('ß', inFont);
        var problems = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "Text"), "*.json"))
        {
            // System.Text.Json leaves out public fields unless IncludeFields is set.
            var table = JsonSerializer.Deserialize<LanguageTable>(File.ReadAllText(file), new JsonSerializerOptions { IncludeFields = true })!;
            foreach (var text in table.terms.Values.Append(table.title))
                for (int i = 0; i < text.Length; i++)
                {
                    int c = char.ConvertToUtf32(text, i);
                    // A character beyond U+FFFF takes two chars. The second must be skipped, as
                    // ConvertToUtf32 throws when started on it.
                    if (char.IsSurrogatePair(text, i)) i++;
                    if (c == '\n') continue;
                    // The two messages separate a letter the window does not load from one the
                    // font file cannot draw. A space needs no glyph.
                    if (!WindowFont.Covers(c)) problems.Add($"{Path.GetFileName(file)}: U+{c:X4} '{char.ConvertFromUtf32(c)}' is not loaded into the window's font");
                    else if (c != ' ' && !inFont.Contains(c)) problems.Add($"{Path.GetFileName(file)}: U+{c:X4} '{char.ConvertFromUtf32(c)}' has no glyph in {WindowFont.FileName}");
                }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>
    /// OUT in the body becomes the path of the output file. The caller deletes the folder.
    /// </summary>
    private static (string Script, string Output) FakeOpener(string body)
    {
        string folder = Path.Combine(Path.GetTempPath(), "statuefall-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string output = Path.Combine(folder, "arguments");
        string script = Path.Combine(folder, "opener");
        File.WriteAllText(script, "#!/bin/sh\n" + body.Replace("OUT", output) + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return (script, output);
    }

    /// <summary>
    /// Polls for up to 20 s and asks once more at the end, so a result that arrives at the deadline
    /// still counts.
    /// </summary>
    private static bool Eventually(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done() && DateTime.UtcNow < deadline) Thread.Sleep(20);
        return done();
    }

    [Fact]
    public void The_opener_gets_the_address_as_its_one_argument_and_nothing_of_it_reaches_a_shell()
    {
        // Writes the number of arguments, then each on its own line. The finished file is moved
        // into place, so the waiting test cannot read half of it.
        var (script, output) = FakeOpener("printf '%s\\n' \"$#\" \"$@\" > OUT.part && mv OUT.part OUT");
        try
        {
            // A shell given this text would run parts of it, and the touch would leave a file
            // named pwned; both folders where it could land are checked below.
            var uri = new Uri("https://example.org/a;touch${IFS}pwned&b=$(id)|x`id`");
            var request = new AddressRequest(uri.AbsoluteUri);
            new DesktopAddressOpener(script).Open(uri, request);
            Assert.True(Eventually(() => File.Exists(output)), "the opener never ran");
            var lines = File.ReadAllLines(output);
            Assert.Equal(new[] { "1", uri.AbsoluteUri }, lines);
            Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(script)!, "pwned")));
            Assert.False(File.Exists("pwned"));
            // Gives the opener's exit time to be noticed before the request is checked for
            // failure.
            Thread.Sleep(100);
            Assert.False(request.Failed);
        }
        finally { Directory.Delete(Path.GetDirectoryName(script)!, true); }
    }

    [Fact]
    public void An_opener_that_fails_or_is_missing_marks_the_request_and_the_game_does_not_wait()
    {
        // The one-second sleep makes waiting visible: an Open that waited for the script would
        // exceed the 0.8 s limit. It also means the failure can only show up later, through
        // Eventually.
        var (script, _) = FakeOpener("sleep 1; exit 4");
        try
        {
            var request = new AddressRequest("https://example.org/");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            new DesktopAddressOpener(script).Open(new Uri("https://example.org/"), request);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(0.8), $"the game waited {clock.Elapsed.TotalSeconds:0.00} s for the opener");
            Assert.False(request.Failed);
            Assert.True(Eventually(() => request.Failed));
            Assert.Contains("code 4", request.Problem);
        }
        finally { Directory.Delete(Path.GetDirectoryName(script)!, true); }

        // A program that cannot be started is known at once, so Failed must be set when Open
        // returns, without polling.
        var missing = new AddressRequest("https://example.org/");
        new DesktopAddressOpener("/nonexistent/statuefall-opener").Open(new Uri("https://example.org/"), missing);
        Assert.True(missing.Failed);
        Assert.Contains("could not be started", missing.Problem);
    }
}
