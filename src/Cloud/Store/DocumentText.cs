using System.Buffers;
using System.Text;
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud;

/// <summary>
/// The text a store keeps for a document: its compact form with every server timestamp filled in, no larger than
/// the store's limit. Shared by the stores so that each keeps exactly what the other would.
/// </summary>
internal static class DocumentText
{
    public static string FromObject(JsonObject data, ICloudClock clock)
    {
        var json = data.ToJsonString(SqliteDocumentStore.JsonOptions);
        // Walking the tree materialises every node; only a text that names the marker can hold one.
        if (json.Contains(ServerValue.TimestampMarker, StringComparison.Ordinal))
        {
            ServerValue.Resolve(data, ServerValue.FormatTimestamp(clock.UtcNow));
            json = data.ToJsonString(SqliteDocumentStore.JsonOptions);
        }
        return CheckSize(json);
    }

    /// <summary>A text in the stored form is kept as given once checked; any other is stored as its parsed object would be.</summary>
    public static string FromJson(string json, ICloudClock clock)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!StoredJson.IsStoredForm(json) || json.Contains(ServerValue.TimestampMarker, StringComparison.Ordinal))
        {
            return FromObject(SqliteDocumentStore.ParseObject(json), clock);
        }
        var buffer = StoredJson.RentUtf8(json, out var length);
        try
        {
            if (!StoredJson.IsObject(buffer.AsSpan(0, length)))
            {
                throw new CloudException(CloudErrorCode.InvalidArgument, "A document is a JSON object.");
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return CheckSize(json);
    }

    private static string CheckSize(string json)
    {
        if (Encoding.UTF8.GetByteCount(json) > SqliteDocumentStore.MaxDocumentBytes)
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "The document is larger than 1 MiB.");
        }
        return json;
    }
}
