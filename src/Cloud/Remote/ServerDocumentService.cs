/*
 * Translates document store calls into HTTP requests on one ServerConnection and turns the JSON
 * answers back into snapshots, ids, versions and claim results. Plain reads and writes are one
 * call each, listeners are handed to ServerListener, and a transaction collects its reads and
 * writes locally before sending them as one commit. Answers that cannot be parsed end as a
 * CloudException with code Unavailable, through Read here or Parse in the connection. No documents
 * are kept here; the admin key and the tokens belong to the connection, which is disposed together
 * with this service.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud;

/// <summary>
/// The document store of the shared server, seen through the same interface as the embedded one. The server
/// checks every request against the access rules as the account its token names; nothing here decides access.
/// </summary>
internal sealed class ServerDocumentService : IDocumentService
{
    private readonly ServerConnection server;

    public ServerDocumentService(ServerConnection server)
    {
        this.server = server;
    }

    public ServerConnection Connection => server;

    public CallerIdentity SignInAdmin(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new CloudException(CloudErrorCode.PermissionDenied, "Permission denied: admin sign-in.");
        }
        // Checked once with the server, so a wrong key fails here as it does with the embedded store.
        server.UseAdminKey(key);
        // Task.Run starts the request away from the caller's synchronization context, so blocking
        // here cannot deadlock with a continuation waiting for this thread. GetResult rethrows the
        // CloudException itself, not wrapped in an AggregateException.
        Task.Run(() => server.SendAsync(CallerIdentity.Admin, HttpMethod.Get, ServerApi.AdminCheck)).GetAwaiter().GetResult();
        return CallerIdentity.Admin;
    }

    public async Task<DocumentSnapshot> GetAsync(CallerIdentity caller, string collection, string id)
    {
        var text = await server.SendAsync(caller, HttpMethod.Get, ServerApi.DocumentQuery(ServerApi.Document, collection, id)).ConfigureAwait(false);
        return Read(text, element => ServerApi.ReadSnapshot(collection, element));
    }

    public async Task<QuerySnapshot> GetCollectionAsync(CallerIdentity caller, string collection)
    {
        var text = await server.SendAsync(caller, HttpMethod.Get, ServerApi.DocumentQuery(ServerApi.Collection, collection)).ConfigureAwait(false);
        return Read(text, element => ServerApi.ReadQuery(collection, element));
    }

    public async Task<QuerySnapshot> QueryAsync(CallerIdentity caller, string collection, string field, object value)
    {
        // The value is converted before anything is sent, so an unsupported type fails without a
        // request.
        var body = JsonSerializer.Serialize(new ServerApi.FieldValue(field, QueryValue(value)), ServerApi.Json);
        var text = await server.SendAsync(caller, HttpMethod.Post, ServerApi.DocumentQuery(ServerApi.Query, collection), body).ConfigureAwait(false);
        return Read(text, element => ServerApi.ReadQuery(collection, element));
    }

    /// <summary>
    /// Not async, so null data throws from the call itself and not through the task. The version
    /// that SetJsonAsync answers is dropped.
    /// </summary>
    public Task SetAsync(CallerIdentity caller, string collection, string id, JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return SetJsonAsync(caller, collection, id, data.ToJsonString(SqliteDocumentStore.JsonOptions));
    }

    /// <summary>
    /// Answers the version the server reports for the write. The size test is done in two steps
    /// because a UTF-16 char takes at most three bytes in UTF-8: for a limit of 1 MiB, up to
    /// 349,525 chars give at most 1,048,575 bytes and need no count. At 400,000 chars the bytes are
    /// counted: plain ASCII passes with 400,000, while three-byte characters come to 1,200,000 and
    /// are refused.
    /// </summary>
    public async Task<long> SetJsonAsync(CallerIdentity caller, string collection, string id, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Refused here, as the store would: a body past the server's limit may only show as a cut connection.
        if (json.Length > SqliteDocumentStore.MaxDocumentBytes / 3 && System.Text.Encoding.UTF8.GetByteCount(json) > SqliteDocumentStore.MaxDocumentBytes)
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "The document is larger than 1 MiB.");
        }
        var text = await server.SendAsync(caller, HttpMethod.Put, ServerApi.DocumentQuery(ServerApi.Document, collection, id), json).ConfigureAwait(false);
        return ServerConnection.Parse<ServerApi.VersionReply>(text).Version;
    }

    public async Task UpdateAsync(CallerIdentity caller, string collection, string id, IReadOnlyDictionary<string, JsonNode?> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var body = new JsonObject();
        foreach (var field in fields)
        {
            // A JsonNode can have only one parent, so a value still attached to the caller's
            // object would throw if it were assigned without cloning. A null value is sent as JSON
            // null and not left out.
            body[field.Key] = field.Value?.DeepClone();
        }
        await server.SendAsync(caller, HttpMethod.Patch, ServerApi.DocumentQuery(ServerApi.Document, collection, id), body.ToJsonString(SqliteDocumentStore.JsonOptions)).ConfigureAwait(false);
    }

    public Task DeleteAsync(CallerIdentity caller, string collection, string id) =>
        server.SendAsync(caller, HttpMethod.Delete, ServerApi.DocumentQuery(ServerApi.Document, collection, id));

    public async Task<string> AddAsync(CallerIdentity caller, string collection, JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var text = await server.SendAsync(caller, HttpMethod.Post, ServerApi.DocumentQuery(ServerApi.Collection, collection), data.ToJsonString(SqliteDocumentStore.JsonOptions)).ConfigureAwait(false);
        // No id goes out with the request; the new document's id is known only from this reply.
        return ServerConnection.Parse<ServerApi.IdReply>(text).Id;
    }

    /// <summary>The body runs here against the server's reads; its writes go to the server in one commit that checks those reads.</summary>
    public async Task<T> RunTransactionAsync<T>(CallerIdentity caller, Func<DocumentTransaction, Task<T>> body, int maxAttempts = 5)
    {
        ArgumentNullException.ThrowIfNull(body);
        // Keeps the loop between 1 and 25 rounds: 0 still gives one attempt, and 100 gives 25.
        var attempts = Math.Clamp(maxAttempts, 1, 25);
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            // Each attempt starts with an empty transaction, so reads from a refused commit are
            // not sent again and the body sees fresh documents.
            var transaction = new DocumentTransaction((collection, id) => GetAsync(caller, collection, id), CheckNames);
            // The body can run once per attempt, so effects it has outside the transaction may
            // repeat. It stands outside the try: an exception from it ends the call without a
            // commit or a retry.
            var result = await body(transaction).ConfigureAwait(false);
            try
            {
                // Sent even if the body wrote nothing; the result is returned only once this
                // succeeds. Aborted alone leads to another attempt, and other failures go straight
                // to the caller.
                await server.SendAsync(caller, HttpMethod.Post, ServerApi.Commit, JsonSerializer.Serialize(CommitOf(transaction), ServerApi.Json)).ConfigureAwait(false);
                return result;
            }
            catch (CloudException ex) when (ex.Code == CloudErrorCode.Aborted)
            {
            }
            // Back off a little, longer each time, so racing writers spread out.
            await Task.Delay(Random.Shared.Next(1, 4) * attempt).ConfigureAwait(false);
        }
        throw new CloudException(CloudErrorCode.Aborted, "The transaction kept conflicting and was given up after " + attempts + " attempts.");
    }

    public ListenerRegistration ListenDocument(CallerIdentity caller, string collection, string id, SynchronizationContext? context, Action<DocumentSnapshot> onNext, Action<CloudException>? onError = null)
    {
        // A null handler is refused before a stream is started. The listener works with raw JSON
        // elements, so the lambda below builds the snapshot before onNext sees it.
        ArgumentNullException.ThrowIfNull(onNext);
        return ServerListener.Start(server, caller, ServerApi.DocumentQuery(ServerApi.ListenDocument, collection, id), new SerialDispatcher(context, server.Log),
            element => onNext(ServerApi.ReadSnapshot(collection, element)), onError, dropRepeats: true);
    }

    public ListenerRegistration ListenCollection(CallerIdentity caller, string collection, SynchronizationContext? context, Action<QuerySnapshot> onNext, Action<CloudException>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(onNext);
        return ServerListener.Start(server, caller, ServerApi.DocumentQuery(ServerApi.ListenCollection, collection), new SerialDispatcher(context, server.Log),
            element => onNext(ServerApi.ReadQuery(collection, element)), onError, dropRepeats: false);
    }

    public Task<bool> IsPlayerNameTakenAsync(CallerIdentity caller, string playerName) => AskAsync(caller, ServerApi.NameTaken, playerName);

    public Task<bool> IsPublicUserIdTakenAsync(CallerIdentity caller, string userId) => AskAsync(caller, ServerApi.UserIdTaken, userId);

    public Task<bool> ClaimPlayerNameAsync(CallerIdentity caller, string playerName) => AskAsync(caller, ServerApi.NameClaim, playerName);

    public async Task<ClaimOutcome> ClaimCodeAsync(CallerIdentity caller, string codeDocumentId)
    {
        // Escaping keeps the id one query value: "a b&c" goes out as "a%20b%26c", where a bare "&"
        // would begin another parameter. Null becomes an empty id, because EscapeDataString throws
        // on null.
        var reply = await server.SendAsync<ServerApi.ClaimReply>(caller, HttpMethod.Post, ServerApi.Claim + "?" + ServerApi.IdParameter + "=" + Uri.EscapeDataString(codeDocumentId ?? "")).ConfigureAwait(false);
        return new ClaimOutcome(reply.Granted, reply.ClaimsLeft);
    }

    public async Task<ClaimOutcome> ClaimCodeOnceAsync(CallerIdentity caller, string codeDocumentId)
    {
        var reply = await server.SendAsync<ServerApi.ClaimReply>(caller, HttpMethod.Post, ServerApi.ClaimOnce + "?" + ServerApi.IdParameter + "=" + Uri.EscapeDataString(codeDocumentId ?? "")).ConfigureAwait(false);
        // Unlike ClaimCodeAsync, this also passes on the reply's AlreadyClaimed flag.
        return new ClaimOutcome(reply.Granted, reply.ClaimsLeft, reply.AlreadyClaimed);
    }

    public async Task<bool> ClaimGiftOnceAsync(CallerIdentity caller, string giftKey)
    {
        var reply = await server.SendAsync<ServerApi.Answer>(caller, HttpMethod.Post, ServerApi.GiftOnce + "?" + ServerApi.IdParameter + "=" + Uri.EscapeDataString(giftKey ?? "")).ConfigureAwait(false);
        return reply.Value;
    }

    public async Task<DateTime> GetServerTimeAsync()
    {
        var reply = await server.SendAsync<ServerApi.TimeReply>(CallerIdentity.Nobody, HttpMethod.Get, ServerApi.Time).ConfigureAwait(false);
        // Only labels the time as UTC and shifts nothing: 12:00 stays 12:00. Left unspecified, a
        // later ToUniversalTime would take it for local time and move it.
        return DateTime.SpecifyKind(reply.Utc, DateTimeKind.Utc);
    }

    /// <summary>
    /// Ends the connection for other holders too, since Connection hands out the same object.
    /// </summary>
    public void Dispose() => server.Dispose();

    /// <summary>
    /// Shared by the name and user id calls. The text travels in the JSON body, so it needs no
    /// escaping; null is refused before sending, while an empty string goes to the server.
    /// </summary>
    private async Task<bool> AskAsync(CallerIdentity caller, string path, string value)
    {
        if (value is null)
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "Nothing to look up.");
        }
        var reply = await server.SendAsync<ServerApi.Answer>(caller, HttpMethod.Post, path, new ServerApi.TextValue(value)).ConfigureAwait(false);
        return reply.Value;
    }

    private static JsonElement QueryValue(object value)
    {
        // Whole numbers are widened to long and float to double, so 5 and 5L are sent alike, but
        // 0.1f goes out as 0.10000000149011612 and not as 0.1. NaN and infinity have no JSON
        // number form, so their cases stand before the general ones. Other types, decimal and
        // DateTime among them, are refused.
        var node = value switch
        {
            null => throw new CloudException(CloudErrorCode.InvalidArgument, "A query compares with a value."),
            string text => JsonValue.Create(text),
            bool flag => JsonValue.Create(flag),
            int number => JsonValue.Create((long)number),
            long number => JsonValue.Create(number),
            double number when double.IsNaN(number) || double.IsInfinity(number) => throw new CloudException(CloudErrorCode.InvalidArgument, "A query cannot compare with NaN."),
            float number when float.IsNaN(number) || float.IsInfinity(number) => throw new CloudException(CloudErrorCode.InvalidArgument, "A query cannot compare with NaN."),
            double number => JsonValue.Create(number),
            float number => JsonValue.Create((double)number),
            _ => throw new CloudException(CloudErrorCode.InvalidArgument, "Queries compare text, whole numbers, numbers or flags."),
        };
        return JsonSerializer.SerializeToElement(node, ServerApi.Json);
    }

    /// <summary>
    /// Hands a bad name back as a failed task instead of throwing from the call. The kind of write
    /// makes no difference to these checks.
    /// </summary>
    private static Task CheckNames(string collection, string id, PendingWriteKind kind)
    {
        try
        {
            DocumentNames.CheckCollection(collection);
            DocumentNames.CheckId(id);
        }
        catch (CloudException ex)
        {
            return Task.FromException(ex);
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Copies the transaction into the form the commit request takes: for each read, the document's
    /// name and the value recorded with it, then the writes in the order the transaction lists
    /// them.
    /// </summary>
    private static ServerApi.CommitRequest CommitOf(DocumentTransaction transaction)
    {
        var reads = new List<ServerApi.CommitRead>(transaction.Reads.Count);
        foreach (var read in transaction.Reads)
        {
            reads.Add(new ServerApi.CommitRead(read.Key.Collection, read.Key.Id, read.Value));
        }
        var writes = new List<ServerApi.CommitWrite>(transaction.Writes.Count);
        foreach (var write in transaction.Writes)
        {
            // Stays null for a write without fields, so that it differs from a write whose field
            // list is empty.
            Dictionary<string, JsonElement>? fields = null;
            if (write.Fields is not null)
            {
                // Ordinal comparison keeps "Name" and "name" as two fields.
                fields = new Dictionary<string, JsonElement>(write.Fields.Count, StringComparer.Ordinal);
                foreach (var field in write.Fields)
                {
                    fields[field.Key] = JsonSerializer.SerializeToElement(field.Value, ServerApi.Json);
                }
            }
            // Missing data stays a null reference to no element, not an element holding JSON null;
            // the cast gives the conditional its nullable type.
            var data = write.Data is null ? (JsonElement?)null : JsonSerializer.SerializeToElement(write.Data, ServerApi.Json);
            writes.Add(new ServerApi.CommitWrite(write.Kind, write.Collection, write.Id, data, fields));
        }
        return new ServerApi.CommitRequest(reads, writes);
    }

    /// <summary>
    /// Parses the text and lets the given reader build the result while the JsonDocument is still
    /// open. The document is disposed on return, so a reader must not keep elements of it without
    /// cloning them. A missing property (KeyNotFoundException) or a value of the wrong JSON kind
    /// (InvalidOperationException) is reported just like broken JSON.
    /// </summary>
    private static T Read<T>(string text, Func<JsonElement, T> read)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return read(document.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new CloudException(CloudErrorCode.Unavailable, "The server's answer did not read: " + ex.Message, ex);
        }
    }
}
