/*
 * Puts name checks and access rules in front of an IDocumentStore. A typical call runs inside
 * Guard, checks its names, passes an AccessRules verdict to Require, which logs and throws on
 * refusal, and only then touches the store. Campaign lists need more than AccessRules can tell, so
 * CanQueryAsync, CanWriteAsync and OwnEntries read the store to match the player's public id and
 * the entry's owner. Listeners report a refusal through their error callback instead of throwing,
 * and transactions apply the same rules to each read and write before a commit is tried.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud;

/// <summary>The document service: access rules in front of a store (the embedded SQLite one, or the shared server's).</summary>
public sealed class DocumentService : IDocumentService, IDisposable
{
    private readonly IDocumentStore store;
    private readonly ICloudLog log;
    /// <summary>
    /// Holds only the SHA-256 digest of the admin key; null makes SignInAdmin refuse whatever key
    /// is given.
    /// </summary>
    private readonly byte[]? adminKeyHash;

    /// <param name="databasePath">The SQLite file; created when missing.</param>
    /// <param name="adminKey">The upload tools' key from settings; none means no admin can sign in.</param>
    public DocumentService(string databasePath, string? adminKey, ICloudClock? clock = null, ICloudLog? log = null)
    {
        this.log = log ?? NullCloudLog.Instance;
        store = new SqliteDocumentStore(databasePath, clock ?? SystemCloudClock.Instance, this.log);
        adminKeyHash = string.IsNullOrEmpty(adminKey) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(adminKey));
    }

    /// <summary>The same rules over another store; the service owns it from now on.</summary>
    internal DocumentService(IDocumentStore store, string? adminKey, ICloudLog? log = null)
    {
        this.log = log ?? NullCloudLog.Instance;
        this.store = store;
        adminKeyHash = string.IsNullOrEmpty(adminKey) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(adminKey));
    }

    /// <summary>
    /// The cast holds only when the service runs on the SQLite store; with another IDocumentStore
    /// it throws InvalidCastException.
    /// </summary>
    internal SqliteDocumentStore Store => (SqliteDocumentStore)store;

    public CallerIdentity SignInAdmin(string key)
    {
        if (adminKeyHash is null || string.IsNullOrEmpty(key))
        {
            throw Denied("admin sign-in");
        }
        // Hashing brings both sides to 32 bytes, so the fixed-time comparison takes the same time
        // wherever they differ and whatever the length of the given key.
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        if (!CryptographicOperations.FixedTimeEquals(given, adminKeyHash))
        {
            throw Denied("admin sign-in");
        }
        return CallerIdentity.Admin;
    }

    public Task<DocumentSnapshot> GetAsync(CallerIdentity caller, string collection, string id) => Guard(async () =>
    {
        // Checks sit inside the guarded lambda, so a bad argument reaches the caller as a
        // CloudException in the returned task, not as an exception thrown by the call itself.
        CheckNames(collection, id);
        Require(AccessRules.CanRead(caller, collection, id), caller, "read", collection);
        return await store.GetAsync(collection, id).ConfigureAwait(false);
    });

    public Task<QuerySnapshot> GetCollectionAsync(CallerIdentity caller, string collection) => Guard(async () =>
    {
        DocumentNames.CheckCollection(collection);
        Require(AccessRules.CanList(caller, collection), caller, "list", collection);
        return await store.GetCollectionAsync(collection).ConfigureAwait(false);
    });

    public Task<QuerySnapshot> QueryAsync(CallerIdentity caller, string collection, string field, object value) => Guard(async () =>
    {
        DocumentNames.CheckCollection(collection);
        DocumentNames.CheckField(field);
        ArgumentNullException.ThrowIfNull(value);
        Require(await CanQueryAsync(caller, collection, field, value).ConfigureAwait(false), caller, "query", collection);
        var found = await store.QueryAsync(collection, field, value).ConfigureAwait(false);
        // Matching the public id does not prove ownership, so a player's campaign result is cut
        // down to the entries its account owns. The admin gets the full result.
        return caller.IsPlayer && AccessRules.KindOf(collection) == CollectionKind.CampaignList
            ? await OwnEntries(caller, found).ConfigureAwait(false)
            : found;
    });

    public Task SetAsync(CallerIdentity caller, string collection, string id, JsonObject data) => Guard(async () =>
    {
        CheckNames(collection, id);
        ArgumentNullException.ThrowIfNull(data);
        var incomingUserId = data[AccessRules.PublicUserIdField];
        // A set replaces the whole document, so it counts as changing the public id even when the
        // field is absent. A campaign entry sent without the player's id is therefore refused.
        Require(await CanWriteAsync(caller, collection, id, PendingWriteKind.Set, incomingUserId, true).ConfigureAwait(false), caller, "write", collection);
        await store.SetAsync(collection, id, data).ConfigureAwait(false);
        return true;
    });

    public Task<long> SetJsonAsync(CallerIdentity caller, string collection, string id, string json) => Guard(async () =>
    {
        CheckNames(collection, id);
        ArgumentNullException.ThrowIfNull(json);
        // Callers that the plain rules already allow skip the parse, and their text goes to the
        // store as given.
        if (!AccessRules.CanWrite(caller, collection, id))
        {
            // Only a campaign entry may still be written, and its rule reads the incoming public id.
            var data = SqliteDocumentStore.ParseObject(json);
            Require(await CanWriteAsync(caller, collection, id, PendingWriteKind.Set, data[AccessRules.PublicUserIdField], true).ConfigureAwait(false), caller, "write", collection);
        }
        return await store.SetJsonAsync(collection, id, json).ConfigureAwait(false);
    });

    public Task UpdateAsync(CallerIdentity caller, string collection, string id, IReadOnlyDictionary<string, JsonNode?> fields) => Guard(async () =>
    {
        CheckNames(collection, id);
        ArgumentNullException.ThrowIfNull(fields);
        foreach (var key in fields.Keys)
        {
            DocumentNames.CheckField(key);
        }
        // Only an update that names the public id field counts as changing it. Naming it with a
        // null value counts too, and CanWriteAsync then refuses a player's campaign update.
        var changesUserId = fields.TryGetValue(AccessRules.PublicUserIdField, out var incomingUserId);
        Require(await CanWriteAsync(caller, collection, id, PendingWriteKind.Update, incomingUserId, changesUserId).ConfigureAwait(false), caller, "update", collection);
        await store.UpdateAsync(collection, id, fields).ConfigureAwait(false);
        return true;
    });

    public Task DeleteAsync(CallerIdentity caller, string collection, string id) => Guard(async () =>
    {
        CheckNames(collection, id);
        // Uses the plain rule without the campaign exception, so a player cannot delete even its
        // own campaign entry, and append-only documents cannot be deleted by the admin either.
        Require(AccessRules.CanWrite(caller, collection, id), caller, "delete", collection);
        await store.DeleteAsync(collection, id).ConfigureAwait(false);
        return true;
    });

    public Task<string> AddAsync(CallerIdentity caller, string collection, JsonObject data) => Guard(async () =>
    {
        DocumentNames.CheckCollection(collection);
        ArgumentNullException.ThrowIfNull(data);
        Require(AccessRules.CanAdd(caller, collection), caller, "add to", collection);
        return await store.AddAsync(collection, data).ConfigureAwait(false);
    });

    /// <summary>
    /// Runs the body against a new DocumentTransaction on each attempt and commits its reads and
    /// writes together. The body may run several times, so it should have no effects outside the
    /// transaction. Exceptions it throws leave unchanged and are not retried.
    /// </summary>
    public async Task<T> RunTransactionAsync<T>(CallerIdentity caller, Func<DocumentTransaction, Task<T>> body, int maxAttempts = 5)
    {
        ArgumentNullException.ThrowIfNull(body);
        // Zero or a negative count still gives one attempt, and 100 is cut to 25.
        var attempts = Math.Clamp(maxAttempts, 1, 25);
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            var transaction = new DocumentTransaction(
                (collection, id) => GetAsync(caller, collection, id),
                (collection, id, kind) => CheckTransactionWrite(caller, collection, id, kind));
            var result = await body(transaction).ConfigureAwait(false);
            // False means that the commit conflicted: the result is dropped and the next attempt
            // reads everything again.
            if (await Guard(() => store.TryCommitAsync(transaction.Reads, transaction.Writes)).ConfigureAwait(false))
            {
                return result;
            }
            // Back off a little, longer each time, so racing writers spread out.
            await Task.Delay(Random.Shared.Next(1, 4) * attempt).ConfigureAwait(false);
        }
        throw new CloudException(CloudErrorCode.Aborted, "The transaction kept conflicting and was given up after " + attempts + " attempts.");
    }

    public ListenerRegistration ListenDocument(CallerIdentity caller, string collection, string id, SynchronizationContext? context, Action<DocumentSnapshot> onNext, Action<CloudException>? onError = null)
    {
        // A missing callback throws directly to the caller, unlike the name and permission errors
        // below, which go to onError.
        ArgumentNullException.ThrowIfNull(onNext);
        var dispatcher = new SerialDispatcher(context, log);
        try
        {
            CheckNames(collection, id);
            Require(AccessRules.CanRead(caller, collection, id), caller, "listen to", collection);
        }
        catch (CloudException ex)
        {
            return Refused(dispatcher, ex, onError);
        }
        return store.ListenDocument(collection, id, dispatcher, onNext, onError);
    }

    public ListenerRegistration ListenCollection(CallerIdentity caller, string collection, SynchronizationContext? context, Action<QuerySnapshot> onNext, Action<CloudException>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(onNext);
        var dispatcher = new SerialDispatcher(context, log);
        try
        {
            DocumentNames.CheckCollection(collection);
            Require(AccessRules.CanList(caller, collection), caller, "listen to", collection);
        }
        catch (CloudException ex)
        {
            return Refused(dispatcher, ex, onError);
        }
        return store.ListenCollection(collection, dispatcher, onNext, onError);
    }

    public Task<bool> IsPlayerNameTakenAsync(CallerIdentity caller, string playerName) =>
        IsPlayerFieldTakenAsync(caller, AccessRules.PlayerNameField, playerName);

    public Task<bool> IsPublicUserIdTakenAsync(CallerIdentity caller, string userId) =>
        IsPlayerFieldTakenAsync(caller, AccessRules.PublicUserIdField, userId);

    public Task<bool> ClaimPlayerNameAsync(CallerIdentity caller, string playerName) => Guard(async () =>
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(playerName);
        // The admin is refused as well, since its identity has no account id and so no player
        // document to rename.
        Require(caller.IsPlayer && caller.AccountId is not null, caller, "rename in", CollectionNames.Player);
        return await store.ClaimUniqueTextAsync(CollectionNames.Player, caller.AccountId!, AccessRules.PlayerNameField, playerName).ConfigureAwait(false);
    });

    public Task<ClaimOutcome> ClaimCodeAsync(CallerIdentity caller, string codeDocumentId) => Guard(async () =>
    {
        CheckNames(CollectionNames.RedemptionCode, codeDocumentId);
        // Admin and players may both claim here. No ledger entry is written, so this path does not
        // tell whether an account has claimed the code before.
        Require(caller.IsPlayer || caller.IsAdmin, caller, "claim in", CollectionNames.RedemptionCode);
        return await store.ClaimAsync(CollectionNames.RedemptionCode, codeDocumentId, AccessRules.MaxClaimField).ConfigureAwait(false);
    });

    public Task<ClaimOutcome> ClaimCodeOnceAsync(CallerIdentity caller, string codeDocumentId) => Guard(async () =>
    {
        CheckNames(CollectionNames.RedemptionCode, codeDocumentId);
        // Only players pass, because the ledger mark is built from the account id, which the admin
        // does not have.
        Require(caller.IsPlayer, caller, "claim once in", CollectionNames.RedemptionCode);
        var mark = ClaimMark("code", codeDocumentId, caller.AccountId!);
        return await store.ClaimOnceAsync(CollectionNames.RedemptionCode, codeDocumentId, AccessRules.MaxClaimField, CollectionNames.ClaimLedger, mark.Id, mark.Entry).ConfigureAwait(false);
    });

    public Task<bool> ClaimGiftOnceAsync(CallerIdentity caller, string giftKey) => Guard(async () =>
    {
        ArgumentException.ThrowIfNullOrEmpty(giftKey);
        Require(caller.IsPlayer, caller, "claim a gift in", CollectionNames.ClaimLedger);
        var mark = ClaimMark("gift", giftKey, caller.AccountId!);
        // The three nulls stand for the counted document, its id and its count field: a gift has
        // none, so the ledger mark is all that is passed on. The gift key needs no id check, as it
        // is only hashed and stored as a value.
        var outcome = await store.ClaimOnceAsync(null, null, null, CollectionNames.ClaimLedger, mark.Id, mark.Entry).ConfigureAwait(false);
        return outcome.Granted;
    });

    // One ledger entry per (kind, key, account); the id is a digest so any key and account fit a document id.
    private (string Id, JsonObject Entry) ClaimMark(string kind, string key, string accountId)
    {
        // The hex digest has 64 characters, within the 128 allowed for an id. The same kind, key
        // and account give the same id, which is how a repeated claim is recognised; changing the
        // order, the separator or the kind words would stop earlier claims from matching.
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(kind + "\n" + key + "\n" + accountId));
        var entry = new JsonObject { ["Kind"] = kind, ["Key"] = key, ["Account"] = accountId, ["ClaimedAt"] = store.Clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture) };
        return (Convert.ToHexString(digest), entry);
    }

    public Task<DateTime> GetServerTimeAsync() => Task.FromResult(store.Clock.UtcNow);

    public void Dispose() => store.Dispose();

    private Task<bool> IsPlayerFieldTakenAsync(CallerIdentity caller, string field, string value) => Guard(async () =>
    {
        ArgumentNullException.ThrowIfNull(value);
        Require(caller.IsPlayer || caller.IsAdmin, caller, "check names in", CollectionNames.Player);
        // Queries the store directly, since players may not query the player collection through
        // QueryAsync. Only a yes or no goes back, never the matching documents.
        var matches = await store.QueryAsync(CollectionNames.Player, field, value).ConfigureAwait(false);
        return !matches.IsEmpty;
    });

    private async Task<bool> CanQueryAsync(CallerIdentity caller, string collection, string field, object value)
    {
        var kind = AccessRules.KindOf(collection);
        if (kind == CollectionKind.Catalogue || caller.IsAdmin)
        {
            return true;
        }
        if (!caller.IsPlayer)
        {
            return false;
        }
        // For players the field decides along with the kind: a redemption code can be looked up by
        // its code field but not by another. A player without a public id matches nothing in a
        // campaign list, because the value asked for is never null.
        return kind switch
        {
            CollectionKind.RedemptionCode => field == AccessRules.CodeField,
            // A player may ask only about its own address or its own public id.
            CollectionKind.OpenBetaList => field == AccessRules.EmailField && caller.Email is not null && value is string email && email == caller.Email,
            CollectionKind.CampaignList => field == AccessRules.PublicUserIdField && value is string userId && userId == await PublicUserIdOf(caller).ConfigureAwait(false),
            _ => false,
        };
    }

    /// <summary>
    /// Widens AccessRules.CanWrite by one case, a player rewriting its own campaign entry. The
    /// entry must exist, carry the player's current public id and belong to its account, and the
    /// new data must keep that id.
    /// </summary>
    private async Task<bool> CanWriteAsync(CallerIdentity caller, string collection, string id, PendingWriteKind kind, JsonNode? incomingUserId, bool changesUserId)
    {
        if (AccessRules.CanWrite(caller, collection, id))
        {
            return true;
        }
        if (!caller.IsPlayer || kind == PendingWriteKind.Delete || AccessRules.KindOf(collection) != CollectionKind.CampaignList)
        {
            return false;
        }
        // A campaign entry may be rewritten only by the player it names, and must keep naming that player.
        var own = await PublicUserIdOf(caller).ConfigureAwait(false);
        // Without this return, a null id would equal the id of an entry that has none, and the
        // comparison below would let it through.
        if (own is null)
        {
            return false;
        }
        var existing = await store.GetAsync(collection, id).ConfigureAwait(false);
        if (!existing.Exists || existing.GetString(AccessRules.PublicUserIdField) != own)
        {
            return false;
        }
        // Holding the id is not enough: the entry must have been this account's when it was given the id.
        if (await store.OwnerOfEntryAsync(collection, id).ConfigureAwait(false) != caller.AccountId)
        {
            return false;
        }
        // For a player whose id is "A7", an update that leaves the field out passes, and so does
        // one that sends "A7". Sending "B2", null or a number is refused.
        return !changesUserId || (incomingUserId is JsonValue value && value.TryGetValue(out string? text) && text == own);
    }

    /// <summary>A player's answer from a campaign list: only the entries its account owns.</summary>
    private async Task<QuerySnapshot> OwnEntries(CallerIdentity caller, QuerySnapshot found)
    {
        var own = new List<DocumentSnapshot>(found.Count);
        foreach (var entry in found.Documents)
        {
            // Costs one more store call for each entry found, made one after another.
            if (await store.OwnerOfEntryAsync(found.Collection, entry.Id).ConfigureAwait(false) == caller.AccountId)
            {
                own.Add(entry);
            }
        }
        // When nothing was filtered out, the store's own snapshot is passed on instead of a copy.
        return own.Count == found.Count ? found : new QuerySnapshot(found.Collection, own);
    }

    /// <summary>
    /// DocumentTransaction receives this as its write check. The kind only supplies the verb of the
    /// refusal message.
    /// </summary>
    private Task CheckTransactionWrite(CallerIdentity caller, string collection, string id, PendingWriteKind kind)
    {
        CheckNames(collection, id);
        // Campaign entries are only rewritten whole, outside transactions, where their owner is checked.
        Require(AccessRules.CanWrite(caller, collection, id), caller, kind.ToString().ToLowerInvariant(), collection);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Reads the player document from the store on each call, so a changed public id counts from
    /// the next check on. It goes around AccessRules, so callers must use the result for checks and
    /// not hand it out.
    /// </summary>
    private async Task<string?> PublicUserIdOf(CallerIdentity caller)
    {
        if (!caller.IsPlayer || caller.AccountId is null)
        {
            return null;
        }
        var player = await store.GetAsync(CollectionNames.Player, caller.AccountId).ConfigureAwait(false);
        return player.GetString(AccessRules.PublicUserIdField);
    }

    /// <summary>
    /// Lets a refused listen call return a normal registration instead of throwing. There is no
    /// store listener behind it, so its removal action is empty.
    /// </summary>
    private ListenerRegistration Refused(SerialDispatcher dispatcher, CloudException error, Action<CloudException>? onError)
    {
        log.Write(CloudLogLevel.Warning, error.Message);
        var registration = new ListenerRegistration(_ => { });
        if (onError is not null)
        {
            // The posted action does not look at the registration, so the error still arrives
            // although the registration is removed below, before it is returned.
            dispatcher.Post(() => onError(error));
        }
        registration.Remove();
        return registration;
    }

    private static void CheckNames(string collection, string id)
    {
        DocumentNames.CheckCollection(collection);
        DocumentNames.CheckId(id);
    }

    /// <summary>
    /// Each refused rule ends here. The log line names the caller through its ToString, which masks
    /// a player's account id, while the exception carries only the action and the collection.
    /// </summary>
    private void Require(bool allowed, CallerIdentity caller, string action, string collection)
    {
        if (allowed)
        {
            return;
        }
        var error = Denied(action + " " + collection);
        log.Write(CloudLogLevel.Warning, "Refused " + caller + ": " + action + " " + collection);
        throw error;
    }

    private static CloudException Denied(string what) => new(CloudErrorCode.PermissionDenied, "Permission denied: " + what + ".");

    // Turns stray failures into the store's one error type so callers handle a single kind.
    private static async Task<T> Guard<T>(Func<Task<T>> work)
    {
        try
        {
            return await work().ConfigureAwait(false);
        }
        catch (CloudException)
        {
            // Errors of the store's own type keep their code, so PermissionDenied or Aborted is
            // not turned into Unavailable below.
            throw;
        }
        catch (ArgumentException ex)
        {
            // Also covers ArgumentNullException and the other types derived from
            // ArgumentException, such as those thrown by the ThrowIfNull checks.
            throw new CloudException(CloudErrorCode.InvalidArgument, ex.Message, ex);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or ObjectDisposedException)
        {
            // Exception types outside this filter, such as a cancellation, pass through unchanged.
            // The cause is kept as the inner exception.
            throw new CloudException(CloudErrorCode.Unavailable, "The store failed: " + ex.Message, ex);
        }
    }
}
