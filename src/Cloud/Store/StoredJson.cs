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
        var node = JsonNode.Parse(json, null, DocumentOptions) ?? throw new JsonException("The text is JSON null.");
        return node.ToJsonString(SqliteDocumentStore.JsonOptions);
    }

    /// <summary>Parser settings of every document text: a key given twice would make the document unreadable later.</summary>
    internal static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    /// <summary>
    /// Is the UTF-8 text exactly one JSON object, with no key twice in any object? Checks what the parser would,
    /// without building the document.
    /// </summary>
    internal static bool IsObject(ReadOnlySpan<byte> utf8)
    {
        var names = ArrayPool<long>.Shared.Rent(256);
        var open = ArrayPool<int>.Shared.Rent(DocumentOptions.MaxDepth + 1);
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = DocumentOptions.MaxDepth });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }
            // The keys of the objects still open, as (start, length) in the text; each open container remembers
            // where its keys begin (-1 for an array).
            var count = 0;
            var depth = 0;
            open[0] = 0;
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        open[++depth] = count;
                        break;
                    case JsonTokenType.StartArray:
                        open[++depth] = -1;
                        break;
                    case JsonTokenType.EndObject:
                        count = open[depth];
                        depth--;
                        break;
                    case JsonTokenType.EndArray:
                        depth--;
                        break;
                    case JsonTokenType.PropertyName:
                        if (reader.ValueIsEscaped)
                        {
                            // Escaped keys compare only once unescaped: leave those texts to the parser.
                            return ParsesWithoutDuplicates(utf8);
                        }
                        var start = (int)reader.TokenStartIndex + 1;
                        var name = reader.ValueSpan;
                        for (var i = open[depth]; i < count; i++)
                        {
                            var seen = names[i];
                            if ((int)seen == name.Length && utf8.Slice((int)(seen >> 32), name.Length).SequenceEqual(name))
                            {
                                return false;
                            }
                        }
                        if (count == names.Length)
                        {
                            var larger = ArrayPool<long>.Shared.Rent(names.Length * 2);
                            names.AsSpan(0, count).CopyTo(larger);
                            ArrayPool<long>.Shared.Return(names);
                            names = larger;
                        }
                        names[count++] = ((long)start << 32) | (uint)name.Length;
                        break;
                }
                if (depth < 0)
                {
                    // The top object has closed: nothing may follow it.
                    return !reader.Read();
                }
            }
            return false;
        }
        catch (JsonException)
        {
            return false;
        }
        finally
        {
            ArrayPool<long>.Shared.Return(names);
            ArrayPool<int>.Shared.Return(open);
        }
    }

    private static bool ParsesWithoutDuplicates(ReadOnlySpan<byte> utf8)
    {
        try
        {
            using var document = JsonDocument.Parse(utf8.ToArray(), DocumentOptions);
            return document.RootElement.ValueKind == JsonValueKind.Object;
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
