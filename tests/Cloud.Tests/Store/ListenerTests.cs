/*
 * Checks how store listeners deliver snapshots: the first one on attach, then one per commit, and
 * what removal or a throwing handler does to later ones. Most tests hand the service a
 * ManualContext, so callbacks run only while the test awaits a pump; one passes null and waits on
 * TaskCompletionSource objects instead. Tests that count deliveries wait for the first snapshot
 * before writing, because their totals depend on it being separate.
 */
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud.Tests;

public sealed class ListenerTests : IDisposable
{
    private readonly StoreFixture f = new();
    private readonly ManualContext loop = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public async Task A_listener_removed_while_it_is_being_attached_is_not_left_registered()
    {
        // Removal races with an attach that may still be pending, and the outcome depends on
        // timing, so one pass could miss a leak. Two hundred rounds over both listener kinds make
        // it likely to show.
        for (var i = 0; i < 200; i++)
        {
            f.Service.ListenDocument(f.Alice, "PLAYER", "alice-account", loop, _ => { }).Remove();
            f.Service.ListenCollection(f.Admin, "LEVEL", loop, _ => { }).Remove();
        }
        // Every attach has run once a write (which waits behind them) has committed.
        await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("Coin", 1)));
        Assert.Equal(0, f.Service.Store.ListenerCountForTests());
    }

    [Fact]
    public async Task A_document_listener_gets_a_first_snapshot_then_one_per_commit_in_order_on_the_loop()
    {
        var seen = new List<(bool Exists, long? Coin, bool OnLoop)>();
        using var registration = f.Service.ListenDocument(f.Alice, "PLAYER", "alice-account", loop,
            s => seen.Add((s.Exists, s.GetLong("Coin"), ManualContext.IsPumping)));
        // No document exists yet, so this snapshot is the missing one checked as seen[0].
        await loop.PumpUntil(() => seen.Count == 1);

        for (var coin = 1; coin <= 20; coin++)
        {
            await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("Coin", coin)));
        }
        await f.Service.DeleteAsync(f.Alice, "PLAYER", "alice-account");
        // 22 is the first snapshot, 20 writes and the delete.
        await loop.PumpUntil(() => seen.Count == 22);

        Assert.False(seen[0].Exists);
        // Entries 1 to 20 must carry Coin 1 to 20, so a merged, lost or swapped delivery breaks
        // the comparison.
        Assert.Equal(Enumerable.Range(1, 20).Select(c => (long?)c), seen.Skip(1).Take(20).Select(s => s.Coin));
        Assert.False(seen[21].Exists);
        Assert.All(seen, s => Assert.True(s.OnLoop));
    }

    [Fact]
    public async Task Nothing_arrives_before_the_loop_pumps_or_after_removal()
    {
        var count = 0;
        var registration = f.Service.ListenDocument(f.Alice, "PLAYER", "alice-account", loop, _ => count++);
        // Gives the attach time to queue its snapshot; the count must stay 0 because nothing has
        // pumped the loop.
        await Task.Delay(50);
        Assert.Equal(0, count);
        await loop.PumpUntil(() => count == 1);

        await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("Coin", 1)));
        // Removed while its change is queued on the loop: the queued delivery is dropped.
        registration.Remove();
        await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("Coin", 2)));
        // A callback that must not come offers no condition to wait for, so the loop is pumped for
        // a fixed time. The count stays at the 1 from the first snapshot.
        await loop.PumpFor(50);
        Assert.Equal(1, count);
    }

    [Fact]
    public async Task A_collection_listener_gets_the_full_contents_on_every_change()
    {
        var admin = f.Admin;
        await f.Service.SetAsync(admin, "COSTUME", "a", StoreFixture.Doc(("Name", "A")));
        var snapshots = new List<string[]>();
        using var registration = f.Service.ListenCollection(f.Bob, "COSTUME", loop, s => snapshots.Add(s.Documents.Select(d => d.Id).ToArray()));
        await loop.PumpUntil(() => snapshots.Count == 1);

        await f.Service.SetAsync(admin, "COSTUME", "b", StoreFixture.Doc(("Name", "B")));
        await f.Service.UpdateAsync(admin, "COSTUME", "a", new Dictionary<string, JsonNode?> { ["Name"] = "A2" });
        await f.Service.DeleteAsync(admin, "COSTUME", "a");
        // A write to another collection must not reach this listener. The short pump after the
        // fourth snapshot gives a stray fifth one time to appear.
        await f.Service.SetAsync(admin, "LEVEL", "1", StoreFixture.Doc(("Key", "1")));
        await loop.PumpUntil(() => snapshots.Count == 4);
        await loop.PumpFor(30);

        // The update changes only a field of "a", so the same two ids appear twice: a snapshot
        // follows each change, not just a change of membership.
        Assert.Equal([["a"], ["a", "b"], ["a", "b"], ["b"]], snapshots);
    }

    [Fact]
    public async Task Without_a_context_callbacks_still_arrive_in_order()
    {
        var seen = new List<long?>();
        var attached = new TaskCompletionSource();
        var done = new TaskCompletionSource();
        using var registration = f.Service.ListenDocument(f.Alice, "PLAYER", "alice-account", null, s =>
        {
            // With no context the callback runs outside the test's control, and List is not
            // thread-safe. The equality checks on Count complete each source once; a second
            // SetResult would throw.
            lock (seen)
            {
                seen.Add(s.GetLong("Coin"));
                if (seen.Count == 1)
                {
                    attached.SetResult();
                }
                if (seen.Count == 51)
                {
                    done.SetResult();
                }
            }
        });
        // Attaching reads its first snapshot in the background; writes made before it would fold into that snapshot.
        await attached.Task.WaitAsync(TimeSpan.FromSeconds(5));
        for (var coin = 1; coin <= 50; coin++)
        {
            await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("Coin", coin)));
        }
        await done.Task.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(Enumerable.Range(1, 50).Select(c => (long?)c), seen.Skip(1));
    }

    [Fact]
    public async Task A_throwing_handler_does_not_stop_later_deliveries()
    {
        var calls = 0;
        using var registration = f.Service.ListenDocument(f.Alice, "PLAYER", "alice-account", loop, _ =>
        {
            // Counted before the throw, so reaching 2 proves the handler was called again after
            // its first failure.
            calls++;
            throw new InvalidOperationException("handler fault");
        });
        await loop.PumpUntil(() => calls == 1);
        await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("Coin", 1)));
        await loop.PumpUntil(() => calls == 2);
    }
}
