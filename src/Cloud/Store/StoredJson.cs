using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud;

/// <summary>
/// The text form in which the store keeps a document: compact JSON as the store's own writer puts it. A text
/// already in that form is stored as given, so callers that produce it skip a parse and a rewrite.
/// </summary>
public static class StoredJson
{
    /// <summary>
    /// True when rewriting the text through the store's writer could not change it: no whitespace between tokens,
    /// only printable ASCII and no escapes (the one place where writers choose differently). The text need not be valid.
    /// </summary>
    public static bool IsStoredForm(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var text = json.AsSpan();
        if (text.IndexOfAnyExceptInRange(' ', '~') >= 0 || text.Contains('\\'))
        {
            return false;
        }
        // Without escapes a quote always opens or closes a string; a space outside one is formatting.
        var inString = false;
        var at = 0;
        while (true)
        {
            var next = text[at..].IndexOfAny('"', ' ');
            if (next < 0)
            {
                return true;
            }
            at += next;
            if (text[at] == ' ' && !inString)
            {
                return false;
            }
            if (text[at] == '"')
            {
                inString = !inString;
            }
            at++;
        }
    }

    /// <summary>The text in the store's form, as writing its parsed object would give; throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static string ToStoredForm(string json)
    {
        if (IsStoredForm(json))
        {
            return json;
        }
        var node = JsonNode.Parse(json) ?? throw new JsonException("The text is JSON null.");
        return node.ToJsonString(SqliteDocumentStore.JsonOptions);
    }

    /// <summary>Is the UTF-8 text exactly one JSON object? Checks structure only, as the parser would.</summary>
    internal static bool IsObject(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 64 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    internal static byte[] RentUtf8(string json, out int length)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        length = Encoding.UTF8.GetBytes(json, buffer);
        return buffer;
    }
}
