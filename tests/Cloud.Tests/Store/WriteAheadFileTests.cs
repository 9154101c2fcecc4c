/*
 * Runs a real SQLite store on a temporary folder and watches the size of its "-wal" file under
 * concurrent writes and reads. It then closes the store while another connection is open, and
 * reopens the database to count the documents. The order matters: the lingering connection must
 * outlive the store's Dispose, and the reopening comes after both are closed.
 */
namespace Nettlerun.Cloud.Tests;

public sealed class WriteAheadFileTests
{
    /// <summary>
    /// Passed to the store as the bound on its write-ahead file, in bytes: 1 MiB.
    /// </summary>
    private const long Limit = 1024 * 1024;

    [Fact]
    public async Task Sustained_writes_keep_the_write_ahead_file_under_its_bound_and_closing_leaves_none()
    {
        using var folder = new TempFolder();
        var databasePath = folder.File("cloud.db");
        var walPath = databasePath + "-wal";
        var log = new Lines();
        var store = new SqliteDocumentStore(databasePath, new FakeClock(), log, Limit);
        var payload = new string('x', 48 * 1024);
        long largest = 0;
        var writers = 4;

        // Four writers of 40 saves each (six times the bound in all) and a reader throughout, as a busy session would press the store.
        async Task Write(int writer)
        {
            for (var n = 0; n < 40; n++)
            {
                // Ids combine writer and index, so no save overwrites another and the four writers
                // leave 160 documents.
                await store.SetAsync("PLAYER", $"p{writer}-{n}", StoreFixture.Doc(("N", n), ("Payload", payload)));
                var length = File.Exists(walPath) ? new FileInfo(walPath).Length : 0;
                // All four writers report to one maximum, so a plain compare and assign could lose
                // a larger value.
                InterlockedMax(ref largest, length);
            }
            // The reader loops until this reaches zero, which keeps reads overlapping the writes
            // to the end.
            Interlocked.Decrement(ref writers);
        }
        async Task Read()
        {
            while (Volatile.Read(ref writers) > 0)
            {
                await store.GetCollectionAsync("PLAYER");
            }
        }
        await Task.WhenAll(Write(0), Write(1), Write(2), Write(3), Read()).WaitAsync(TimeSpan.FromSeconds(60));

        // One commit may land past the bound before the truncation that follows it.
        Assert.True(largest <= Limit + 256 * 1024, $"the write-ahead file reached {largest} bytes; {log}");

        // A reader still open at close keeps SQLite from removing the file itself.
        await store.SetAsync("PLAYER", "last", StoreFixture.Doc(("Payload", payload)));
        using (var lingering = store.OpenConnectionForTests())
        {
            store.Dispose();
            // A missing file and an empty one both pass, since the open connection may keep the
            // file in place.
            Assert.True(!File.Exists(walPath) || new FileInfo(walPath).Length == 0, "the write-ahead file was left behind");
        }
        using var reopened = new SqliteDocumentStore(databasePath, new FakeClock(), NullCloudLog.Instance);
        // 161 is 4 × 40 saves plus "last", so emptying the write-ahead file lost no commit.
        Assert.Equal(161, (await reopened.GetCollectionAsync("PLAYER")).Documents.Count);
    }

    private sealed class Lines : ICloudLog
    {
        private readonly List<string> lines = new();

        public void Write(CloudLogLevel level, string message)
        {
            // Log calls may come from several threads, and ToString reads the list for the failure
            // message.
            lock (lines)
            {
                lines.Add(level + ": " + message);
            }
        }

        public override string ToString()
        {
            lock (lines)
            {
                return string.Join(" | ", lines);
            }
        }
    }

    private static void InterlockedMax(ref long target, long value)
    {
        var seen = Volatile.Read(ref target);
        while (value > seen)
        {
            // The swap succeeds only if target still equals seen. With target 100 and value 300, a
            // rival storing 200 makes it return 200 and the loop retries; a rival storing 400 ends
            // the loop.
            var previous = Interlocked.CompareExchange(ref target, value, seen);
            if (previous == seen)
            {
                return;
            }
            seen = previous;
        }
    }
}
