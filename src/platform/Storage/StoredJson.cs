using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Statuefall.Platform;

/// <summary>
/// Reading and writing the JSON texts that progress stores keep in the settings store. Writing is compact
/// (no white space) with texts escaped as JSON requires. Reading never throws: a text that is not a JSON
/// object is reported in the log, kept aside under its key + ".damaged" so nothing is lost for good, and
/// removed from its key so the store starts afresh; a member of the wrong kind is reported and skipped,
/// the other members being read as usual.
/// </summary>
public static class StoredJson
{
    public const string DamagedSuffix = ".damaged";

    private static readonly JsonSerializerOptions CompactOptions = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>The compact text of a JSON tree.</summary>
    public static string Write(JsonNode node) => node.ToJsonString(CompactOptions);

    /// <summary>Parses a text as a JSON object without touching any store; false (with the reason) when it is not one.</summary>
    public static bool TryParseObject(string text, out JsonObject obj, out string problem)
    {
        obj = null!;
        try
        {
            var node = JsonNode.Parse(text, NodeOptions, DocumentOptions);
            if (node is JsonObject o) { obj = o; problem = ""; return true; }
            problem = node == null ? "it is empty" : "it is not a JSON object";
            return false;
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// The JSON object stored as text under a key of the settings store; none when the key is absent or its
    /// text is damaged. A damaged text is logged as an error, kept under key + ".damaged" and deleted from the
    /// key (the caller then goes on as if it had never been stored).
    /// </summary>
    public static JsonObject? ReadObject(string key, string what)
    {
        if (!Settings.HasKey(key)) return null;
        return ParseOrSetAside(key, Settings.GetString(key), what);
    }

    /// <summary>Parses a text that was stored under a key; a damaged one is set aside as <see cref="ReadObject"/> does.</summary>
    public static JsonObject? ParseOrSetAside(string key, string text, string what)
    {
        if (TryParseObject(text, out var obj, out var problem)) return obj;
        SetAside(key, text, what, problem);
        return null;
    }

    /// <summary>Keeps a damaged stored text under key + ".damaged", removes it from its key and logs why.</summary>
    public static void SetAside(string key, string text, string what, string problem)
    {
        Settings.SetString(key + DamagedSuffix, text);
        Settings.DeleteKey(key);
        Log.Error($"The stored {what} under \"{key}\" could not be read ({problem}); it was kept under \"{key}{DamagedSuffix}\" and the {what} starts from its defaults.");
    }

    // ---- members ----

    /// <summary>Sets the field to the member's number with the fraction dropped (towards zero); false when absent or not a number.</summary>
    public static bool ReadInt(JsonObject obj, string member, ref int field, string key)
    {
        if (!TryNumber(obj, member, key, out double d)) return false;
        field = TruncateToInt(d);
        return true;
    }

    public static bool ReadLong(JsonObject obj, string member, ref long field, string key)
    {
        if (!TryNumber(obj, member, key, out double d)) return false;
        d = Math.Truncate(d);
        field = d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
        return true;
    }

    public static bool ReadFloat(JsonObject obj, string member, ref float field, string key)
    {
        if (!TryNumber(obj, member, key, out double d)) return false;
        field = (float)d;
        return true;
    }

    public static bool ReadBool(JsonObject obj, string member, ref bool field, string key)
    {
        if (!obj.TryGetPropertyValue(member, out var node)) return false;
        if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
        {
            field = v.GetValueKind() == JsonValueKind.True;
            return true;
        }
        WrongKind(member, key, "true or false");
        return false;
    }

    public static bool ReadString(JsonObject obj, string member, ref string field, string key)
    {
        if (!obj.TryGetPropertyValue(member, out var node)) return false;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            field = v.GetValue<string>();
            return true;
        }
        WrongKind(member, key, "a text");
        return false;
    }

    /// <summary>The member as an object; none when absent, null or of another kind (the last is logged).</summary>
    public static JsonObject? GetObject(JsonObject obj, string member, string key)
    {
        if (!obj.TryGetPropertyValue(member, out var node) || node == null) return null;
        if (node is JsonObject o) return o;
        WrongKind(member, key, "an object");
        return null;
    }

    /// <summary>The member as an array; none when absent, null or of another kind (the last is logged).</summary>
    public static JsonArray? GetArray(JsonObject obj, string member, string key)
    {
        if (!obj.TryGetPropertyValue(member, out var node) || node == null) return null;
        if (node is JsonArray a) return a;
        WrongKind(member, key, "a list");
        return null;
    }

    /// <summary>A node's number, if it is one.</summary>
    public static bool TryGetNumber(JsonNode? node, out double value)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            value = v.GetValue<double>();
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>A node's text, if it is one.</summary>
    public static bool TryGetString(JsonNode? node, out string value)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            value = v.GetValue<string>();
            return true;
        }
        value = "";
        return false;
    }

    /// <summary>A node's boolean, if it is one.</summary>
    public static bool TryGetBool(JsonNode? node, out bool value)
    {
        var kind = node is JsonValue v ? v.GetValueKind() : JsonValueKind.Undefined;
        value = kind == JsonValueKind.True;
        return kind is JsonValueKind.True or JsonValueKind.False;
    }

    public static int TruncateToInt(double d)
    {
        d = Math.Truncate(d);
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }

    private static bool TryNumber(JsonObject obj, string member, string key, out double value)
    {
        value = 0;
        if (!obj.TryGetPropertyValue(member, out var node)) return false;
        if (TryGetNumber(node, out value)) return true;
        WrongKind(member, key, "a number");
        return false;
    }

    /// <summary>Logs a member that is not of the expected kind; it keeps its default.</summary>
    public static void WrongKind(string member, string key, string expected) =>
        Log.Warning($"The member \"{member}\" of the stored text under \"{key}\" is not {expected}; it keeps its default.");
}
