using System.Globalization;
using Newtonsoft.Json;

namespace Nettlerun.Game.Core;

/// <summary>
/// The one JSON form of the saved and downloaded records: keys in declaration order, indented output,
/// nulls written and read as absent, missing keys keep the constructor's value, unknown keys ignored,
/// date-times as ISO 8601 in UTC.
/// </summary>
public static class DataJson
{
    private static readonly JsonSerializer serializer = JsonSerializer.Create(CreateSettings());

    public static JsonSerializerSettings CreateSettings() => new()
    {
        Formatting = Formatting.Indented,
        NullValueHandling = NullValueHandling.Include,
        // Replace, not reuse: an explicit null or a new list must not merge into the constructor's list.
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.Utc,
        // Date-like texts in string members stay texts; date-time members still parse them.
        DateParseHandling = DateParseHandling.None,
        FloatFormatHandling = FloatFormatHandling.String,
        Culture = CultureInfo.InvariantCulture,
    };

    public static string Serialize<T>(T value) where T : class
    {
        using var text = new StringWriter(new System.Text.StringBuilder(16 * 1024), CultureInfo.InvariantCulture);
        serializer.Serialize(text, value, typeof(T));
        return text.ToString();
    }

    /// <summary>Parses the text into a new record; throws <see cref="JsonException"/> when it does not parse or is not an object.</summary>
    public static T Deserialize<T>(string json) where T : class, new()
    {
        using var text = new StringReader(json);
        using var reader = new JsonTextReader(text);
        var value = serializer.Deserialize<T>(reader);
        return value ?? throw new JsonSerializationException($"The text holds no {typeof(T).Name}.");
    }
}
