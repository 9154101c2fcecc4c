/*
 * Covers the store's transactions, which detect at commit that a document they read has changed
 * and then run the callback again, up to maxAttempts. Callbacks must therefore tolerate
 * repetition, and the tests count runs in a captured variable that outlives each attempt.
 * Conflicts are forced by writing through the service from inside the callback, outside the
 * transaction. The remaining tests cover the read-before-write order and access checks.
 */
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud.Tests;

public sealed class TransactionTests : IDisposable
{
    private readonly StoreFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public async Task Concurrent_read_modify_write_transactions_lose_no_update()
    {
        var admin = f.Admin;
        await f.Service.SetAsync(admin, "EVENTS", "counter", StoreFixture.Doc(("Count", 0)));
        // If each retry is caused by another worker's commit, a worker can lose at most 19 times
        // and needs 20 attempts, so 25 leaves room. A lost update would leave the count below 20.
        var workers = Enumerable.Range(0, 20).Select(_ => Task.Run(() => f.Service.RunTransactionAsync(admin, async tx =>
        {
            var current = await tx.GetAsync("EVENTS", "counter");
            await tx.UpdateAsync("EVENTS", "counter", new Dictionary<string, JsonNode?> { ["Count"] = current.GetLong("Count")!.Value + 1 });
            return true;
        }, maxAttempts: 25)));
        await Task.WhenAll(workers);
        Assert.Equal(20, (await f.Service.GetAsync(admin, "EVENTS", "counter")).GetLong("Count"));
    }

    [Fact]
    public async Task A_transaction_that_keeps_conflicting_gives_up_after_its_attempts()
    {
        var admin = f.Admin;
        await f.Service.SetAsync(admin, "EVENTS", "hot", StoreFixture.Doc(("Count", 0)));
        var runs = 0;
        var error = await Assert.ThrowsAsync<CloudException>(() => f.Service.RunTransactionAsync(admin, async tx =>
        {
            runs++;
            await tx.GetAsync("EVENTS", "hot");
            // Someone else writes between this attempt's read and its commit.
            await f.Service.SetAsync(admin, "EVENTS", "hot", StoreFixture.Doc(("Count", runs)));
            // The value -1 would be visible if a conflicting attempt had committed. The final 3
            // comes from the outside write of the third run.
            await tx.SetAsync("EVENTS", "hot", StoreFixture.Doc(("Count", -1)));
            return 0;
        }, maxAttempts: 3));
        Assert.Equal(CloudErrorCode.Aborted, error.Code);
        Assert.Equal(3, runs);
        Assert.Equal(3, (await f.Service.GetAsync(admin, "EVENTS", "hot")).GetLong("Count"));
    }

    [Fact]
    public async Task A_missing_document_read_in_a_transaction_conflicts_when_it_appears()
    {
        var admin = f.Admin;
        var runs = 0;
        await f.Service.RunTransactionAsync(admin, async tx =>
        {
            runs++;
            var current = await tx.GetAsync("EVENTS", "late");
            // Only the first run interferes, so the second can commit.
            if (runs == 1)
            {
                await f.Service.SetAsync(admin, "EVENTS", "late", StoreFixture.Doc(("By", "other")));
            }
            // In the first run this snapshot still says missing, although the document now exists,
            // so the run writes "tx" and conflicts. The second run sees the document and writes
            // nothing, which leaves "other" in place.
            if (!current.Exists)
            {
                await tx.SetAsync("EVENTS", "late", StoreFixture.Doc(("By", "tx")));
            }
            return true;
        });
        Assert.Equal(2, runs);
        Assert.Equal("other", (await f.Service.GetAsync(admin, "EVENTS", "late")).GetString("By"));
    }

    [Fact]
    public async Task Reads_after_writes_are_refused()
    {
        var error = await Assert.ThrowsAsync<CloudException>(() => f.Service.RunTransactionAsync(f.Admin, async tx =>
        {
            await tx.SetAsync("EVENTS", "a", StoreFixture.Doc(("X", 1)));
            await tx.GetAsync("EVENTS", "b");
            return 0;
        }));
        Assert.Equal(CloudErrorCode.InvalidArgument, error.Code);
        // The write came before the refused read, so its absence shows that a failed transaction
        // applies nothing.
        Assert.False((await f.Service.GetAsync(f.Admin, "EVENTS", "a")).Exists);
    }

    [Fact]
    public async Task A_transaction_checks_access_for_every_read_and_write()
    {
        var read = await Assert.ThrowsAsync<CloudException>(() => f.Service.RunTransactionAsync(f.Alice, async tx =>
        {
            await tx.GetAsync("PLAYER", "bob-account");
            return 0;
        }));
        Assert.Equal(CloudErrorCode.PermissionDenied, read.Code);

        var write = await Assert.ThrowsAsync<CloudException>(() => f.Service.RunTransactionAsync(f.Alice, async tx =>
        {
            // Alice may read her own document, so the denial has to come from the write to LEVEL.
            await tx.GetAsync("PLAYER", "alice-account");
            await tx.SetAsync("LEVEL", "1", StoreFixture.Doc(("Key", "1")));
            return 0;
        }));
        Assert.Equal(CloudErrorCode.PermissionDenied, write.Code);
        Assert.False((await f.Service.GetAsync(f.Alice, "LEVEL", "1")).Exists);
    }
}
