/*
 * Converts one JSON value to an int according to its token type, and writes it back as a number,
 * so a price read as "250" is saved as 250. DataJson's settings do not register it, so it acts
 * only where it is attached.
 */
using System.Globalization;
using Newtonsoft.Json;

namespace Nettlerun.Game.Core;

/// <summary>Reads an integer given either as a number or as text holding one (the catalogue stores prices as text); writes a number.</summary>
public sealed class IntFromTextConverter : JsonConverter<int>
{
    public override int ReadJson(JsonReader reader, Type objectType, int existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Integer:
                // A long outside the int range raises OverflowException instead of wrapping.
                return Convert.ToInt32(reader.Value, CultureInfo.InvariantCulture);
            case JsonToken.String:
                var text = ((string?)reader.Value)?.Trim();
                // Accepts a sign but no separators or decimals: " 250 " gives 250, while "1,000"
                // and "2.5" throw below.
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
                throw new JsonSerializationException($"\"{text}\" is not an integer text at {reader.Path}.");
            case JsonToken.Null:
                // An explicit null becomes 0 and does not keep the existing value.
                return 0;
            default:
                throw new JsonSerializationException($"Unexpected {reader.TokenType} for an integer at {reader.Path}.");
        }
    }

    public override void WriteJson(JsonWriter writer, int value, JsonSerializer serializer) => writer.WriteValue(value);
}
