/*
 * Tells this process's listeners about changed documents and collections. AddDocument and
 * AddCollection put a listener on a shared Watched entry and ask for a first read; ListenLoop
 * hears commits in the background and passes them to OnCommitted, which asks for another. Refresh
 * does the reads, one at a time per entry, and Deliver or Fail posts the outcome to each
 * listener's dispatcher. The gate guards the two maps and the listener lists, the lock on an entry
 * guards its Dirty and Reading flags, and the two locks are not held together. Start has to be
 * called before WaitListeningAsync can succeed.
 */
using Nettlerun.Cloud;
using Npgsql;

namespace Nettlerun.Server;

/// <summary>
/// The listeners of one server process. One connection LISTENs for the commits of every process over the
/// database; each change marks the listened document or collection, which is then read once and handed to its
/// listeners. A document listener never gets an older version after a newer one; when the connection is lost
/// and comes back, everything listened to is read again, so no change is missed for good.
/// </summary>
internal sealed class ChangeFanout : IDisposable
{
    private readonly PostgresDocumentStore store;
    private readonly ICloudLog log;
    private readonly object gate = new();
    /// <summary>
    /// An entry is made with its first listener and dropped with its last, both under the gate, so
    /// commits to things nobody listens to cause no read.
    /// </summary>
    private readonly Dictionary<(string Collection, string Id), Watched<DocumentSnapshot>> documents = new();
    private readonly Dictionary<string, Watched<QuerySnapshot>> collections = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private Task? feed;

    public ChangeFanout(PostgresDocumentStore store, ICloudLog log)
    {
        this.store = store;
        this.log = log;
    }

    /// <summary>True while the LISTEN connection is up.</summary>
    public bool IsListening { get; private set; }

    /// <summary>
    /// Returns at once; the connection is made in the background, and WaitListeningAsync tells when
    /// it is up.
    /// </summary>
    public void Start(string connectionString)
    {
        feed = Task.Run(() => ListenLoop(connectionString));
    }

