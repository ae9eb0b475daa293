/*
 * Registers the game on a headless engine, then fails with every problem ContentCheck reports, one
 * to a line.
 */
using Statuefall.Platform;

namespace Statuefall.Tests;

public sealed class ContentFilesTests
{
    [Fact]
    public void Every_content_file_loads_without_unknown_fields_or_broken_references()
    {
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        var problems = ContentCheck.CheckAll();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
