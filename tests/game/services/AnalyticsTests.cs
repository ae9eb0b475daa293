/*
 * Checks how reports made through VarnakAnalytics reach the plugged-in service, and what happens
 * when that service refuses, throws or cannot write. The first three tests use ServiceTestHost,
 * whose recording fake keeps what it is handed, and the file test swaps in a LocalAnalyticsService
 * once that host is built. The last test uses a plain HeadlessHost to see which service
 * GameBoot.Register sets up by itself. VarnakAnalytics.Service is static, so each test has to
 * leave it cleared: ServiceTestHost does so in Dispose, the last test by hand.
 */
using System.Text.Json;
using Statuefall.Platform;

namespace Statuefall.Tests.Services;

public sealed class AnalyticsTests
{
    [Fact]
    public void The_forms_send_the_name_with_no_table_an_increment_or_the_given_table()
    {
        using var t = new ServiceTestHost();
        VarnakAnalytics.ReportEvent("Play Classic");
        VarnakAnalytics.ReportEvent("Level Completed", "service-event-id");
        VarnakAnalytics.ReportEvent("Gems", "service-event-id", 12);
        VarnakAnalytics.ReportEvent("Open Chest", new Dictionary<string, object>(), null);

        Assert.Equal(new[] { "Play Classic", "Level Completed", "Gems", "Open Chest" }, t.Analytics.Names.ToArray());
        // Null and empty are kept apart here: the first two forms hand over no table, while the
        // last passes on the caller's empty one as it is.
        Assert.Null(t.Analytics.Events[0].Data);
        Assert.Null(t.Analytics.Events[1].Data);
        // The plain number 12 arrives wrapped in a table under the key "increment".
        Assert.Equal(new Dictionary<string, object> { ["increment"] = 12 }, t.Analytics.Events[2].Data);
        Assert.Empty(t.Analytics.Events[3].Data!);
    }

    [Fact]
    public void A_call_without_an_event_name_sends_nothing()
    {
        using var t = new ServiceTestHost();
        VarnakAnalytics.ReportEvent(null, "service-event-id", 5);
        VarnakAnalytics.ReportEvent(null);
        Assert.Empty(t.Analytics.Events);
        // A missing name is skipped silently, so it must not show up as a logged failure either.
        Assert.DoesNotContain(t.Logs.Lines, l => l.Message.Contains("Analytics"));
    }

    [Fact]
    public void A_refusal_is_logged_and_an_error_of_the_service_never_reaches_the_caller()
    {
        using var t = new ServiceTestHost();
        t.Analytics.Answer = AnalyticsResult.NotReady;
        VarnakAnalytics.ReportEvent("Award Stars");
        Assert.True(t.Logs.Contains("Analytics fail: Award Stars - NotReady"));

        t.Analytics.Throw = new InvalidOperationException("service down");
        var thrown = Record.Exception(() => VarnakAnalytics.ReportEvent("Award Stars", "id", 3));
        Assert.Null(thrown);
        // A refusal comes back as a result, but an exception has to be caught on the way and
        // logged at Error level with its message.
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("service down"));

        // A store that reports along the way goes on after the failure.
        LootBoxData.AwardStars(2);
        Assert.Equal(4, LootBoxData.GetCurrentStars());
    }

    [Fact]
    public void The_local_service_appends_one_json_line_per_event_and_an_unwritable_file_only_logs()
    {
        var dir = Path.Combine(Path.GetTempPath(), "statuefall-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var t = new ServiceTestHost();
            var file = Path.Combine(dir, LocalAnalyticsService.FileName);
            // The test does not create the folder, so the service has to do it before its first
            // append.
            VarnakAnalytics.Service = new LocalAnalyticsService(file);
            VarnakAnalytics.ReportEvent("Purchase Skin", new Dictionary<string, object> { ["skin"] = "archerFrost", ["cost"] = 400 }, null);
            VarnakAnalytics.ReportEvent("Play Tournament");

            var lines = File.ReadAllLines(file);
            Assert.Equal(2, lines.Length);
            using (var first = JsonDocument.Parse(lines[0]))
            {
                Assert.Equal("Purchase Skin", first.RootElement.GetProperty("event").GetString());
                Assert.Equal("archerFrost", first.RootElement.GetProperty("data").GetProperty("skin").GetString());
                Assert.Equal(400, first.RootElement.GetProperty("data").GetProperty("cost").GetInt32());
                Assert.Equal("2026-01-01T12:00:00.000Z", first.RootElement.GetProperty("time").GetString());
            }
            // Without a table the "data" property is left out of the line altogether, not written
            // as null.
            using (var second = JsonDocument.Parse(lines[1]))
                Assert.False(second.RootElement.TryGetProperty("data", out _));

            // A folder where the file should be cannot be appended to.
            VarnakAnalytics.Service = new LocalAnalyticsService(dir);
            Assert.Null(Record.Exception(() => VarnakAnalytics.ReportEvent("Play Classic")));
            Assert.True(t.Logs.Contains("Analytics fail: Play Classic - Failed"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void With_the_settings_in_a_file_the_analytics_log_lies_beside_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "statuefall-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new FileSettingsStore(Path.Combine(dir, "settings.json"));
            using var host = new HeadlessHost(new HostOptions { Settings = store });
            GameBoot.Register(host.Engine);
            VarnakAnalytics.ReportEvent("Play Classic");
            Assert.Single(File.ReadAllLines(Path.Combine(dir, LocalAnalyticsService.FileName)));
        }
        finally
        {
            // The host was disposed on leaving the try block, but the static service would still
            // point into the folder deleted next.
            VarnakAnalytics.Service = null;
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