    /// <summary>Waits until the LISTEN connection is up, so that no commit after this returns goes unheard.</summary>
    public async Task WaitListeningAsync(TimeSpan timeout)
    {
        // Looks at IsListening every 10 ms until the deadline, then throws, which makes
        // CloudServer.StartAsync fail and clean up.
        var deadline = DateTime.UtcNow + timeout;
        while (!IsListening && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10).ConfigureAwait(false);
        }
        if (!IsListening)
        {
            throw new TimeoutException("The change feed did not connect.");
        }
    }

    public ListenerRegistration AddDocument(string collection, string id, SerialDispatcher dispatcher, Action<DocumentSnapshot> onNext, Action<CloudException>? onError)
    {
        Watched<DocumentSnapshot> watched;
        var listener = new Listener<DocumentSnapshot>(dispatcher, onNext, onError);
        lock (gate)
        {
            // Finding the entry and adding the listener are one step under the gate, so Remove
            // cannot drop the entry in between.
            if (!documents.TryGetValue((collection, id), out watched!))
            {
                watched = new Watched<DocumentSnapshot>(() => store.ReadForListenersAsync(collection, id));
                documents[(collection, id)] = watched;
            }
            watched.Listeners.Add(listener);
        }
        listener.Registration = new ListenerRegistration(_ => Remove(watched, listener, () => documents.Remove((collection, id))));
        // A new listener gets the present state from this read, without waiting for a commit.
        // Listeners already on the document have seen its version and are skipped in Deliver.
        Refresh(watched);
        return listener.Registration;
    }

    public ListenerRegistration AddCollection(string collection, SerialDispatcher dispatcher, Action<QuerySnapshot> onNext, Action<CloudException>? onError)
    {
        Watched<QuerySnapshot> watched;
        var listener = new Listener<QuerySnapshot>(dispatcher, onNext, onError);
        lock (gate)
        {
            if (!collections.TryGetValue(collection, out watched!))
            {
                watched = new Watched<QuerySnapshot>(() => store.GetCollectionAsync(collection));
                collections[collection] = watched;
            }
            watched.Listeners.Add(listener);
        }
        listener.Registration = new ListenerRegistration(_ => Remove(watched, listener, () => collections.Remove(collection)));
        // Collections have no version check in Deliver, so this read also goes to the listeners
        // that were there before.
        Refresh(watched);
        return listener.Registration;
    }

    internal int ListenerCountForTests()
    {
        lock (gate)
        {
            // Counts listeners, not entries: two on one document count as 2.
            return documents.Values.Sum(w => w.Listeners.Count) + collections.Values.Sum(w => w.Listeners.Count);
        }
    }

    public void Dispose()
    {
        // Cancelling ends both the wait for notifications and the pause between connections. The
        // feed then has up to 5 seconds to finish, and an exception it ended with is swallowed, as
        // nothing depends on it any more.
        stop.Cancel();
        try
        {
            feed?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    /// <summary>A commit somewhere: payload "collection␟id␟version".</summary>
    internal void OnCommitted(string payload)
    {
        // A payload without exactly three parts, or whose last part is not a number, is ignored.
        var parts = payload.Split('\u001f');
        if (parts.Length != 3 || !long.TryParse(parts[2], out var version))
        {
            return;
        }
        Watched<DocumentSnapshot>? document;
        Watched<QuerySnapshot>? collection;
        lock (gate)
        {
            documents.TryGetValue((parts[0], parts[1]), out document);
            collections.TryGetValue(parts[0], out collection);
        }
        // One commit can concern both a listener on the document and one on its collection, so
        // both are looked up.
        if (document is not null)
        {
            // Noted before the read is asked for: if that read finds the document gone, Deliver
            // needs this version to place the deletion after what was sent before.
            document.Notice(version);
            Refresh(document);
        }
        if (collection is not null)
        {
            Refresh(collection);
        }
    }

    private void RefreshAll()
    {
        List<Watched<DocumentSnapshot>> allDocuments;
        List<Watched<QuerySnapshot>> allCollections;
        lock (gate)
        {
            // Copied under the gate, since listeners may come and go while the refreshes are
            // started outside it.
            allDocuments = documents.Values.ToList();
            allCollections = collections.Values.ToList();
        }
        allDocuments.ForEach(Refresh);
        allCollections.ForEach(Refresh);
    }

    private void Remove<T>(Watched<T> watched, Listener<T> listener, Action forget)
    {
        lock (gate)
        {
            watched.Listeners.Remove(listener);
            if (watched.Listeners.Count == 0)
            {
                // Runs inside the gate, so a listener added at the same time either keeps the
                // entry alive or gets a new one.
                forget();
            }
        }
    }

    // One read at a time per watched thing; changes that land meanwhile make one more read, not one each.
    private void Refresh<T>(Watched<T> watched)
    {
        lock (watched)
        {
            // Set even when a read is running, because that read may have begun before the change.
            // Three commits during one read leave the flag set once and cause one further read.
            watched.Dirty = true;
            if (watched.Reading)
            {
                return;
            }
            watched.Reading = true;
        }
        _ = Task.Run(async () =>
        {
            while (true)
            {
                lock (watched)
                {
                    // Testing Dirty and clearing Reading under one lock loses no request: a
                    // Refresh either sets Dirty before this test, or finds Reading false and
                    // starts a new loop.
                    if (!watched.Dirty)
                    {
                        watched.Reading = false;
                        return;
                    }
                    // Cleared before the read, so that a change landing during it sets the flag
                    // again.
                    watched.Dirty = false;
                }
                Listener<T>[] listeners;
                lock (gate)
                {
                    // Taken afresh for each round, so a listener added since the last one is
                    // included.
                    listeners = watched.Listeners.ToArray();
                }
                if (listeners.Length == 0)
                {
                    // Everyone has left, so the read is skipped; the loop goes back to the flag
                    // and ends if nothing new was asked.
                    continue;
                }
                try
                {
                    var snapshot = await watched.Read().ConfigureAwait(false);
                    foreach (var listener in listeners)
                    {
                        Deliver(watched, listener, snapshot);
                    }
                }
                catch (CloudException ex)
                {
                    log.Write(CloudLogLevel.Error, "Listener read failed: " + ex.Message);
                    foreach (var listener in listeners)
                    {
                        // Each listener in this round is told, and the loop goes on, so a later
                        // change is still read.
                        Fail(listener, ex);
                    }
                }
            }
        });
    }

    private static void Deliver<T>(Watched<T> watched, Listener<T> listener, T snapshot)
    {
        if (snapshot is DocumentSnapshot document)
        {
            // A document gone since: its version is that of the deletion heard, so it still counts as newer.
            var version = document.Exists ? document.Version : watched.LatestNotice;
            // With LastVersion 6, a read of version 5 or 6 is dropped and 7 goes out. A missing
            // document with a deletion heard as 7 counts as 7 as well. LastVersion needs no lock,
            // since only the entry's single read loop gets here.
            if (version <= listener.LastVersion)
            {
                return;
            }
            listener.LastVersion = version;
            if (!document.Exists && version != document.Version)
            {
                // The snapshot is rebuilt without data so that the listener sees the version it
                // was ranked by.
                snapshot = (T)(object)new DocumentSnapshot(document.Collection, document.Id, null, version);
            }
        }
        listener.Dispatcher.Post(() =>
        {
            // Checked when the callback runs, not when it is posted, so a listener removed in
            // between gets nothing.
            if (!listener.Registration.IsRemoved)
            {
                listener.OnNext(snapshot);
            }
        });
    }

    private static void Fail<T>(Listener<T> listener, CloudException error)
    {
        // Without an error callback the failure shows only in the log.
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

    private async Task ListenLoop(string connectionString)
    {
        var pause = TimeSpan.FromMilliseconds(100);
        var connectedBefore = false;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var connection = new NpgsqlConnection(connectionString);
                await connection.OpenAsync(stop.Token).ConfigureAwait(false);
                // Attached before LISTEN is sent, so the first notification already has a handler.
                connection.Notification += (_, e) => OnCommitted(e.Payload);
                await using (var listen = new NpgsqlCommand("LISTEN " + PostgresSchema.ChangeChannel + ";", connection))
                {
                    await listen.ExecuteNonQueryAsync(stop.Token).ConfigureAwait(false);
                }
                IsListening = true;
                // A connection that worked brings the pause back to its shortest.
                pause = TimeSpan.FromMilliseconds(100);
                if (connectedBefore)
                {
                    // Commits made while the connection was down were not heard: read everything again.
                    RefreshAll();
                }
                connectedBefore = true;
                while (!stop.IsCancellationRequested)
                {
                    // Returns when a notification has arrived, its handler having run, and throws
                    // when the connection breaks, which leads to the reconnect below.
                    await connection.WaitAsync(stop.Token).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex) when (ex is NpgsqlException or IOException or TimeoutException)
            {
                IsListening = false;
                log.Write(CloudLogLevel.Warning, "The change feed lost the database; connecting again: " + ex.Message);
            }
            try
            {
                await Task.Delay(pause, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // Doubles after each failure up to 10 seconds: 100 ms, 200, 400 and so on to 6400,
            // then 10000.
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, TimeSpan.FromSeconds(10).Ticks));
        }
    }

    private sealed class Watched<T>
    {
        private long latestNotice;

        public Watched(Func<Task<T>> read)
        {
            Read = read;
        }

        /// <summary>
        /// Reads the present state from the store; bound to its document or collection when the
        /// entry is made.
        /// </summary>
        public Func<Task<T>> Read { get; }

        public List<Listener<T>> Listeners { get; } = new();

        /// <summary>
        /// A read has been asked for and not yet begun. Touched only under the lock on this object,
        /// as is Reading.
        /// </summary>
        public bool Dirty { get; set; }

        public bool Reading { get; set; }

        public long LatestNotice => Interlocked.Read(ref latestNotice);

        public void Notice(long version)
        {
            long seen;
            // Only ever raises the value: after 9, a Notice of 7 changes nothing. If another
            // thread writes between the read and the exchange, the loop looks again.
            while ((seen = Interlocked.Read(ref latestNotice)) < version && Interlocked.CompareExchange(ref latestNotice, version, seen) != seen)
            {
            }
        }
    }

    private sealed class Listener<T>
    {
        public Listener(SerialDispatcher dispatcher, Action<T> onNext, Action<CloudException>? onError)
        {
            Dispatcher = dispatcher;
            OnNext = onNext;
            OnError = onError;
        }

        public SerialDispatcher Dispatcher { get; }

        public Action<T> OnNext { get; }

        public Action<CloudException>? OnError { get; }

        public ListenerRegistration Registration { get; set; } = null!;

        /// <summary>
        /// Starts below the 0 that LatestNotice starts at, so a first read that finds no document
        /// is still delivered, as version 0.
        /// </summary>
        public long LastVersion { get; set; } = -1;
    }
}
