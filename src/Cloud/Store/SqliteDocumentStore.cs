/*
 * Keeps documents as JSON rows in SQLite and tells listeners about committed changes. Reads go
 * through ReadAsync, each on a pooled connection of its own, while WriteAsync runs one write at a
 * time on the shared writer connection, guarded by writeGate. A write collects DocumentChange
 * entries inside its transaction; after the commit Publish turns them into snapshots and posts
 * them to the listeners' dispatchers. Attaching a listener takes the same gate, so no change falls
 * between its first snapshot and the later ones. The write path also decides when the write-ahead
 * file is checkpointed.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Nettlerun.Common;

namespace Nettlerun.Cloud;

/// <summary>
/// The embedded document store: one SQLite file in WAL mode, documents as JSON text, every write in a
/// transaction, listeners told after the commit. It knows nothing of callers; the service checks access.
/// </summary>
internal sealed class SqliteDocumentStore : IDocumentStore
{
    public const string FileName = "cloud.db";
    /// <summary>
    /// Counted in UTF-8 bytes of the stored text, not in characters; a text of exactly 1,048,576
    /// bytes still passes.
    /// </summary>
    public const int MaxDocumentBytes = 1024 * 1024;

    // Fields the game looks up by value often enough to deserve an index.
    private static readonly string[] IndexedFields = ["PlayerName", "UserId", "Code", "Email"];

    /// <summary>
    /// Relaxed escaping keeps a letter such as é as itself, two UTF-8 bytes rather than the six of
    /// an escape, which matters for the size limit. DocumentText serialises with the same options,
    /// so both give the same text for the same object.
    /// </summary>
    internal static readonly JsonSerializerOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string connectionString;
    /// <summary>
    /// The one connection that writes. SqliteConnection is not thread-safe, so work on it runs with
    /// writeGate held; reads for callers use connections of their own.
    /// </summary>
    private readonly SqliteConnection writer;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly ICloudClock clock;
    private readonly ICloudLog log;
    /// <summary>
    /// Guards the two lists below. It is taken while writeGate is held, so code holding it must not
    /// wait for the gate.
    /// </summary>
    private readonly object listenersLock = new();
    private readonly List<DocumentListener> documentListeners = new();
    private readonly List<CollectionListener> collectionListeners = new();
    private readonly string walPath;
    private volatile bool disposed;
    /// <summary>
    /// Changed only with writeGate held, so it needs no interlocked access.
    /// </summary>
    private int writesSinceCheckpoint;
    /// <summary>
    /// 1 while a background checkpoint runs. It is cleared on another thread without the gate,
    /// hence the interlocked and volatile access.
    /// </summary>
    private int checkpointRunning;

    /// <param name="walLimitBytes">The size past which the write-ahead file is checkpointed and truncated before the next write.</param>
    public SqliteDocumentStore(string databasePath, ICloudClock clock, ICloudLog log, long walLimitBytes = DefaultWalLimitBytes)
    {
        // Checked before the file system is touched, so a bad limit leaves no folder or file
        // behind.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(walLimitBytes);
        WalLimitBytes = walLimitBytes;
        var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(folder))
        {
            UserOnlyFile.CreateFolder(folder);
        }
        this.clock = clock;
        this.log = log;
        // SQLite names the write-ahead file after the database file; WalLength measures it through
        // this path.
        walPath = Path.GetFullPath(databasePath) + "-wal";
        // Must come before the first Open, which would otherwise create the file with default
        // permissions.
        RestrictToUser(databasePath);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        writer = new SqliteConnection(connectionString);
        try
        {
            writer.Open();
            Execute(writer, null, "PRAGMA journal_mode=WAL;");
            // NORMAL in WAL mode survives a killed process; only a power cut can lose the last commits.
            Execute(writer, null, "PRAGMA synchronous=NORMAL;");
            // Checkpoints run in the background so that no save waits for one.
            Execute(writer, null, "PRAGMA wal_autocheckpoint=0;");
            // A write-ahead file that was reset is cut back to this size rather than kept at its largest.
            Execute(writer, null, "PRAGMA journal_size_limit=" + WalLimitBytes + ";");
            CreateSchema();
        }
        catch (SqliteException ex)
        {
            // The constructor fails here, so no caller gets an object to dispose and the
            // connection has to be closed now.
            writer.Dispose();
            throw Map(ex);
        }
    }

    public ICloudClock Clock => clock;

    // Player documents hold e-mail addresses: the file is the user's alone. SQLite gives its WAL and shared-memory
    // files the database file's permissions, so setting them here covers all three.
    private static void RestrictToUser(string databasePath)
    {
        // The Unix file mode calls are not supported on Windows.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            if (!File.Exists(databasePath))
            {
                // The mode is given with the creation itself, so the new file does not exist for a
                // moment with wider permissions. CreateNew throws an IOException if the file has
                // appeared since the test above. SQLite takes the empty file as a new database.
                using var created = new FileStream(databasePath, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = userOnly });
            }
            else if (File.GetUnixFileMode(databasePath) != userOnly)
            {
                File.SetUnixFileMode(databasePath, userOnly);
            }
            // Files left by an earlier run already have permissions of their own, so these are set
            // separately.
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(databasePath + suffix)) File.SetUnixFileMode(databasePath + suffix, userOnly);
            }
        }
        catch (IOException)
        {
            // Another process may have created it meanwhile; SQLite opens it as it is.
        }
        catch (UnauthorizedAccessException)
        {
            // Not ours to change (a shared folder set up by hand): opened as it is.
        }
    }

    public Task<DocumentSnapshot> GetAsync(string collection, string id) => ReadAsync(connection => ReadDocument(connection, null, collection, id));

    public Task<QuerySnapshot> GetCollectionAsync(string collection) => ReadAsync(connection => ReadCollection(connection, null, collection));

    public Task<QuerySnapshot> QueryAsync(string collection, string field, object value)
    {
        DocumentNames.CheckField(field);
        // Converted before the work is queued, so a value of an unsupported type throws from the
        // call itself rather than through the task.
        var parameter = ToSqlValue(value);
        return ReadAsync(connection => ReadQuery(connection, collection, field, parameter));
    }

    public Task<long> SetAsync(string collection, string id, JsonObject data)
    {
        // The work runs later on a pool thread and may replace timestamp markers in the object, so
        // it gets a copy that the caller cannot change meanwhile.
        var copy = data.DeepClone().AsObject();
        return WriteAsync((tx, changes) => WriteDocument(tx, changes, collection, id, copy));
    }

    /// <summary>
    /// Writes the whole document from JSON text and answers the committed version. A text in the stored form is
    /// kept as given (checked, not parsed into nodes); any other text is stored as its parsed object would be.
    /// </summary>
    public Task<long> SetJsonAsync(string collection, string id, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Text that mentions the marker takes the parsed path even if only a string value contains
        // it; ServerValue.Resolve then replaces real placeholders only.
        if (!StoredJson.IsStoredForm(json) || json.Contains(ServerValue.TimestampMarker, StringComparison.Ordinal))
        {
            var data = ParseObject(json);
            return WriteAsync((tx, changes) => WriteDocument(tx, changes, collection, id, data));
        }
        return WriteAsync((tx, changes) =>
        {
            // A rented array can be longer than asked for, so only the first length bytes count.
            // The number outlives the buffer and spares WriteText a second byte count.
            var buffer = StoredJson.RentUtf8(json, out var length);
            try
            {
                if (!StoredJson.IsObject(buffer.AsSpan(0, length)))
                {
                    throw NotAnObject();
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            return WriteText(tx, changes, collection, id, json, length);
        });
    }

    public Task<long> UpdateAsync(string collection, string id, IReadOnlyDictionary<string, JsonNode?> fields)
    {
        var copy = DocumentTransaction.CopyFields(fields);
        return WriteAsync((tx, changes) => ApplyUpdate(tx, changes, collection, id, copy));
    }

    public Task DeleteAsync(string collection, string id) => WriteAsync((tx, changes) => DeleteDocument(tx, changes, collection, id));

    public Task<string> AddAsync(string collection, JsonObject data)
    {
        var copy = data.DeepClone().AsObject();
        return WriteAsync((tx, changes) =>
        {
            // The id is not looked up first, and WriteDocument would overwrite a match. Twenty
            // characters out of 62 give about 7 × 10^35 ids, so a repeat is not to be expected.
            var id = NewId();
            WriteDocument(tx, changes, collection, id, copy);
            return id;
        });
    }

    /// <summary>Commits the writes only when every document read still has the version it was read at.</summary>
    public Task<bool> TryCommitAsync(IReadOnlyDictionary<(string Collection, string Id), long> reads, IReadOnlyList<PendingWrite> writes) =>
        WriteAsync((tx, changes) =>
        {
            // All comparisons come before the first write, so a false result commits an empty
            // transaction. With the gate held, no other write of this store can slip in between
            // comparing and writing. A document read at version 7 and since rewritten at 9 gives
            // false; so does one read as absent (0) and since created.
            foreach (var read in reads)
            {
                var current = ReadDocument(writer, tx, read.Key.Collection, read.Key.Id);
                if ((current.Exists ? current.Version : 0) != read.Value)
                {
                    return false;
                }
            }
            // The writes run in the order the body queued them, so an update sees an earlier set
            // of the same document. An exception, such as NotFound from an update, rolls back all
            // of them.
            foreach (var write in writes)
            {
                switch (write.Kind)
                {
                    case PendingWriteKind.Set:
                        WriteDocument(tx, changes, write.Collection, write.Id, write.Data!);
                        break;
                    case PendingWriteKind.Update:
                        ApplyUpdate(tx, changes, write.Collection, write.Id, write.Fields!);
                        break;
                    case PendingWriteKind.Delete:
                        DeleteDocument(tx, changes, write.Collection, write.Id);
                        break;
                }
            }
            return true;
        });

    /// <summary>Takes one use of a counted document in one transaction; the count never goes below 0.</summary>
    public Task<ClaimOutcome> ClaimAsync(string collection, string id, string field) =>
        WriteAsync((tx, changes) => Claim(tx, changes, collection, id, field));

    /// <summary>
    /// A claim (or, without a collection, only the mark) that the ledger entry allows once: in one transaction
    /// the entry is read, the use taken and the entry written; an existing entry refuses without taking a use.
    /// </summary>
    public Task<ClaimOutcome> ClaimOnceAsync(string? collection, string? id, string? field, string ledgerCollection, string ledgerId, JsonObject ledgerEntry) =>
        WriteAsync((tx, changes) =>
        {
            if (ReadDocument(writer, tx, ledgerCollection, ledgerId).Exists)
            {
                return new ClaimOutcome(false, 0, AlreadyClaimed: true);
            }
            // Without a collection there is nothing to count, so the mark is granted with -1, a
            // negative number meaning unlimited as in Claim.
            var outcome = collection is null ? new ClaimOutcome(true, -1) : Claim(tx, changes, collection, id!, field!);
            // A refused claim leaves no ledger entry, so the same ledger id can try again if the
            // count is raised later.
            if (outcome.Granted)
            {
                WriteDocument(tx, changes, ledgerCollection, ledgerId, ledgerEntry);
            }
            return outcome;
        });

    /// <summary>
    /// Runs inside the caller's transaction, so reading the count and lowering it cannot interleave
    /// with another claim. A count of 3 is stored and answered as 2; a count of 1 grants the last
    /// use with 0 left, and the next claim is refused.
    /// </summary>
    private ClaimOutcome Claim(SqliteTransaction tx, List<DocumentChange> changes, string collection, string id, string field)
    {
        var current = ReadDocument(writer, tx, collection, id);
        if (!current.Exists)
        {
            throw new CloudException(CloudErrorCode.NotFound, "No such document.");
        }
        var data = current.ToJsonObject()!;
        // A missing field, a text such as "3" and a fraction such as 2.5 all end here, before
        // anything is written.
        if (data[field] is not JsonValue value || value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue(out long left))
        {
            throw new CloudException(CloudErrorCode.FailedPrecondition, "The document has no whole-number " + field + ".");
        }
        if (left == 0)
        {
            return new ClaimOutcome(false, 0);
        }
        // A negative count is granted without a write, so the document's version stays the same
        // and no listener is told.
        if (left < 0)
        {
            return new ClaimOutcome(true, left);
        }
        data[field] = left - 1;
        WriteDocument(tx, changes, collection, id, data);
        return new ClaimOutcome(true, left - 1);
    }

    /// <summary>
    /// Gives the document a text field value that no other document of the collection holds in any letter case,
    /// deciding and writing in one transaction; false, and nothing written, when another holds it.
    /// </summary>
    public Task<bool> ClaimUniqueTextAsync(string collection, string id, string field, string value)
    {
        DocumentNames.CheckField(field);
        // Invariant lower case does not depend on the machine's language; "Éva" and "ÉVA" both
        // become "éva".
        var wanted = value.ToLowerInvariant();
        return WriteAsync((tx, changes) =>
        {
            using (var command = writer.CreateCommand())
            {
                command.Transaction = tx;
                // Goes through the other documents of the collection. Leaving out the document's
                // own id lets it keep its text or change only the letter case. The json_valid test
                // turns damaged text into NULL, which the loop passes over.
                command.CommandText = "SELECT iif(json_valid(data), json_extract(data, @path), NULL) FROM documents WHERE collection = @c AND id <> @i;";
                command.Parameters.AddWithValue("@c", collection);
                command.Parameters.AddWithValue("@i", id);
                command.Parameters.AddWithValue("@path", "$." + field);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    // Compared here rather than in SQL, whose lower() knows only ASCII letters.
                    if (!reader.IsDBNull(0) && reader.GetValue(0) is string held && held.ToLowerInvariant() == wanted)
                    {
                        return false;
                    }
                }
            }
            // Throws NotFound if the document itself does not exist, so a free value alone does
            // not create one.
            ApplyUpdate(tx, changes, collection, id, new Dictionary<string, JsonNode?> { [field] = value });
            return true;
        });
    }

    public ListenerRegistration ListenDocument(string collection, string id, SerialDispatcher dispatcher, Action<DocumentSnapshot> onNext, Action<CloudException>? onError)
    {
        var listener = new DocumentListener(collection, id, dispatcher, onNext, onError);
        // The callback needs the listener and the listener needs the registration, so this is set
        // after construction, yet before AttachAsync, which reads it.
        listener.Registration = new ListenerRegistration(_ => RemoveListener(listener));
        // Not awaited: the registration is returned at once and may be removed before the attach
        // runs. Store failures inside the attach go to onError rather than to the caller.
        _ = AttachAsync(listener, () =>
        {
            // Read before the listener is added, so a failed read leaves no listener behind.
            var first = ReadDocument(writer, null, collection, id);
            // Remove sets its flag before RemoveListener asks for this lock, so either the check
            // below sees the flag or the removal finds the added listener.
            lock (listenersLock)
            {
                // Removed meanwhile: its removal found nothing to remove, so it must not be added now.
                if (listener.Registration.IsRemoved)
                {
                    return;
                }
                documentListeners.Add(listener);
            }
            Deliver(listener, first);
        });
        return listener.Registration;
    }

    public ListenerRegistration ListenCollection(string collection, SerialDispatcher dispatcher, Action<QuerySnapshot> onNext, Action<CloudException>? onError)
    {
        var listener = new CollectionListener(collection, dispatcher, onNext, onError);
        listener.Registration = new ListenerRegistration(_ => RemoveListener(listener));
        _ = AttachAsync(listener, () =>
        {
            lock (listenersLock)
            {
                // Removed meanwhile: its removal found nothing to remove, so it must not be added now.
                if (listener.Registration.IsRemoved)
                {
                    return;
                }
                collectionListeners.Add(listener);
            }
            // Unlike a document listener, this one is already registered when the first read runs;
            // if that read fails, it gets the error and still hears of later changes.
            var first = ReadCollection(writer, null, collection);
            Deliver(listener, first);
        });
        return listener.Registration;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        // Let a running write finish before the connection goes.
        var entered = writeGate.Wait(TimeSpan.FromSeconds(5));
        // Writes still waiting for the gate find this set when their turn comes and fail with
        // Unavailable.
        disposed = true;
        if (entered)
        {
            // Everything into the database file, so no write-ahead file is left behind even if a reader lingers.
            TruncateWal();
        }
        writer.Dispose();
        // The probe is never opened; its connection string identifies the pool whose idle
        // connections are to be closed.
        using (var probe = new SqliteConnection(connectionString))
        {
            SqliteConnection.ClearPool(probe);
        }
        if (entered)
        {
            // Lets waiting writes and attaches go on to ThrowIfDisposed instead of waiting
            // forever.
            writeGate.Release();
        }
    }

    internal SqliteConnection OpenConnectionForTests() => OpenReader();

    internal int ListenerCountForTests()
    {
        lock (listenersLock)
        {
            return documentListeners.Count + collectionListeners.Count;
        }
    }

    private void CreateSchema()
    {
        // Each statement tolerates what already exists, since this runs each time the store opens.
        // The one transaction means that a failure leaves the schema as it was.
        using var tx = writer.BeginTransaction();
        Execute(writer, tx, """
            CREATE TABLE IF NOT EXISTS documents(
                collection TEXT NOT NULL,
                id TEXT NOT NULL,
                data TEXT NOT NULL,
                version INTEGER NOT NULL,
                PRIMARY KEY(collection, id));
            CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value INTEGER NOT NULL);
            INSERT OR IGNORE INTO meta(key, value) VALUES('version', 0);
            """);
        foreach (var field in IndexedFields)
        {
            // The names are joined into the SQL text, so IndexedFields may hold only plain
            // identifiers. ReadQuery builds its condition with the same FieldExpression; if the
            // two differed, SQLite would not use the index.
            Execute(writer, tx, "CREATE INDEX IF NOT EXISTS ix_documents_" + field + " ON documents(collection, " + FieldExpression(field) + ");");
        }
        // A public user id names one player only; the campaign rules trust it to say whose entry is whose.
        Execute(writer, tx, "CREATE UNIQUE INDEX IF NOT EXISTS ux_player_user_id ON documents(" + FieldExpression("UserId") + ") WHERE collection = 'PLAYER';");
        // Files from before entry owners were kept: their entries go to whoever holds the id now.
        Execute(writer, tx, """
            CREATE TABLE IF NOT EXISTS entry_owners(
                collection TEXT NOT NULL,
                id TEXT NOT NULL,
                user_id,
                account TEXT,
                PRIMARY KEY(collection, id));
            """);
        // OR IGNORE keeps owners already recorded, so only entries without a row are filled in.
        Execute(writer, tx, "INSERT OR IGNORE INTO entry_owners(collection, id, user_id, account) SELECT d.collection, d.id, " + UserIdOf("d") + ", " + HolderOf(UserIdOf("d"))
            + " FROM documents d WHERE d.collection IN (" + string.Join(", ", OwnedEntryCollections.Select(c => "'" + c + "'")) + ");");
        tx.Commit();
    }

    // Corrupt text must not break the index or a query, so it reads as no value.
    private static string FieldExpression(string indexedField) => "iif(json_valid(data), json_extract(data, '$." + indexedField + "'), NULL)";

    // Campaign entries name a player by public id. Which account that is gets fixed when the entry is written
    // with a new id, so taking up an id that no player held then does not make its entry yours.
    private static readonly string[] OwnedEntryCollections = [CollectionNames.PlayWithGmUser, CollectionNames.UserPialaPresiden, CollectionNames.NewFeedbackUser];

    private static string UserIdOf(string alias) => "iif(json_valid(" + alias + ".data), json_extract(" + alias + ".data, '$.UserId'), NULL)";

    // Written like the unique index's expression, so the look-up uses that index.
    private static string HolderOf(string userId) =>
        "(SELECT p.id FROM documents p WHERE p.collection = 'PLAYER' AND " + UserIdOf("p") + " = " + userId + ")";

    /// <summary>
    /// Must follow the write of the entry in the same transaction, as it selects the entry's public
    /// id from documents. The upsert changes the owner only when that id changes: an entry written
    /// with "A7" while no player holds it gets a NULL account, and writing it again with "A7" after
    /// a player has taken the id leaves the NULL. IS NOT, unlike &lt;&gt;, also gives a plain
    /// answer when one side is NULL.
    /// </summary>
    private void RecordOwner(SqliteTransaction tx, string collection, string id)
    {
        if (Array.IndexOf(OwnedEntryCollections, collection) < 0)
        {
            return;
        }
        using var command = writer.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "INSERT INTO entry_owners(collection, id, user_id, account) SELECT d.collection, d.id, " + UserIdOf("d") + ", " + HolderOf(UserIdOf("d"))
            + " FROM documents d WHERE d.collection = @c AND d.id = @i"
            + " ON CONFLICT(collection, id) DO UPDATE SET user_id = excluded.user_id, account = excluded.account WHERE entry_owners.user_id IS NOT excluded.user_id;";
        command.Parameters.AddWithValue("@c", collection);
        command.Parameters.AddWithValue("@i", id);
        command.ExecuteNonQuery();
    }

    /// <summary>The account a campaign entry belongs to: the player that held its public id when the entry got it.</summary>
    public Task<string?> OwnerOfEntryAsync(string collection, string id) => ReadAsync(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT account FROM entry_owners WHERE collection = @c AND id = @i;";
        command.Parameters.AddWithValue("@c", collection);
        command.Parameters.AddWithValue("@i", id);
        // A missing row gives null and a NULL account gives DBNull; the cast turns both into null.
        return command.ExecuteScalar() as string;
    });

    private SqliteConnection OpenReader()
    {
        ThrowIfDisposed();
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>
    /// SQLite work is synchronous, so it runs on a pool thread. In WAL mode a separate connection
    /// sees the last committed state and need not wait for the writer. The work must build its
    /// whole result before it returns, because the connection is closed right after.
    /// </summary>
    private Task<T> ReadAsync<T>(Func<SqliteConnection, T> work) =>
        Task.Run(() =>
        {
            try
            {
                using var connection = OpenReader();
                return work(connection);
            }
            catch (SqliteException ex)
            {
                throw Map(ex);
            }
        });

    /// <summary>
    /// Takes the gate, runs the work in a transaction, commits, publishes, then looks after the
    /// write-ahead file. If the work throws, disposing the uncommitted transaction rolls everything
    /// back, version numbers included, and nothing is published.
    /// </summary>
    private Task<T> WriteAsync<T>(Func<SqliteTransaction, List<DocumentChange>, T> work) =>
        Task.Run(async () =>
        {
            await writeGate.WaitAsync().ConfigureAwait(false);
            try
            {
                // Checked after the wait, because Dispose may have run meanwhile.
                ThrowIfDisposed();
                var changes = new List<DocumentChange>(1);
                T result;
                using (var tx = writer.BeginTransaction())
                {
                    result = work(tx, changes);
                    tx.Commit();
                }
                // After the commit, so that listeners do not hear of a write that was rolled back,
                // and still under the gate, so that snapshots are posted in commit order.
                Publish(changes);
                // Calls that changed nothing, such as a refused claim, skip both checks. The
                // counter below counts calls, not documents.
                if (changes.Count > 0 && WalLength() > WalLimitBytes)
                {
                    // Background checkpoints cannot finish while writes keep coming; this one runs between them.
                    TruncateWal();
                }
                else if (changes.Count > 0 && ++writesSinceCheckpoint >= CheckpointEveryWrites)
                {
                    StartCheckpoint();
                }
                return result;
            }
            catch (SqliteException ex)
            {
                throw Map(ex);
            }
            finally
            {
                writeGate.Release();
            }
        });

    private const int CheckpointEveryWrites = 100;

    public const long DefaultWalLimitBytes = 8 * 1024 * 1024;

    private static readonly TimeSpan CheckpointPatience = TimeSpan.FromSeconds(5);

    internal long WalLimitBytes { get; }

    /// <summary>
    /// A missing file, or one that cannot be examined, counts as 0, which only puts the truncation
    /// off to a later write.
    /// </summary>
    private long WalLength()
    {
        try
        {
            var file = new FileInfo(walPath);
            return file.Exists ? file.Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Copies the write-ahead file into the database and empties it; called with the write gate held.</summary>
    private void TruncateWal()
    {
        try
        {
            // No writer can start meanwhile, so only readers still on an older snapshot can hold it up, briefly.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // The first column of the result is SQLite's busy flag, and 0 means the checkpoint
            // completed. Otherwise it tries again after a millisecond, for up to five seconds. If
            // that runs out after a write, the file is still over the limit, so the next changing
            // write tries again.
            while (waited.Elapsed < CheckpointPatience)
            {
                using var command = writer.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
                using var reader = command.ExecuteReader();
                if (reader.Read() && reader.GetInt64(0) == 0)
                {
                    writesSinceCheckpoint = 0;
                    return;
                }
                reader.Close();
                Thread.Sleep(1);
            }
            log.Write(CloudLogLevel.Warning, "Store checkpoint could not finish: readers were still busy.");
        }
        catch (SqliteException ex)
        {
            log.Write(CloudLogLevel.Warning, "Store checkpoint skipped: " + ex.Message);
        }
    }

    private void StartCheckpoint()
    {
        // One background checkpoint at a time. While one runs, the counter stays at or above the
        // threshold, so the next changing write asks again.
        if (Interlocked.Exchange(ref checkpointRunning, 1) == 1)
        {
            return;
        }
        // Reset here rather than in the task, because here the caller still holds writeGate.
        writesSinceCheckpoint = 0;
        _ = Task.Run(() =>
        {
            try
            {
                // A connection of its own leaves the writer free, and PASSIVE copies what it can
                // without waiting for readers or writers. If the store has closed meanwhile,
                // OpenReader throws and that is only logged.
                using var connection = OpenReader();
                Execute(connection, null, "PRAGMA wal_checkpoint(PASSIVE);");
            }
            catch (Exception ex) when (ex is SqliteException or CloudException)
            {
                log.Write(CloudLogLevel.Warning, "Store checkpoint skipped: " + ex.Message);
            }
            finally
            {
                Volatile.Write(ref checkpointRunning, 0);
            }
        });
    }

    private Task WriteAsync(Action<SqliteTransaction, List<DocumentChange>> work) =>
        WriteAsync((tx, changes) =>
        {
            // The result below is a filler that lets work without an answer share the generic
            // path.
            work(tx, changes);
            return true;
        });

    /// <summary>
    /// Takes writeGate although it stores nothing: with commits kept out, a change is either part
    /// of the first snapshot or published to the registered listener. The gate also permits the
    /// attach action to read through the writer connection.
    /// </summary>
    private Task AttachAsync(Listener listener, Action attach) =>
        Task.Run(async () =>
        {
            await writeGate.WaitAsync().ConfigureAwait(false);
            try
            {
                if (listener.Registration.IsRemoved)
                {
                    return;
                }
                ThrowIfDisposed();
                attach();
            }
            catch (CloudException ex)
            {
                DeliverError(listener, ex);
            }
            catch (SqliteException ex)
            {
                DeliverError(listener, Map(ex));
            }
            finally
            {
                writeGate.Release();
            }
        });

    /// <summary>
    /// Replaces markers in data itself, so the passed object changes when it holds any. One clock
    /// reading serves all markers of the document.
    /// </summary>
    private long WriteDocument(SqliteTransaction tx, List<DocumentChange> changes, string collection, string id, JsonObject data)
    {
        var json = data.ToJsonString(JsonOptions);
        // Walking the tree materialises every node (most of a large save); only a text that names the marker can hold one.
        if (json.Contains(ServerValue.TimestampMarker, StringComparison.Ordinal))
        {
            ServerValue.Resolve(data, ServerValue.FormatTimestamp(clock.UtcNow));
            json = data.ToJsonString(JsonOptions);
        }
        return WriteText(tx, changes, collection, id, json, Encoding.UTF8.GetByteCount(json));
    }

    /// <summary>
    /// Both the parsed and the kept-as-given texts end here. utf8Length must be the byte count of
    /// json, as the size test relies on it; the test comes first, so an oversized text takes no
    /// version number.
    /// </summary>
    private long WriteText(SqliteTransaction tx, List<DocumentChange> changes, string collection, string id, string json, int utf8Length)
    {
        if (utf8Length > MaxDocumentBytes)
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "The document is larger than 1 MiB.");
        }
        var version = NextVersion(tx);
        using var command = writer.CreateCommand();
        command.Transaction = tx;
        // The upsert keeps the row's rowid, so a rewritten document keeps its place in collection
        // order; INSERT OR REPLACE would give it a new one.
        command.CommandText = """
            INSERT INTO documents(collection, id, data, version) VALUES(@c, @i, @d, @v)
            ON CONFLICT(collection, id) DO UPDATE SET data = excluded.data, version = excluded.version;
            """;
        command.Parameters.AddWithValue("@c", collection);
        command.Parameters.AddWithValue("@i", id);
        command.Parameters.AddWithValue("@d", json);
        command.Parameters.AddWithValue("@v", version);
        command.ExecuteNonQuery();
        RecordOwner(tx, collection, id);
        changes.Add(new DocumentChange(collection, id, json, version));
        return version;
    }

    internal static JsonObject ParseObject(string json)
    {
        try
        {
            // The text null parses to a null node and a list to a JsonArray; both fail this test
            // and end in the same exception as malformed text.
            if (JsonNode.Parse(json, null, StoredJson.DocumentOptions) is JsonObject data)
            {
                return data;
            }
        }
        catch (JsonException)
        {
        }
        throw NotAnObject();
    }

    private static CloudException NotAnObject() => new(CloudErrorCode.InvalidArgument, "A document is a JSON object.");

    /// <summary>
    /// Reads the whole document, replaces the named top-level keys and writes it all back:
    /// {"a":1,"b":2} with b set to 3 becomes {"a":1,"b":3}. A null value is stored as JSON null and
    /// keeps its key.
    /// </summary>
    private long ApplyUpdate(SqliteTransaction tx, List<DocumentChange> changes, string collection, string id, IReadOnlyDictionary<string, JsonNode?> fields)
    {
        var current = ReadDocument(writer, tx, collection, id);
        if (!current.Exists)
        {
            throw new CloudException(CloudErrorCode.NotFound, "No such document.");
        }
        var data = current.ToJsonObject()!;
        foreach (var field in fields)
        {
            // Cloned because a JsonNode that already has a parent cannot be put into a second
            // object.
            data[field.Key] = field.Value?.DeepClone();
        }
        return WriteDocument(tx, changes, collection, id, data);
    }

    private void DeleteDocument(SqliteTransaction tx, List<DocumentChange> changes, string collection, string id)
    {
        using var command = writer.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "DELETE FROM documents WHERE collection = @c AND id = @i;";
        command.Parameters.AddWithValue("@c", collection);
        command.Parameters.AddWithValue("@i", id);
        // Deleting an absent document takes no version number and tells no listener.
        if (command.ExecuteNonQuery() == 0)
        {
            return;
        }
        // Uses the same parameters. If the owner row stayed, a new entry under this id with the
        // same public id would inherit the old account.
        command.CommandText = "DELETE FROM entry_owners WHERE collection = @c AND id = @i;";
        command.ExecuteNonQuery();
        changes.Add(new DocumentChange(collection, id, null, NextVersion(tx)));
    }

    /// <summary>
    /// The counter rises in the caller's transaction, so a rollback takes the number back. It
    /// starts at 0, so the first write gets 1 and 0 stays free to mean absent.
    /// </summary>
    private long NextVersion(SqliteTransaction tx)
    {
        using var command = writer.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "UPDATE meta SET value = value + 1 WHERE key = 'version' RETURNING value;";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Works on a reader's connection or on the writer. When a transaction is open on the
    /// connection, tx must be passed, or Microsoft.Data.Sqlite refuses to run the command.
    /// </summary>
    private static DocumentSnapshot ReadDocument(SqliteConnection connection, SqliteTransaction? tx, string collection, string id)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "SELECT data, version FROM documents WHERE collection = @c AND id = @i;";
        command.Parameters.AddWithValue("@c", collection);
        command.Parameters.AddWithValue("@i", id);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return new DocumentSnapshot(collection, id, null, 0);
        }
        return ToSnapshot(collection, id, reader.GetString(0), reader.GetInt64(1));
    }

    private static QuerySnapshot ReadCollection(SqliteConnection connection, SqliteTransaction? tx, string collection)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "SELECT id, data, version FROM documents WHERE collection = @c ORDER BY rowid;";
        command.Parameters.AddWithValue("@c", collection);
        return ReadRows(command, collection);
    }

    private static QuerySnapshot ReadQuery(SqliteConnection connection, string collection, string field, object value)
    {
        using var command = connection.CreateCommand();
        var indexed = Array.IndexOf(IndexedFields, field) >= 0;
        string expression;
        if (value is JsonBool flag)
        {
            // Booleans compare by JSON type so that 1 and true stay different.
            expression = "iif(json_valid(data), json_type(data, @path), NULL)";
            // json_type answers 'true' or 'false' for a flag but 'text' for a string, so the flag
            // true does not match the string "true".
            value = flag.Value ? "true" : "false";
        }
        else
        {
            expression = indexed ? FieldExpression(field) : "iif(json_valid(data), json_extract(data, @path), NULL)";
        }
        var condition = expression + " = @v";
        // ToSqlValue has already widened int and float, so these two types cover the numbers.
        if (value is long or double)
        {
            // SQLite reads true as 1, so numbers also check the JSON type.
            condition += " AND iif(json_valid(data), json_type(data, @path), NULL) IN ('integer', 'real')";
        }
        command.CommandText = "SELECT id, data, version FROM documents WHERE collection = @c AND " + condition + " ORDER BY rowid;";
        command.Parameters.AddWithValue("@c", collection);
        command.Parameters.AddWithValue("@path", "$." + field);
        command.Parameters.AddWithValue("@v", value);
        return ReadRows(command, collection);
    }

    /// <summary>
    /// Explains a look-up built with the same expression as the indexes. Column 3 holds the plan's
    /// description, which names the index when one is used.
    /// </summary>
    internal static string ExplainQuery(SqliteConnection connection, string field)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "EXPLAIN QUERY PLAN SELECT id FROM documents WHERE collection = 'PLAYER' AND " + FieldExpression(field) + " = 'x';";
        using var reader = command.ExecuteReader();
        var plan = new StringBuilder();
        while (reader.Read())
        {
            plan.Append(reader.GetString(3)).Append('\n');
        }
        return plan.ToString();
    }

    /// <summary>
    /// Reads to the end, so the result no longer depends on the connection. One row that ToSnapshot
    /// refuses makes the whole read throw.
    /// </summary>
    private static QuerySnapshot ReadRows(SqliteCommand command, string collection)
    {
        var documents = new List<DocumentSnapshot>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            documents.Add(ToSnapshot(collection, reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }
        return new QuerySnapshot(collection, documents);
    }

    /// <summary>
    /// Parsed only as a check; the snapshot keeps the text as stored. The id is masked because
    /// DeliverError writes these messages to the log.
    /// </summary>
    private static DocumentSnapshot ToSnapshot(string collection, string id, string data, long version)
    {
        try
        {
            using var parsed = JsonDocument.Parse(data);
            if (parsed.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new CloudException(CloudErrorCode.DataCorrupt, "Document " + collection + "/" + LogMask.Mask(id) + " is not a JSON object.");
            }
        }
        catch (JsonException ex)
        {
            throw new CloudException(CloudErrorCode.DataCorrupt, "Document " + collection + "/" + LogMask.Mask(id) + " is not valid JSON.", ex);
        }
        return new DocumentSnapshot(collection, id, data, version);
    }

    /// <summary>
    /// Reduces a value to text, long, double or JsonBool, the forms ReadQuery tells apart. The NaN
    /// arms come before the plain double and float arms, which would accept NaN.
    /// </summary>
    private static object ToSqlValue(object value) => value switch
    {
        string text => text,
        bool flag => new JsonBool(flag),
        int number => (long)number,
        long number => number,
        double number when double.IsNaN(number) => throw NaNQuery(),
        float number when float.IsNaN(number) => throw NaNQuery(),
        double number => number,
        float number => (double)number,
        _ => throw new CloudException(CloudErrorCode.InvalidArgument, "Queries compare text, whole numbers, numbers or flags."),
    };

    // NaN equals nothing, not even itself; the caller asked a question that has no answer.
    private static CloudException NaNQuery() => new(CloudErrorCode.InvalidArgument, "A query cannot compare with NaN.");

    /// <summary>
    /// Runs with writeGate held. Document listeners get snapshots built from the changes
    /// themselves, without a read, while collection listeners get one fresh read per touched
    /// collection. Three documents set in one collection by one transaction make one delivery to a
    /// listener of that collection, and one to a listener of each document.
    /// </summary>
    private void Publish(List<DocumentChange> changes)
    {
        if (changes.Count == 0)
        {
            return;
        }
        DocumentListener[] documents;
        CollectionListener[] collections;
        lock (listenersLock)
        {
            if (documentListeners.Count == 0 && collectionListeners.Count == 0)
            {
                return;
            }
            // Copied so that reading and posting happen outside the lock.
            documents = documentListeners.ToArray();
            collections = collectionListeners.ToArray();
        }
        foreach (var change in changes)
        {
            DocumentSnapshot? snapshot = null;
            foreach (var listener in documents)
            {
                if (listener.Collection == change.Collection && listener.Id == change.Id)
                {
                    snapshot ??= new DocumentSnapshot(change.Collection, change.Id, change.Json, change.Version);
                    Deliver(listener, snapshot);
                }
            }
        }
        if (collections.Length == 0)
        {
            return;
        }
        var touched = new HashSet<string>(StringComparer.Ordinal);
        foreach (var change in changes)
        {
            touched.Add(change.Collection);
        }
        foreach (var collection in touched)
        {
            QuerySnapshot? snapshot = null;
            CloudException? error = null;
            foreach (var listener in collections)
            {
                if (listener.Collection != collection)
                {
                    continue;
                }
                // The first matching listener triggers the read and the others share its result or
                // its error; a touched collection without listeners is not read.
                if (snapshot is null && error is null)
                {
                    try
                    {
                        snapshot = ReadCollection(writer, null, collection);
                    }
                    catch (CloudException ex)
                    {
                        // The write is already committed, so a failed read is reported to the
                        // listeners and does not fail the write.
                        error = ex;
                    }
                    catch (SqliteException ex)
                    {
                        error = Map(ex);
                    }
                }
                if (error is not null)
                {
                    DeliverError(listener, error);
                    continue;
                }
                Deliver(listener, snapshot!);
            }
        }
    }

    /// <summary>
    /// The removal check runs when the posted action runs, not when it is posted, so a snapshot
    /// still queued at removal is dropped.
    /// </summary>
    private static void Deliver(DocumentListener listener, DocumentSnapshot snapshot) =>
        listener.Dispatcher.Post(() =>
        {
            if (!listener.Registration.IsRemoved)
            {
                listener.OnNext(snapshot);
            }
        });

    private static void Deliver(CollectionListener listener, QuerySnapshot snapshot) =>
        listener.Dispatcher.Post(() =>
        {
            if (!listener.Registration.IsRemoved)
            {
                listener.OnNext(snapshot);
            }
        });

    /// <summary>
    /// Logged even when the listener has no error handler, so the failure leaves a trace.
    /// </summary>
    private void DeliverError(Listener listener, CloudException error)
    {
        log.Write(CloudLogLevel.Error, "Listener failed: " + error.Message);
        if (listener.OnError is null)
        {
            return;
        }
        listener.Dispatcher.Post(() =>
        {
            if (!listener.Registration.IsRemoved)
            {
                listener.OnError(error);
            }
        });
    }

    /// <summary>
    /// Finds nothing when the attach has not added the listener yet, which does no harm because the
    /// attach then sees the removed flag.
    /// </summary>
    private void RemoveListener(DocumentListener listener)
    {
        lock (listenersLock)
        {
            documentListeners.Remove(listener);
        }
    }

    private void RemoveListener(CollectionListener listener)
    {
        lock (listenersLock)
        {
            collectionListeners.Remove(listener);
        }
    }

    private static string NewId()
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        return RandomNumberGenerator.GetString(alphabet, 20);
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? tx, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void ThrowIfDisposed()
    {
        if (disposed)
        {
            throw new CloudException(CloudErrorCode.Unavailable, "The store is closed.");
        }
    }

    /// <summary>
    /// 19 is SQLite's constraint error; the inserts settle primary-key clashes themselves, which
    /// leaves the unique index on a player's public id to raise it. 11 is a corrupt database and 26
    /// a file that is not a database. Other codes, busy and disk errors among them, become
    /// Unavailable.
    /// </summary>
    private static CloudException Map(SqliteException ex) => ex.SqliteErrorCode switch
    {
        19 => new CloudException(CloudErrorCode.FailedPrecondition, "Another player already has this public user id.", ex),
        11 or 26 => new CloudException(CloudErrorCode.DataCorrupt, "The store file is damaged: " + ex.Message, ex),
        _ => new CloudException(CloudErrorCode.Unavailable, "The store failed: " + ex.Message, ex),
    };

    /// <summary>
    /// Gathered during a transaction for Publish; a null Json stands for a deletion and gives a
    /// snapshot whose Exists is false.
    /// </summary>
    private sealed record DocumentChange(string Collection, string Id, string? Json, long Version);

    /// <summary>
    /// Keeps a flag apart from the text and numbers that ToSqlValue also returns.
    /// </summary>
    private sealed record JsonBool(bool Value);

    private abstract class Listener
    {
        protected Listener(SerialDispatcher dispatcher, Action<CloudException>? onError)
        {
            Dispatcher = dispatcher;
            OnError = onError;
        }

        public SerialDispatcher Dispatcher { get; }

        public Action<CloudException>? OnError { get; }

        /// <summary>
        /// Null until the Listen method sets it, which must happen before the attach starts.
        /// </summary>
        public ListenerRegistration Registration { get; set; } = null!;
    }

    private sealed class DocumentListener : Listener
    {
        public DocumentListener(string collection, string id, SerialDispatcher dispatcher, Action<DocumentSnapshot> onNext, Action<CloudException>? onError)
            : base(dispatcher, onError)
        {
            Collection = collection;
            Id = id;
            OnNext = onNext;
        }

        public string Collection { get; }

        public string Id { get; }

        public Action<DocumentSnapshot> OnNext { get; }
    }

    private sealed class CollectionListener : Listener
    {
        public CollectionListener(string collection, SerialDispatcher dispatcher, Action<QuerySnapshot> onNext, Action<CloudException>? onError)
            : base(dispatcher, onError)
        {
            Collection = collection;
            OnNext = onNext;
        }

        public string Collection { get; }

        public Action<QuerySnapshot> OnNext { get; }
    }
}
