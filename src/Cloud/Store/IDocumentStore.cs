using System.Text.Json.Nodes;

namespace Nettlerun.Cloud;

/// <summary>
/// Where documents are kept, with no notion of callers: the service checks access in front of it. Versions are
/// store-wide commit numbers that only grow for any one document; listeners hear committed changes only.
/// </summary>
internal interface IDocumentStore : IDisposable
{
    ICloudClock Clock { get; }

    Task<DocumentSnapshot> GetAsync(string collection, string id);

    Task<QuerySnapshot> GetCollectionAsync(string collection);

    Task<QuerySnapshot> QueryAsync(string collection, string field, object value);

    Task<long> SetAsync(string collection, string id, JsonObject data);

    Task<long> SetJsonAsync(string collection, string id, string json);

    Task<long> UpdateAsync(string collection, string id, IReadOnlyDictionary<string, JsonNode?> fields);

    Task DeleteAsync(string collection, string id);

    Task<string> AddAsync(string collection, JsonObject data);

    /// <summary>Commits the writes only when every document read still has the version it was read at.</summary>
    Task<bool> TryCommitAsync(IReadOnlyDictionary<(string Collection, string Id), long> reads, IReadOnlyList<PendingWrite> writes);

    /// <summary>Takes one use of a counted document atomically; the count never goes below 0.</summary>
    Task<ClaimOutcome> ClaimAsync(string collection, string id, string field);

    /// <summary>
    /// Gives the document a text field value that no other document of the collection holds in any letter case,
    /// deciding and writing in one transaction; false, and nothing written, when another holds it.
    /// </summary>
    Task<bool> ClaimUniqueTextAsync(string collection, string id, string field, string value);

    /// <summary>
    /// A claim (or, without a collection, only the mark) that the ledger entry allows once: in one transaction the
    /// entry is written, the use taken, or both undone; an existing entry refuses without taking a use.
    /// </summary>
    Task<ClaimOutcome> ClaimOnceAsync(string? collection, string? id, string? field, string ledgerCollection, string ledgerId, JsonObject ledgerEntry);

    ListenerRegistration ListenDocument(string collection, string id, SerialDispatcher dispatcher, Action<DocumentSnapshot> onNext, Action<CloudException>? onError);

    ListenerRegistration ListenCollection(string collection, SerialDispatcher dispatcher, Action<QuerySnapshot> onNext, Action<CloudException>? onError);

    /// <summary>The account a campaign entry belongs to: the player that held its public id when the entry got it.</summary>
    Task<string?> OwnerOfEntryAsync(string collection, string id);
}
