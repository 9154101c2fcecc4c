/*
 * Lets a document ask for the commit time by holding a placeholder object, and converts such times
 * to and from text. Timestamp makes the placeholder; before storing, Resolve walks the tree and
 * puts the formatted time in its place. TryParseTimestamp reads the text back.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud;

/// <summary>Values the store fills in at commit; timestamps are stored as ISO 8601 UTC text.</summary>
public static class ServerValue
{
    internal const string TimestampMarker = "$serverTimestamp";

    /// <summary>A placeholder replaced by the store's commit time.</summary>
    public static JsonObject Timestamp() => new() { [TimestampMarker] = true };

    public static string FormatTimestamp(DateTime utc) =>
        DateTime.SpecifyKind(utc.ToUniversalTime(), DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    public static bool TryParseTimestamp(string? text, out DateTime utc)
    {
        // Text without an offset is taken as UTC and one with an offset is converted, so
        // 12:00+02:00 becomes 10:00 UTC.
        var ok = DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return ok;
    }

    /// <summary>
    /// Exactly one key, with the value true; an object with a second key is ordinary data.
    /// </summary>
    internal static bool IsTimestampMarker(JsonNode? node) =>
        node is JsonObject obj && obj.Count == 1 && obj[TimestampMarker] is JsonValue v && v.TryGetValue(out bool b) && b;

    /// <summary>Replaces every placeholder, nested ones included, with the commit time.</summary>
    internal static void Resolve(JsonNode? node, string timestamp)
    {
        switch (node)
        {
            case JsonObject obj:
                // The keys are listed first, since assigning to obj while enumerating it would
                // throw.
                foreach (var key in obj.Select(p => p.Key).ToList())
                {
                    if (IsTimestampMarker(obj[key]))
                    {
                        obj[key] = timestamp;
                        continue;
                    }
                    Resolve(obj[key], timestamp);
                }
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    if (IsTimestampMarker(array[i]))
                    {
                        array[i] = timestamp;
                        continue;
                    }
                    Resolve(array[i], timestamp);
                }
                break;
        }
    }
}
