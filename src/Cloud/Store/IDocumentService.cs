using System.Text.Json.Nodes;

namespace Nettlerun.Cloud;

/// <summary>
/// The document store as a service for many callers, each checked against the access rules. The embedded
/// SQLite service is one implementation; a network service for many devices can be another.
/// Every operation completes with its result or a <see cref="CloudException"/>.
/// </summary>
public interface IDocumentService : IDisposable
{
    Task<DocumentSnapshot> GetAsync(CallerIdentity caller, string collection, string id);

    Task<QuerySnapshot> GetCollectionAsync(CallerIdentity caller, string collection);

    /// <summary>Documents whose field equals the value exactly (text, whole number, number or flag).</summary>
    Task<QuerySnapshot> QueryAsync(CallerIdentity caller, string collection, string field, object value);

    Task SetAsync(CallerIdentity caller, string collection, string id, JsonObject data);

    /// <summary>Writes the whole document from JSON object text and answers the version it was committed at.</summary>
    Task<long> SetJsonAsync(CallerIdentity caller, string collection, string id, string json);

    /// <summary>Changes the named top-level fields of an existing document and leaves the rest.</summary>
    Task UpdateAsync(CallerIdentity caller, string collection, string id, IReadOnlyDictionary<string, JsonNode?> fields);

    Task DeleteAsync(CallerIdentity caller, string collection, string id);

    /// <summary>Adds a document under a new id chosen by the store and answers that id.</summary>
    Task<string> AddAsync(CallerIdentity caller, string collection, JsonObject data);

    /// <summary>Runs the body, which reads then writes; retried when a document it read changed, at most maxAttempts times.</summary>
    Task<T> RunTransactionAsync<T>(CallerIdentity caller, Func<DocumentTransaction, Task<T>> body, int maxAttempts = 5);

    /// <summary>A first snapshot on attach, then one per committed change, delivered through the given context.</summary>
    ListenerRegistration ListenDocument(CallerIdentity caller, string collection, string id, SynchronizationContext? context, Action<DocumentSnapshot> onNext, Action<CloudException>? onError = null);

    ListenerRegistration ListenCollection(CallerIdentity caller, string collection, SynchronizationContext? context, Action<QuerySnapshot> onNext, Action<CloudException>? onError = null);

    /// <summary>Yes or no: does any player have this name (exact match)? Exposes no document.</summary>
    Task<bool> IsPlayerNameTakenAsync(CallerIdentity caller, string playerName);

    /// <summary>
    /// Renames the caller's own player document when no other player has the name in any letter case; the check
    /// and the write are one atomic step. False, and nothing written, when the name is taken.
    /// </summary>
    Task<bool> ClaimPlayerNameAsync(CallerIdentity caller, string playerName);

    /// <summary>Yes or no: does any player have this public user id? Exposes no document.</summary>
    Task<bool> IsPublicUserIdTakenAsync(CallerIdentity caller, string userId);

    /// <summary>Takes one use of a promotional code atomically: MaxClaim above 0 drops by one, 0 refuses, below 0 is unlimited.</summary>
    Task<ClaimOutcome> ClaimCodeAsync(CallerIdentity caller, string codeDocumentId);

    /// <summary>
    /// The same claim, once per account: the store records the caller's account with the use it takes, in the
    /// same transaction, and refuses that account any later claim of the code (AlreadyClaimed, no use taken).
    /// </summary>
    Task<ClaimOutcome> ClaimCodeOnceAsync(CallerIdentity caller, string codeDocumentId);

    /// <summary>A one-time gift: true the first time the caller's account claims the key, false ever after.</summary>
    Task<bool> ClaimGiftOnceAsync(CallerIdentity caller, string giftKey);

    /// <summary>The store's clock, which the game uses as a trusted "now".</summary>
    Task<DateTime> GetServerTimeAsync();

    /// <summary>The admin identity of the upload tools, for the key configured in settings; refused otherwise.</summary>
    CallerIdentity SignInAdmin(string key);
}
