using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Nettlerun.Server;

/// <summary>
/// What the jsonb column keeps of a document: its top-level fields, each scalar as written and each object or array
/// as an empty one. Equality queries, claims and the unique indexes compare only top-level scalars, so they answer
/// exactly as over the whole document, while PostgreSQL parses a few hundred bytes instead of a whole player save.
/// </summary>
internal static class LookupFields
{
    /// <summary>The fields of a checked document text (one JSON object) as JSON text.</summary>
    public static string Of(string json)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(json, buffer);
            return Of(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static string Of(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 64 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A document is a JSON object.");
        }
        var fields = new StringBuilder("{");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (fields.Length > 1)
            {
                fields.Append(',');
            }
            // A name's or string's raw text lies between its quotes, escapes and all, so each slice stays valid JSON.
            AppendRaw(fields, utf8.Slice((int)reader.TokenStartIndex, reader.ValueSpan.Length + 2));
            fields.Append(':');
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    reader.Skip();
                    fields.Append("{}");
                    break;
                case JsonTokenType.StartArray:
                    reader.Skip();
                    fields.Append("[]");
                    break;
                case JsonTokenType.String:
                    AppendRaw(fields, utf8.Slice((int)reader.TokenStartIndex, reader.ValueSpan.Length + 2));
                    break;
                default:
                    AppendRaw(fields, reader.ValueSpan);
                    break;
            }
        }
        return fields.Append('}').ToString();
    }

    private static void AppendRaw(StringBuilder text, ReadOnlySpan<byte> utf8)
    {
        Span<char> chars = utf8.Length <= 256 ? stackalloc char[utf8.Length] : new char[utf8.Length];
        var count = Encoding.UTF8.GetChars(utf8, chars);
        text.Append(chars[..count]);
    }
}
