using System.Globalization;
using System.Text.Json.Nodes;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>How an analytics service answers an event.</summary>
public enum AnalyticsResult { Ok, NotReady, Disabled, InvalidData, Failed }

/// <summary>An analytics service: custom events with an optional table of named values (whole numbers or texts).</summary>
public interface IAnalyticsService
{
    AnalyticsResult SendEvent(string eventName, IReadOnlyDictionary<string, object>? eventData);
}

/// <summary>
/// The one way the game counts things for its makers. It never fails towards its caller: a refusal of the
/// service is logged as "Analytics fail: ", and any error while sending is caught and logged. The
/// game-service event identifier that callers may pass along is accepted and never sent. Without a
/// service plugged in, events go nowhere.
/// </summary>
public static class VarnakAnalytics
{
    public static IAnalyticsService? Service { get; set; }

    /// <summary>Sends the event with its table (which may be empty); nothing when the name is none.</summary>
    public static void ReportEvent(string? customEventName, IReadOnlyDictionary<string, object>? eventData, string? gameServiceEventName)
    {
        if (customEventName == null) return;
        try
        {
            var service = Service;
            if (service == null) return;
            var result = service.SendEvent(customEventName, eventData);
            if (result != AnalyticsResult.Ok) Log.Warning("Analytics fail: " + customEventName + " - " + result);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Analytics event '" + customEventName + "'");
        }
    }

    /// <summary>Sends the event with one entry, "increment".</summary>
    public static void ReportEvent(string? customEventName, string? gameServiceEventName, int increment) =>
        ReportEvent(customEventName, new Dictionary<string, object> { ["increment"] = increment }, gameServiceEventName);

    /// <summary>Sends the event with no table.</summary>
    public static void ReportEvent(string? customEventName, string? gameServiceEventName) =>
        ReportEvent(customEventName, null, gameServiceEventName);

    /// <summary>Sends the event with no table.</summary>
    public static void ReportEvent(string? customEventName) => ReportEvent(customEventName, null, null);
}

/// <summary>
/// The analytics service of an offline run: every event becomes one JSON line appended to a log file
/// in the data folder: {"time": UTC time, "event": name, "data": {...}} ("data" only when a table was given).
/// A file that cannot be written answers <see cref="AnalyticsResult.Failed"/>.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.log";

    public LocalAnalyticsService(string filePath) => FilePath = filePath;

    public string FilePath { get; }

    public AnalyticsResult SendEvent(string eventName, IReadOnlyDictionary<string, object>? eventData)
    {
        var line = new JsonObject
        {
            ["time"] = WallClock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            ["event"] = eventName,
        };
        if (eventData != null)
        {
            var data = new JsonObject();
            foreach (var (key, value) in eventData)
            {
                switch (value)
                {
                    case int i: data[key] = i; break;
                    case long l: data[key] = l; break;
                    case float f: data[key] = f; break;
                    case double d: data[key] = d; break;
                    case bool b: data[key] = b; break;
                    case null: data[key] = null; break;
                    default: data[key] = Convert.ToString(value, CultureInfo.InvariantCulture); break;
                }
            }
            line["data"] = data;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir)) DataFolder.CreatePrivate(dir);
            using var file = DataFolder.OpenPrivateAppend(FilePath);
            file.Write(System.Text.Encoding.UTF8.GetBytes(StoredJson.Write(line) + "\n"));
            return AnalyticsResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The analytics log '{FilePath}' cannot be written: {e.Message}");
            return AnalyticsResult.Failed;
        }
    }
}

/// <summary>An analytics service for tests: records every event; the answer can be set.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public AnalyticsResult Answer { get; set; } = AnalyticsResult.Ok;

    /// <summary>When set, sending throws this (to test that failures never reach the caller).</summary>
    public Exception? Throw { get; set; }

    public List<(string Name, Dictionary<string, object>? Data)> Events { get; } = new();

    public AnalyticsResult SendEvent(string eventName, IReadOnlyDictionary<string, object>? eventData)
    {
        if (Throw != null) throw Throw;
        Events.Add((eventName, eventData == null ? null : new Dictionary<string, object>(eventData)));
        return Answer;
    }

    public List<string> Names
    {
        get
        {
            var names = new List<string>(Events.Count);
            foreach (var e in Events) names.Add(e.Name);
            return names;
        }
    }
}
