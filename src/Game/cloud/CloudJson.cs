using Newtonsoft.Json;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Cloud;

/// <summary>
/// Moves cloud records to and from JSON text by key name: the save layer's rules (missing keys keep their
/// default, unknown keys are ignored, ISO 8601 UTC dates), written compact.
/// </summary>
public static class CloudJson
{
    private static readonly JsonSerializer serializer = Create();

    public static string Serialize<T>(T value)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        serializer.Serialize(text, value, typeof(T));
        return text.ToString();
    }

    /// <summary>Throws <see cref="JsonException"/> when the text is not an object of that record.</summary>
    public static T Deserialize<T>(string json) where T : struct
    {
        using var text = new StringReader(json);
        using var reader = new JsonTextReader(text);
        var value = serializer.Deserialize<T?>(reader);
        return value ?? throw new JsonSerializationException($"The text holds no {typeof(T).Name}.");
    }

    private static JsonSerializer Create()
    {
        var settings = DataJson.CreateSettings();
        settings.Formatting = Formatting.None;
        return JsonSerializer.Create(settings);
    }
}
