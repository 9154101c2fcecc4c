/*
 * Gathers what one transaction body reads and wants to write, without changing the store itself.
 * GetAsync fetches through the read delegate and notes the version it saw, while the write methods
 * consult checkWrite and then queue a PendingWrite. Reads and Writes are what a commit needs to
 * compare versions and apply the changes, so a body must finish reading before it queues its first
 * write.
 */
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud;

/// <summary>
/// The body's view of one transaction attempt: reads first, then buffered writes that commit
/// together only if nothing read has changed meanwhile.
/// </summary>
public sealed class DocumentTransaction
{
    private readonly Func<string, string, Task<DocumentSnapshot>> read;
    private readonly Func<string, string, PendingWriteKind, Task> checkWrite;
    private readonly Dictionary<(string Collection, string Id), long> reads = new();
    private readonly List<PendingWrite> writes = new();

    internal DocumentTransaction(
        Func<string, string, Task<DocumentSnapshot>> read,
        Func<string, string, PendingWriteKind, Task> checkWrite)
    {
        this.read = read;
        this.checkWrite = checkWrite;
    }

    internal IReadOnlyDictionary<(string Collection, string Id), long> Reads => reads;

    internal IReadOnlyList<PendingWrite> Writes => writes;

    public async Task<DocumentSnapshot> GetAsync(string collection, string id)
    {
        if (writes.Count > 0)
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "A transaction reads all its documents before it writes.");
        }
        var snapshot = await read(collection, id).ConfigureAwait(false);
        // An absent document is noted as 0, the value the commit compares for one that still does
        // not exist, so its creation meanwhile counts as a change.
        reads[(collection, id)] = snapshot.Exists ? snapshot.Version : 0;
        return snapshot;
    }

    public Task SetAsync(string collection, string id, JsonObject data) =>
        AddWrite(new PendingWrite(PendingWriteKind.Set, collection, id, data.DeepClone().AsObject(), null));

    public Task UpdateAsync(string collection, string id, IReadOnlyDictionary<string, JsonNode?> fields) =>
        AddWrite(new PendingWrite(PendingWriteKind.Update, collection, id, null, CopyFields(fields)));

    public Task DeleteAsync(string collection, string id) =>
        AddWrite(new PendingWrite(PendingWriteKind.Delete, collection, id, null, null));

    private async Task AddWrite(PendingWrite write)
    {
        // A check that throws leaves nothing queued.
        await checkWrite(write.Collection, write.Id, write.Kind).ConfigureAwait(false);
        writes.Add(write);
    }

    /// <summary>
    /// Deep copies, because a JsonNode can have only one parent and the caller may change its nodes
    /// before the commit.
    /// </summary>
    internal static Dictionary<string, JsonNode?> CopyFields(IReadOnlyDictionary<string, JsonNode?> fields)
    {
        var copy = new Dictionary<string, JsonNode?>(fields.Count, StringComparer.Ordinal);
        foreach (var pair in fields)
        {
            copy[pair.Key] = pair.Value?.DeepClone();
        }
        return copy;
    }
}
