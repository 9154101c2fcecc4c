using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud;

/// <summary>One document as read at one moment; absent documents have no JSON.</summary>
public sealed class DocumentSnapshot
{
    internal DocumentSnapshot(string collection, string id, string? json, long version)
    {
        Collection = collection;
        Id = id;
        Json = json;
        Version = version;
    }

    public string Collection { get; }

    public string Id { get; }

    public bool Exists => Json is not null;

    /// <summary>The document as compact JSON text whose keys are the field names.</summary>
    public string? Json { get; }

    /// <summary>Store-wide commit number of this version; later writes always carry larger numbers.</summary>
    public long Version { get; }

    /// <summary>A fresh copy of the fields, or none when the document does not exist.</summary>
    public JsonObject? ToJsonObject() => Json is null ? null : JsonNode.Parse(Json)!.AsObject();

    public string? GetString(string field)
    {
        var node = ToJsonObject()?[field];
        return node is JsonValue value && value.TryGetValue(out string? text) ? text : null;
    }

    public long? GetLong(string field)
    {
        var node = ToJsonObject()?[field];
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
        {
            return null;
        }
        return value.TryGetValue(out long number) ? number : null;
    }
}
