/*
 * Turns store calls into SQL over the documents and entry_owners tables. Database work goes
 * through Run, which opens a connection, has the request's token checked and maps database errors
 * to CloudException; InTransaction adds a transaction and decides from the result whether to
 * commit. Changes that build on current content lock the row in ReadLocked, merge in ApplyUpdate
 * and save in WriteText, while plain sets and adds go out as one batch. The write statements draw
 * the new version and notify the change channel themselves, and ChangeFanout serves the listeners.
 * The tables from PostgresSchema.CreateAsync must exist first.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nettlerun.Cloud;
using Npgsql;
using NpgsqlTypes;

namespace Nettlerun.Server;

/// <summary>
/// The document store on PostgreSQL: each document as its exact text and its top-level fields as jsonb for queries, every write in a
/// transaction, versions from one sequence taken under the row's lock (so they only grow for a document), and
/// each commit announced with NOTIFY, which every server process over the database hears.
/// </summary>
internal sealed class PostgresDocumentStore : IDocumentStore
{
    // Campaign entries name a player by public id; whose entry it is gets fixed when it is written with a new id.
    private static readonly string[] OwnedEntryCollections = [CollectionNames.PlayWithGmUser, CollectionNames.UserPialaPresiden, CollectionNames.NewFeedbackUser];

    // One statement per indexed field, so the look-up can use the field's expression index.
    private static readonly Dictionary<string, string> IndexedQueries = PostgresSchema.IndexedFields.ToDictionary(
        field => field,
        field => "SELECT id, body, CASE WHEN body IS NULL THEN data::text END, version FROM documents WHERE collection = @c AND data -> '" + field + "' = @v ORDER BY seq;");

    /// <summary>
    /// Works only in a SELECT over a CTE that yields the written row's version: no row written
    /// means no notification. The payload is collection, id and version separated by character 31.
    /// PostgreSQL delivers it at commit, so a rolled back write is never announced.
    /// </summary>
    private const string Notify = "pg_notify('" + PostgresSchema.ChangeChannel + "', @c || chr(31) || @i || chr(31) || version::text)";

    /// <summary>
    /// The conflict branch draws its own version instead of taking excluded.version, because it
    /// runs only once the row is locked. For example, the VALUES list draws 41, waits while another
    /// writer commits 42, and then stores 43. Replacing a document therefore uses up two numbers,
    /// and gaps are normal.
    /// </summary>
    private const string UpsertSql = "WITH w AS (INSERT INTO documents(collection, id, body, data, version) VALUES(@c, @i, @t, @d, nextval('document_versions'))"
        + " ON CONFLICT (collection, id) DO UPDATE SET body = excluded.body, data = excluded.data, version = nextval('document_versions') RETURNING version)"
        + " SELECT version, " + Notify + " FROM w;";

    /// <summary>
    /// When the key already exists, DO NOTHING returns no row, so the outer SELECT is empty: nobody
    /// is notified and WriteText sees a null scalar.
    /// </summary>
    private const string InsertOnlySql = "WITH w AS (INSERT INTO documents(collection, id, body, data, version) VALUES(@c, @i, @t, @d, nextval('document_versions'))"
        + " ON CONFLICT (collection, id) DO NOTHING RETURNING version)"
        + " SELECT version, " + Notify + " FROM w;";

    /// <summary>
    /// Reads the entry back from documents, so it must run after the write and in the same
    /// transaction. The account is the id of the PLAYER document with the same UserId, or null when
    /// there is none; the unique index on that field keeps the subquery to one row. On a rewrite
    /// the owner changes only if UserId differs, so saving an entry again with the same UserId
    /// keeps the account first recorded.
    /// </summary>
    private const string RecordOwnerSql = "INSERT INTO entry_owners(collection, id, user_id, account)"
        + " SELECT d.collection, d.id, d.data ->> 'UserId', (SELECT p.id FROM documents p WHERE p.collection = 'PLAYER' AND p.data ->> 'UserId' = d.data ->> 'UserId')"
        + " FROM documents d WHERE d.collection = @c AND d.id = @i"
        + " ON CONFLICT (collection, id) DO UPDATE SET user_id = excluded.user_id, account = excluded.account WHERE entry_owners.user_id IS DISTINCT FROM excluded.user_id;";

    /// <summary>
    /// A delete draws a version too, so its notification carries a higher number than the row it
    /// removed. The entry_owners row goes in the same statement, although the outer SELECT never
    /// reads that CTE.
    /// </summary>
    private const string DeleteSql = "WITH d AS (DELETE FROM documents WHERE collection = @c AND id = @i RETURNING nextval('document_versions') AS version),"
        + " o AS (DELETE FROM entry_owners WHERE collection = @c AND id = @i)"
        + " SELECT version, " + Notify + " FROM d;";

    // A claim rewrites the whole document as jsonb and clears the text, which is then read from the jsonb.
    private const string ClaimSql = "WITH w AS (UPDATE documents SET data = jsonb_set(CASE WHEN body IS NULL THEN data ELSE body::jsonb END, ARRAY[@f], to_jsonb((data ->> @f)::bigint - 1)), body = NULL, version = nextval('document_versions')"
        + " WHERE collection = @c AND id = @i AND jsonb_typeof(data -> @f) = 'number'"
        + " AND CASE WHEN (data ->> @f) ~ '^[0-9]{1,18}$' THEN (data ->> @f)::bigint ELSE 0 END > 0"
        + " RETURNING version, (data ->> @f)::bigint AS claims_left)"
        + " SELECT claims_left, " + Notify + " FROM w;";

    /// <summary>
    /// Source of a connection for each call; none is kept between calls.
    /// </summary>
    private readonly NpgsqlDataSource database;
    private readonly ICloudLog log;
    /// <summary>
    /// Holds the listeners of this process and is given this store so that it can read documents
    /// for them.
    /// </summary>
    private readonly ChangeFanout fanout;

    /// <summary>
    /// Opens no connection itself.
    /// </summary>
    public PostgresDocumentStore(NpgsqlDataSource database, ICloudClock clock, ICloudLog log)
    {
        this.database = database;
        Clock = clock;
        this.log = log;
        // Comes last, since the fanout is handed this instance and should find the fields above
        // already set.
        fanout = new ChangeFanout(this, log);
    }

    public ICloudClock Clock { get; }

    internal ChangeFanout Fanout => fanout;

    /// <summary>
    /// A missing document gives a snapshot with null text and version 0, the same 0 that
    /// TryCommitAsync takes to mean "was not there".
    /// </summary>
    public async Task<DocumentSnapshot> GetAsync(string collection, string id)
    {
        return await Run(async connection =>
        {
            // The jsonb is sent as text only when body is null, so a document does not cross the
            // wire twice. TextOf expects these two columns side by side.
            await using var command = new NpgsqlCommand("SELECT body, CASE WHEN body IS NULL THEN data::text END, version FROM documents WHERE collection = @c AND id = @i;", connection);
            AddKey(command, collection, id);
            await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            if (!await reader.ReadAsync().ConfigureAwait(false))
            {
                return new DocumentSnapshot(collection, id, null, 0);
            }
            return new DocumentSnapshot(collection, id, TextOf(reader, 0), reader.GetInt64(2));
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Rows come in order of seq, which is set at insertion and kept by later updates. A document
    /// that is deleted and written again moves to the end.
    /// </summary>
    public Task<QuerySnapshot> GetCollectionAsync(string collection) => Run(async connection =>
    {
        await using var command = new NpgsqlCommand("SELECT id, body, CASE WHEN body IS NULL THEN data::text END, version FROM documents WHERE collection = @c ORDER BY seq;", connection);
        command.Parameters.AddWithValue("c", collection);
        return await ReadRows(command, collection).ConfigureAwait(false);
    });

    /// <summary>
    /// Compares as jsonb, so type matters: the text "5" does not match the number 5, while 5 and
    /// 5.0 are equal. Documents without the field do not match. A bad field name or value is
    /// refused before a connection is opened.
    /// </summary>
    public Task<QuerySnapshot> QueryAsync(string collection, string field, object value)
    {
        DocumentNames.CheckField(field);
        var parameter = QueryValue(value);
        return Run(async connection =>
        {
            var indexed = IndexedQueries.TryGetValue(field, out var sql);
            await using var command = new NpgsqlCommand(sql ?? "SELECT id, body, CASE WHEN body IS NULL THEN data::text END, version FROM documents WHERE collection = @c AND data -> @f = @v ORDER BY seq;", connection);
            command.Parameters.AddWithValue("c", collection);
            // The type is stated because a plain string would be sent as text, which PostgreSQL
            // does not compare with jsonb.
            command.Parameters.Add(new NpgsqlParameter("v", NpgsqlDbType.Jsonb) { Value = parameter });
            if (!indexed)
            {
                command.Parameters.AddWithValue("f", field);
            }
            return await ReadRows(command, collection).ConfigureAwait(false);
        });
    }

    /// <summary>
    /// The clone is made before the first wait, so the caller may go on changing its object while
    /// the write runs.
    /// </summary>
    public Task<long> SetAsync(string collection, string id, JsonObject data) =>
        WriteTextAsync(collection, id, DocumentText.FromObject(data.DeepClone().AsObject(), Clock));

    public Task<long> SetJsonAsync(string collection, string id, string json) =>
        WriteTextAsync(collection, id, DocumentText.FromJson(json, Clock));

    /// <summary>
    /// Reads the document under a row lock, merges the fields and writes the whole text back, so
    /// two concurrent updates of different fields both survive. A missing document raises NotFound.
    /// </summary>
    public Task<long> UpdateAsync(string collection, string id, IReadOnlyDictionary<string, JsonNode?> fields)
    {
        // Copied before any waiting, so later changes to the caller's dictionary do not reach the
        // write.
        var copy = DocumentTransaction.CopyFields(fields);
        return InTransaction(async (connection, transaction) =>
        {
            var current = await ReadLocked(connection, transaction, collection, id).ConfigureAwait(false);
            // Never null here: ApplyUpdate writes with the upsert, which returns a version whether
            // it inserts or updates.
            return (await ApplyUpdate(connection, transaction, current, collection, id, copy).ConfigureAwait(false))!.Value;
        });
    }

    /// <summary>
    /// Deleting a missing document succeeds quietly and notifies nobody.
    /// </summary>
    public Task DeleteAsync(string collection, string id) => Run(async connection =>
    {
        await using var command = new NpgsqlCommand(DeleteSql, connection);
        AddKey(command, collection, id);
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        return true;
    });

    /// <summary>
    /// Writes with the plain upsert and relies on NewId not to repeat an id.
    /// </summary>
    public async Task<string> AddAsync(string collection, JsonObject data)
    {
        var id = NewId();
        await WriteTextAsync(collection, id, DocumentText.FromObject(data.DeepClone().AsObject(), Clock)).ConfigureAwait(false);
        return id;
    }

    /// <summary>
    /// Optimistic commit: reads holds the version seen for each document, with 0 for a missing one.
    /// All of them are locked and compared before the first write. False means nothing was written
    /// and the caller's reads are out of date or met a conflict; other errors, such as NotFound
    /// from an update, are thrown.
    /// </summary>
    public async Task<bool> TryCommitAsync(IReadOnlyDictionary<(string Collection, string Id), long> reads, IReadOnlyList<PendingWrite> writes)
    {
        try
        {
            return await InTransaction(async (connection, transaction) =>
            {
                // Text of each read document as found under its lock, so that an update of it
                // needs no second SELECT.
                var held = new Dictionary<(string, string), string?>();
                // Locked in one order, so two commits over the same documents wait rather than deadlock.
                foreach (var read in reads.OrderBy(r => r.Key.Collection, StringComparer.Ordinal).ThenBy(r => r.Key.Id, StringComparer.Ordinal))
                {
                    var current = await ReadLocked(connection, transaction, read.Key.Collection, read.Key.Id).ConfigureAwait(false);
                    // With 7 in reads, a stored version of 9 means someone wrote in between, and
                    // so does a row that is now gone and counts as 0. Once this check passes, the
                    // row lock keeps an existing document unchanged until the transaction ends.
                    if ((current.Exists ? current.Version : 0) != read.Value)
                    {
                        return false;
                    }
                    held[read.Key] = current.Json;
                }
                foreach (var write in writes)
                {
                    var key = (write.Collection, write.Id);
                    // A document read as missing must still be missing: another writer may have made it meanwhile.
                    var mustBeNew = reads.TryGetValue(key, out var readVersion) && readVersion == 0;
                    // Writes run in list order. An update of a document that was not among the
                    // reads locks and reads it now. The 0 given as the version of a held text has
                    // no effect, because ApplyUpdate looks only at the content.
                    long? version = write.Kind switch
                    {
                        PendingWriteKind.Set => await WriteText(connection, transaction, write.Collection, write.Id, DocumentText.FromObject(write.Data!.DeepClone().AsObject(), Clock), mustBeNew).ConfigureAwait(false),
                        PendingWriteKind.Update => await ApplyUpdate(connection, transaction, held.TryGetValue(key, out var text) ? new DocumentSnapshot(write.Collection, write.Id, text, 0) : await ReadLocked(connection, transaction, write.Collection, write.Id).ConfigureAwait(false), write.Collection, write.Id, write.Fields!).ConfigureAwait(false),
                        _ => await Delete(connection, transaction, write.Collection, write.Id).ConfigureAwait(false),
                    };
                    // A null from Set means the insert-only statement found a row, so the document
                    // read as missing has appeared since. A delete may also give null, for a
                    // document that was not there, and that is no conflict.
                    if (version is null && write.Kind == PendingWriteKind.Set)
                    {
                        return false;
                    }
                    if (write.Kind != PendingWriteKind.Delete)
                    {
                        held[key] = null;
                    }
                }
                // This result is also the commit condition below, so each earlier return of false
                // rolls back the writes already made.
                return true;
            }, committed => committed).ConfigureAwait(false);
        }
        catch (CloudException ex) when (ex.Code == CloudErrorCode.Aborted)
        {
            // Run has by now mapped a serialization failure or a deadlock to Aborted, which is
            // reported as a lost race and not as an error.
            return false;
        }
        catch (PostgresException ex) when (ex.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected)
        {
            return false;
        }
    }

    /// <summary>
    /// Needs no explicit transaction: the check and the decrement are one UPDATE, which PostgreSQL
    /// runs atomically.
    /// </summary>
    public Task<ClaimOutcome> ClaimAsync(string collection, string id, string field) => Run(connection => Claim(connection, null, collection, id, field));

    /// <summary>
    /// Sets the field only if no other document of the collection holds the value, ignoring case;
    /// false means it is taken and nothing changed. A missing document raises NotFound once the
    /// value proves free.
    /// </summary>
    public Task<bool> ClaimUniqueTextAsync(string collection, string id, string field, string value)
    {
        DocumentNames.CheckField(field);
        return InTransaction(async (connection, transaction) =>
        {
            // Claims of one value (in any case) wait for each other, so two players cannot both see it free.
            await using (var gate = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtext(@c || '/' || @f || '/' || lower(@v)));", connection, transaction))
            {
                // The lock key is a hash of collection, field and lowered value. Two different
                // values with the same hash only wait for each other needlessly. The lock is freed
                // when the transaction ends.
                gate.Parameters.AddWithValue("c", collection);
                gate.Parameters.AddWithValue("f", field);
                gate.Parameters.AddWithValue("v", value);
                await gate.ExecuteNonQueryAsync().ConfigureAwait(false);
            }
            // Must be a separate statement after the lock: at the default isolation level it then
            // sees what the previous holder has just committed. Leaving out the document's own id
            // lets a player keep a name or change only its case, such as "Ann" to "ANN".
            await using (var held = new NpgsqlCommand("SELECT 1 FROM documents WHERE collection = @c AND id <> @i AND lower(data ->> @f) = lower(@v) LIMIT 1;", connection, transaction))
            {
                AddKey(held, collection, id);
                held.Parameters.AddWithValue("f", field);
                held.Parameters.AddWithValue("v", value);
                if (await held.ExecuteScalarAsync().ConfigureAwait(false) is not null)
                {
                    return false;
                }
            }
            var current = await ReadLocked(connection, transaction, collection, id).ConfigureAwait(false);
            await ApplyUpdate(connection, transaction, current, collection, id, new Dictionary<string, JsonNode?> { [field] = value }).ConfigureAwait(false);
            return true;
        }, claimed => claimed);
    }

    /// <summary>
    /// Takes one claim and records it in the ledger, both or neither. A null collection means there
    /// is no counter to take from; otherwise id and field must be given as well.
    /// </summary>
    public Task<ClaimOutcome> ClaimOnceAsync(string? collection, string? id, string? field, string ledgerCollection, string ledgerId, JsonObject ledgerEntry) =>
        InTransaction(async (connection, transaction) =>
        {
            // The mark first: a second claim by the same account waits on it, then finds it and takes nothing.
            var marked = await WriteText(connection, transaction, ledgerCollection, ledgerId, DocumentText.FromObject(ledgerEntry.DeepClone().AsObject(), Clock), mustBeNew: true).ConfigureAwait(false);
            if (marked is null)
            {
                // Not granted, so the transaction rolls back; the earlier mark stays as it was.
                return new ClaimOutcome(false, 0, AlreadyClaimed: true);
            }
            // If the counter is used up, Granted is false and the rollback removes the new mark
            // too, so the account is not marked for something it did not get.
            return collection is null ? new ClaimOutcome(true, -1) : await Claim(connection, transaction, collection, id!, field!).ConfigureAwait(false);
        }, outcome => outcome.Granted);

    /// <summary>
    /// Tries the conditional decrement first and looks for a reason only if it changed no row. A
    /// counter of 3 becomes 2 and the outcome carries 2. The transaction is null when the claim
    /// stands alone.
    /// </summary>
    private static async Task<ClaimOutcome> Claim(NpgsqlConnection connection, NpgsqlTransaction? transaction, string collection, string id, string field)
    {
        await using (var claim = new NpgsqlCommand(ClaimSql, connection, transaction))
        {
            AddKey(claim, collection, id);
            claim.Parameters.AddWithValue("f", field);
            var left = await claim.ExecuteScalarAsync().ConfigureAwait(false);
            // The first column is claims_left, a bigint; the scalar is null when the UPDATE
            // matched no row.
            if (left is long count)
            {
                return new ClaimOutcome(true, count);
            }
        }
        // Nothing taken: say why, from the document as it is now.
        await using var look = new NpgsqlCommand("SELECT jsonb_typeof(data -> @f), data ->> @f FROM documents WHERE collection = @c AND id = @i;", connection, transaction);
        AddKey(look, collection, id);
        look.Parameters.AddWithValue("f", field);
        await using var reader = await look.ExecuteReaderAsync().ConfigureAwait(false);
        if (!await reader.ReadAsync().ConfigureAwait(false))
        {
            throw new CloudException(CloudErrorCode.NotFound, "No such document.");
        }
        var kind = reader.IsDBNull(0) ? null : reader.GetString(0);
        // The kind is tested first, so column 1 is read only for a number and cannot be null. A
        // value such as 2.5 fails the parse and is refused like text.
        if (kind != "number" || !long.TryParse(reader.GetString(1), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value))
        {
            throw new CloudException(CloudErrorCode.FailedPrecondition, "The document has no whole-number " + field + ".");
        }
        // A negative counter grants without being reduced: -1 stays -1 and is returned as the
        // count. Zero is refused.
        return value < 0 ? new ClaimOutcome(true, value) : new ClaimOutcome(false, 0);
    }

    public ListenerRegistration ListenDocument(string collection, string id, SerialDispatcher dispatcher, Action<DocumentSnapshot> onNext, Action<CloudException>? onError) =>
        fanout.AddDocument(collection, id, dispatcher, onNext, onError);

    public ListenerRegistration ListenCollection(string collection, SerialDispatcher dispatcher, Action<QuerySnapshot> onNext, Action<CloudException>? onError) =>
        fanout.AddCollection(collection, dispatcher, onNext, onError);

    /// <summary>
    /// Null both when the entry has no owner row and when its UserId matched no player at the time
    /// it was recorded.
    /// </summary>
    public Task<string?> OwnerOfEntryAsync(string collection, string id) => Run(async connection =>
    {
        await using var command = new NpgsqlCommand("SELECT account FROM entry_owners WHERE collection = @c AND id = @i;", connection);
        AddKey(command, collection, id);
        return await command.ExecuteScalarAsync().ConfigureAwait(false) as string;
    });

    /// <summary>A document as it is now, with the version of its latest change known here when it is gone.</summary>
    internal Task<DocumentSnapshot> ReadForListenersAsync(string collection, string id) => GetAsync(collection, id);

    /// <summary>
    /// Ends only the fanout; the data source came from outside and is left open.
    /// </summary>
    public void Dispose() => fanout.Dispose();

    // One round trip: a lone statement, or a batch, runs in a transaction of its own.
    private Task<long> WriteTextAsync(string collection, string id, string text) => Run(async connection =>
    {
        await using var batch = new NpgsqlBatch(connection);
        if (TokenGuard.Current is { } token)
        {
            // First in the batch, which runs as one transaction: a refused token leaves nothing written.
            var guard = new NpgsqlBatchCommand("SELECT " + TokenGuard.Function + "(@h);");
            guard.Parameters.AddWithValue("h", token);
            batch.BatchCommands.Add(guard);
        }
        // The upsert comes before the owner statement, which reads the row it has just written.
        var write = new NpgsqlBatchCommand(UpsertSql);
        AddText(write.Parameters, collection, id, text);
        batch.BatchCommands.Add(write);
        if (Array.IndexOf(OwnedEntryCollections, collection) >= 0)
        {
            var owner = new NpgsqlBatchCommand(RecordOwnerSql);
            AddKey(owner.Parameters, collection, id);
            batch.BatchCommands.Add(owner);
        }
        await using var reader = await batch.ExecuteReaderAsync().ConfigureAwait(false);
        if (TokenGuard.Current is not null)
        {
            // The guard's SELECT has a result set of its own, which must be passed over before the
            // version can be read.
            await reader.NextResultAsync().ConfigureAwait(false);
        }
        // No check is needed, since the upsert yields one row whether it inserted or updated.
        await reader.ReadAsync().ConfigureAwait(false);
        return reader.GetInt64(0);
    }, guardedInBatch: true);

    /// <summary>Writes the text and answers its version; none when it had to be new and was not.</summary>
    private static async Task<long?> WriteText(NpgsqlConnection connection, NpgsqlTransaction transaction, string collection, string id, string text, bool mustBeNew)
    {
        // The choice of statement is the whole difference: insert-only leaves an existing row
        // alone, while the upsert replaces it.
        await using var command = new NpgsqlCommand(mustBeNew ? InsertOnlySql : UpsertSql, connection, transaction);
        AddText(command.Parameters, collection, id, text);
        var version = await command.ExecuteScalarAsync().ConfigureAwait(false);
        if (version is not long written)
        {
            return null;
        }
        // Reached only after a real write, and in the same transaction, so an entry and its owner
        // are committed together.
        if (Array.IndexOf(OwnedEntryCollections, collection) >= 0)
        {
            await using var owner = new NpgsqlCommand(RecordOwnerSql, connection, transaction);
            AddKey(owner, collection, id);
            await owner.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        return written;
    }

    /// <summary>
    /// Replaces top-level fields and keeps the others; a nested object is replaced whole, not
    /// merged. The snapshot must have been read under a lock in this transaction, or a concurrent
    /// change would be overwritten.
    /// </summary>
    private async Task<long?> ApplyUpdate(NpgsqlConnection connection, NpgsqlTransaction transaction, DocumentSnapshot current, string collection, string id, IReadOnlyDictionary<string, JsonNode?> fields)
    {
        if (!current.Exists)
        {
            throw new CloudException(CloudErrorCode.NotFound, "No such document.");
        }
        var data = current.ToJsonObject()!;
        foreach (var field in fields)
        {
            // Cloned because a JsonNode can have only one parent, and assigning an attached node
            // throws. A null value is stored as JSON null; it does not remove the field.
            data[field.Key] = field.Value?.DeepClone();
        }
        return await WriteText(connection, transaction, collection, id, DocumentText.FromObject(data, Clock), false).ConfigureAwait(false);
    }

    /// <summary>
    /// Answers the version drawn for the deletion, or null when there was nothing to delete.
    /// </summary>
    private static async Task<long?> Delete(NpgsqlConnection connection, NpgsqlTransaction transaction, string collection, string id)
    {
        await using var command = new NpgsqlCommand(DeleteSql, connection, transaction);
        AddKey(command, collection, id);
        return await command.ExecuteScalarAsync().ConfigureAwait(false) as long?;
    }

    /// <summary>
    /// FOR UPDATE holds the row until the transaction ends. A missing document has no row to lock,
    /// so another writer can still create it; callers that depend on its absence must insert with
    /// mustBeNew.
    /// </summary>
    private static async Task<DocumentSnapshot> ReadLocked(NpgsqlConnection connection, NpgsqlTransaction transaction, string collection, string id)
    {
        await using var command = new NpgsqlCommand("SELECT body, CASE WHEN body IS NULL THEN data::text END, version FROM documents WHERE collection = @c AND id = @i FOR UPDATE;", connection, transaction);
        AddKey(command, collection, id);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        if (!await reader.ReadAsync().ConfigureAwait(false))
        {
            return new DocumentSnapshot(collection, id, null, 0);
        }
        return new DocumentSnapshot(collection, id, TextOf(reader, 0), reader.GetInt64(2));
    }

    /// <summary>
    /// Expects the columns id, body, jsonb text and version in that order, and keeps the order of
    /// the rows.
    /// </summary>
    private static async Task<QuerySnapshot> ReadRows(NpgsqlCommand command, string collection)
    {
        var documents = new List<DocumentSnapshot>();
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            documents.Add(new DocumentSnapshot(collection, reader.GetString(0), TextOf(reader, 1), reader.GetInt64(3)));
        }
        return new QuerySnapshot(collection, documents);
    }

    // A claim changes only the jsonb; its text is then written afresh from it in the stores' compact form.
    private static string TextOf(NpgsqlDataReader reader, int bodyColumn) =>
        reader.IsDBNull(bodyColumn)
            ? JsonNode.Parse(reader.GetString(bodyColumn + 1))!.ToJsonString(SqliteDocumentStore.JsonOptions)
            : reader.GetString(bodyColumn);

    /// <summary>
    /// Gives the value as JSON text for the jsonb parameter: abc becomes "abc" with its quotes,
    /// true becomes true. The NaN and infinity cases must stand before the general ones, or they
    /// would be written as text that is not JSON. A float is widened first, so 0.1f is compared as
    /// 0.10000000149011612.
    /// </summary>
    private static string QueryValue(object value) => value switch
    {
        string text => JsonSerializer.Serialize(text),
        bool flag => flag ? "true" : "false",
        int number => number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        long number => number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        double number when double.IsNaN(number) || double.IsInfinity(number) => throw NaNQuery(),
        float number when float.IsNaN(number) || float.IsInfinity(number) => throw NaNQuery(),
        double number => number.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        float number => ((double)number).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new CloudException(CloudErrorCode.InvalidArgument, "Queries compare text, whole numbers, numbers or flags."),
    };

    /// <summary>
    /// Serves infinities as well, since JSON has no number for either.
    /// </summary>
    private static CloudException NaNQuery() => new(CloudErrorCode.InvalidArgument, "A query cannot compare with NaN.");

    private static void AddKey(NpgsqlCommand command, string collection, string id) => AddKey(command.Parameters, collection, id);

    private static void AddKey(NpgsqlParameterCollection parameters, string collection, string id)
    {
        parameters.AddWithValue("c", collection);
        parameters.AddWithValue("i", id);
    }

    // The text as given, and the fields that queries and indexes look at as jsonb (see LookupFields).
    private static void AddText(NpgsqlParameterCollection parameters, string collection, string id, string text)
    {
        AddKey(parameters, collection, id);
        parameters.AddWithValue("t", text);
        // LookupFields.Of throws JsonException if the text is not a JSON object, so such a text
        // fails before the statement is sent.
        parameters.Add(new NpgsqlParameter("d", NpgsqlDbType.Jsonb) { Value = LookupFields.Of(text) });
    }

    /// <summary>
    /// Twenty random characters out of 62 give about 7 x 10^35 ids, so no check for an existing one
    /// is made.
    /// </summary>
    private static string NewId()
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        return RandomNumberGenerator.GetString(alphabet, 20);
    }

    private Task<T> Run<T>(Func<NpgsqlConnection, Task<T>> work) => Run(work, guardedInBatch: false);

    // A request whose token is still to be checked (TokenGuard) checks it before any other work; a write that
    // checks it in its own batch says so.
    private async Task<T> Run<T>(Func<NpgsqlConnection, Task<T>> work, bool guardedInBatch)
    {
        try
        {
            await using var connection = await database.OpenConnectionAsync().ConfigureAwait(false);
            // The function raises an error for a refused token, so the work below does not start
            // and Map turns the error into Unauthenticated.
            if (!guardedInBatch && TokenGuard.Current is { } token)
            {
                await using var guard = new NpgsqlCommand("SELECT " + TokenGuard.Function + "(@h);", connection);
                guard.Parameters.AddWithValue("h", token);
                await guard.ExecuteNonQueryAsync().ConfigureAwait(false);
            }
            return await work(connection).ConfigureAwait(false);
        }
        catch (PostgresException ex)
        {
            // PostgresException derives from NpgsqlException, so it must be caught first to keep
            // its SQL state. A CloudException thrown by the work passes through unchanged.
            throw Map(ex);
        }
        catch (NpgsqlException ex)
        {
            // What remains are failures without a server error code, such as a lost connection.
            throw new CloudException(CloudErrorCode.Unavailable, "The database failed: " + ex.Message, ex);
        }
    }

    /// <summary>Runs the work in one transaction, committed unless the result says to roll it back.</summary>
    private Task<T> InTransaction<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>> work, Func<T, bool>? commitWhen = null) => Run(async connection =>
    {
        // If the work throws, disposing the uncommitted transaction rolls it back.
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        var result = await work(connection, transaction).ConfigureAwait(false);
        // Notifications queued by the work go out with this commit, so listeners hear only of
        // changes they can read.
        if (commitWhen is null || commitWhen(result))
        {
            await transaction.CommitAsync().ConfigureAwait(false);
        }
        else
        {
            await transaction.RollbackAsync().ConfigureAwait(false);
        }
        return result;
    });

    /// <summary>
    /// Key clashes on documents are absorbed by ON CONFLICT, so a unique violation there comes from
    /// the index on a player's UserId, hence the message. The authorization state is the one
    /// nettlerun_require_token raises. Text that jsonb cannot hold, such as an escaped zero
    /// character, counts as the caller's bad input.
    /// </summary>
    internal static CloudException Map(PostgresException ex) => ex.SqlState switch
    {
        PostgresErrorCodes.UniqueViolation => new CloudException(CloudErrorCode.FailedPrecondition, "Another player already has this public user id.", ex),
        PostgresErrorCodes.InvalidAuthorizationSpecification => new CloudException(CloudErrorCode.Unauthenticated, ex.MessageText, ex),
        PostgresErrorCodes.InvalidTextRepresentation or PostgresErrorCodes.UntranslatableCharacter or PostgresErrorCodes.CharacterNotInRepertoire
            => new CloudException(CloudErrorCode.InvalidArgument, "The document does not fit the store: " + ex.MessageText, ex),
        PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected => new CloudException(CloudErrorCode.Aborted, "The write met another one; try again.", ex),
        _ => new CloudException(CloudErrorCode.Unavailable, "The database failed: " + ex.MessageText, ex),
    };
}
