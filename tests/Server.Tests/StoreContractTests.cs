/*
 * States what a document store must do and runs each expectation against every backend that
 * ContractStore.Backends() names. A test opens a store for its backend, then acts as new players,
 * the admin or nobody, each being a Service and an Identity passed with the call. Refusals are
 * expected as a CloudException with a particular code, so the codes are part of the contract too.
 * Listener snapshots go through a blocking queue and are read with Take. An expectation added to a
 * theory here has to hold for all the backends.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Nettlerun.Cloud;

namespace Nettlerun.Server.Tests;

/// <summary>The document store's contract, run against the embedded store and against the shared server alike.</summary>
[Collection(PostgresCollection.Name)]
public sealed class StoreContractTests
{
    private readonly PostgresClusterFixture postgres;

    public StoreContractTests(PostgresClusterFixture postgres)
    {
        this.postgres = postgres;
    }

    /// <summary>
    /// xUnit looks up member data by name as a public static member, here on the test class itself,
    /// hence this forwarder.
    /// </summary>
    public static IEnumerable<object[]> Backends() => ContractStore.Backends();

    [PostgresFact]
    public void The_server_backend_runs_where_PostgreSQL_is_installed() => Assert.NotNull(PostgresCluster.Binaries);

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_document_comes_back_as_written_and_each_write_has_a_larger_version(string backend)
    {
        await using var store = await ContractStore.OpenAsync(backend, postgres);
        var me = await store.NewPlayerAsync();
        var id = me.Identity.AccountId!;

        var missing = await me.Service.GetAsync(me.Identity, "PLAYER", id);
        Assert.False(missing.Exists);
        // Reading a missing document is not an error: it gives a snapshot with Exists false and
        // version 0.
        Assert.Equal(0, missing.Version);

        const string text = "{\"PlayerName\":\"Kiko\",\"Coins\":12,\"Items\":[1,2,{\"a\":null}],\"Name\":\"é\"}";
        var first = await me.Service.SetJsonAsync(me.Identity, "PLAYER", id, text);
        var read = await me.Service.GetAsync(me.Identity, "PLAYER", id);
        // Compared as text, not as parsed JSON: key order, the nested null and the unescaped é
        // must all come back just as they were sent.
        Assert.Equal(text, read.Json);
        Assert.Equal(first, read.Version);

        // An update merges: it changes the fields it names and keeps the others, so PlayerName is
        // still there below. The timestamp marker is replaced by a time when it is stored, checked
        // to lie within five minutes of this machine's UTC clock.
        await me.Service.UpdateAsync(me.Identity, "PLAYER", id, new Dictionary<string, JsonNode?> { ["Coins"] = 13, ["Stamp"] = ServerValue.Timestamp() });
        var updated = await me.Service.GetAsync(me.Identity, "PLAYER", id);
        Assert.True(updated.Version > first);
        Assert.Equal(13, updated.GetLong("Coins"));
        Assert.Equal("Kiko", updated.GetString("PlayerName"));
        Assert.True(ServerValue.TryParseTimestamp(updated.GetString("Stamp"), out var stamp) && Math.Abs((stamp - DateTime.UtcNow).TotalMinutes) < 5);

        await me.Service.DeleteAsync(me.Identity, "PLAYER", id);
        Assert.False((await me.Service.GetAsync(me.Identity, "PLAYER", id)).Exists);
        // An update needs an existing document, unlike a set, which created this one. After the
        // delete it fails with NotFound and does not bring the document back.
        var gone = await Assert.ThrowsAsync<CloudException>(() => me.Service.UpdateAsync(me.Identity, "PLAYER", id, new Dictionary<string, JsonNode?> { ["Coins"] = 1 }));
        Assert.Equal(CloudErrorCode.NotFound, gone.Code);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task Collections_keep_their_order_and_queries_compare_by_type(string backend)
    {
        await using var store = await ContractStore.OpenAsync(backend, postgres);
        var admin = store.Admin;
        // The values hold the same digit as text and as a number, plus a boolean and a fraction,
        // so a comparison that converts types would return too much. The ids are added out of
        // alphabetical order, so sorting by id would show up as well.
        foreach (var (id, value) in new (string, JsonNode)[] { ("text", "1"), ("number", 1), ("flag", true), ("other", 2.5) })
        {
            await admin.Service.SetAsync(admin.Identity, "SHOP_ITEM", id, new JsonObject { ["Value"] = value, ["Code"] = id });
        }
        // Rewriting a document keeps its place.
        await admin.Service.SetAsync(admin.Identity, "SHOP_ITEM", "text", new JsonObject { ["Value"] = "1", ["Code"] = "text" });
        var all = await store.Nobody.Service.GetCollectionAsync(store.Nobody.Identity, "SHOP_ITEM");
        Assert.Equal(["text", "number", "flag", "other"], all.Documents.Select(d => d.Id));

        // Queries by 1 and by 1.0 both find the number 1, because numbers compare by value.
        // Neither finds the text "1" or the value true.
        Assert.Equal(["number"], (await admin.Service.QueryAsync(admin.Identity, "SHOP_ITEM", "Value", 1)).Documents.Select(d => d.Id));
        Assert.Equal(["number"], (await admin.Service.QueryAsync(admin.Identity, "SHOP_ITEM", "Value", 1.0)).Documents.Select(d => d.Id));
        Assert.Equal(["flag"], (await admin.Service.QueryAsync(admin.Identity, "SHOP_ITEM", "Value", true)).Documents.Select(d => d.Id));
        Assert.Equal(["text"], (await admin.Service.QueryAsync(admin.Identity, "SHOP_ITEM", "Value", "1")).Documents.Select(d => d.Id));
        Assert.Equal(["other"], (await admin.Service.QueryAsync(admin.Identity, "SHOP_ITEM", "Code", "other")).Documents.Select(d => d.Id));
        // Only a top-level value matches, whatever nests below it, and escaped texts compare as their characters.
        await admin.Service.SetJsonAsync(admin.Identity, "SHOP_ITEM", "nested", "{\"Code\":{\"Code\":\"deep\"},\"Value\":[\"1\"],\"Name\":\"a\\\"b\\u00e9\"}");
        Assert.Empty((await admin.Service.QueryAsync(admin.Identity, "SHOP_ITEM", "Code", "deep")).Documents);
        Assert.Equal(["text"], (await admin.Service.QueryAsync(admin.Identity, "SHOP_ITEM", "Value", "1")).Documents.Select(d => d.Id));
        Assert.Equal(["nested"], (await admin.Service.QueryAsync(admin.Identity, "SHOP_ITEM", "Name", "a\"b\u00e9")).Documents.Select(d => d.Id));
        // JSON has no way to write NaN, so it is refused as an argument rather than answered with
        // an empty result.
        var nan = await Assert.ThrowsAsync<CloudException>(() => admin.Service.QueryAsync(admin.Identity, "SHOP_ITEM", "Value", double.NaN));
        Assert.Equal(CloudErrorCode.InvalidArgument, nan.Code);
        // A field name holding a quote and SQL text is refused as an invalid argument, not treated
        // as a field that no document has.
        var badField = await Assert.ThrowsAsync<CloudException>(() => admin.Service.QueryAsync(admin.Identity, "SHOP_ITEM", "Value'; DROP TABLE documents; --", "x"));
        Assert.Equal(CloudErrorCode.InvalidArgument, badField.Code);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task Access_rules_hold_for_players_nobody_and_the_admin(string backend)
    {
        await using var store = await ContractStore.OpenAsync(backend, postgres);
        var alice = await store.NewPlayerAsync();
        var bob = await store.NewPlayerAsync();
        await alice.Service.SetJsonAsync(alice.Identity, "PLAYER", alice.Identity.AccountId!, "{\"PlayerName\":\"Alice\"}");

        // Takes a delegate so that the call runs inside the assertion. ThrowsAsync wants exactly
        // CloudException, and the code must be PermissionDenied, so a NotFound or a network
        // failure does not count as a refusal.
        async Task Refused(Func<Task> act)
        {
            var refused = await Assert.ThrowsAsync<CloudException>(act);
            Assert.Equal(CloudErrorCode.PermissionDenied, refused.Code);
        }
        await Refused(() => bob.Service.GetAsync(bob.Identity, "PLAYER", alice.Identity.AccountId!));
        await Refused(() => bob.Service.SetJsonAsync(bob.Identity, "PLAYER", alice.Identity.AccountId!, "{}"));
        // Bob may read his own document in this collection, but listing it would show him the
        // others, so the whole listing is refused.
        await Refused(() => bob.Service.GetCollectionAsync(bob.Identity, "PLAYER"));
        await Refused(() => bob.Service.SetAsync(bob.Identity, "COSTUME", "hat", new JsonObject()));
        await Refused(() => store.Nobody.Service.GetAsync(store.Nobody.Identity, "PLAYER", alice.Identity.AccountId!));
        // Adding under a generated id is refused just as setting a chosen id is, so a player
        // cannot get round the rule through the other call.
        await Refused(() => bob.Service.AddAsync(bob.Identity, "COSTUME", new JsonObject()));

        // Yes or no about names, and nothing else.
        Assert.True(await bob.Service.IsPlayerNameTakenAsync(bob.Identity, "Alice"));
        // This lookup tells letter cases apart, whereas ClaimPlayerNameAsync treats names that
        // differ only in case as the same. A false here does not mean that the name can be
        // claimed.
        Assert.False(await bob.Service.IsPlayerNameTakenAsync(bob.Identity, "alice"));

        await store.Admin.Service.SetAsync(store.Admin.Identity, "COSTUME", "hat", new JsonObject { ["Price"] = 5 });
        Assert.True((await store.Nobody.Service.GetAsync(store.Nobody.Identity, "COSTUME", "hat")).Exists);
        // A player may add to this collection although not to COSTUME. The returned id is made by
        // the store and is 20 characters long.
        var added = await bob.Service.AddAsync(bob.Identity, "MATCH_HISTORY", new JsonObject { ["Score"] = 3 });
        Assert.Equal(20, added.Length);
        // SignInAdmin throws directly and not through a task, so this is Throws and not
        // ThrowsAsync.
        var wrongKey = Assert.Throws<CloudException>(() => store.Admin.Service.SignInAdmin("not-the-key"));
        Assert.Equal(CloudErrorCode.PermissionDenied, wrongKey.Code);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_public_user_id_names_one_player_only(string backend)
    {
        await using var store = await ContractStore.OpenAsync(backend, postgres);
        var alice = await store.NewPlayerAsync();
        var bob = await store.NewPlayerAsync();
        await alice.Service.SetJsonAsync(alice.Identity, "PLAYER", alice.Identity.AccountId!, "{\"UserId\":\"12345\"}");
        // The UserId field must be unique among players, so the second write fails as a whole with
        // FailedPrecondition. The last assert of this test checks that Bob's document was not
        // created without the field.
        var taken = await Assert.ThrowsAsync<CloudException>(() => bob.Service.SetJsonAsync(bob.Identity, "PLAYER", bob.Identity.AccountId!, "{\"UserId\":\"12345\"}"));
        Assert.Equal(CloudErrorCode.FailedPrecondition, taken.Code);
        Assert.True(await bob.Service.IsPublicUserIdTakenAsync(bob.Identity, "12345"));
        Assert.False((await bob.Service.GetAsync(bob.Identity, "PLAYER", bob.Identity.AccountId!)).Exists);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task Claims_count_down_to_zero_and_never_past_it(string backend)
    {
        await using var store = await ContractStore.OpenAsync(backend, postgres);
        var admin = store.Admin;
        // Three codes for three cases: a count of 2 that runs out, -1 for a code without a limit,
        // and 1.5, which is not a usable count.
        await admin.Service.SetAsync(admin.Identity, "REDEMPTION_CODE", "two", new JsonObject { ["Code"] = "TWO", ["MaxClaim"] = 2, ["Rewards"] = new JsonArray(new JsonObject { ["Coins"] = 5 }) });
        await admin.Service.SetAsync(admin.Identity, "REDEMPTION_CODE", "open", new JsonObject { ["Code"] = "OPEN", ["MaxClaim"] = -1 });
        await admin.Service.SetAsync(admin.Identity, "REDEMPTION_CODE", "odd", new JsonObject { ["Code"] = "ODD", ["MaxClaim"] = 1.5 });
        var player = await store.NewPlayerAsync();

        // The outcome holds whether the claim was granted and how many are left. From 2 the count
        // goes to 1, then 0, and the third call is refused with 0 left. One player may use this
        // call repeatedly: it counts uses, not accounts.
        Assert.Equal(new ClaimOutcome(true, 1), await player.Service.ClaimCodeAsync(player.Identity, "two"));
        Assert.Equal(new ClaimOutcome(true, 0), await player.Service.ClaimCodeAsync(player.Identity, "two"));
        Assert.Equal(new ClaimOutcome(false, 0), await player.Service.ClaimCodeAsync(player.Identity, "two"));
        // A code at -1 is granted and reports -1 again, since there is nothing to count down.
        Assert.Equal(new ClaimOutcome(true, -1), await player.Service.ClaimCodeAsync(player.Identity, "open"));
        // Stopping at 0 matters: one step further would be -1, which means no limit. The claims
        // must also leave the other fields, Code and Rewards, as they were.
        Assert.Equal(0, (await admin.Service.GetAsync(admin.Identity, "REDEMPTION_CODE", "two")).GetLong("MaxClaim"));
        var claimed = (await admin.Service.GetAsync(admin.Identity, "REDEMPTION_CODE", "two")).ToJsonObject()!;
        Assert.Equal("TWO", (string)claimed["Code"]!);
        Assert.Equal(5, (int)claimed["Rewards"]![0]!["Coins"]!);
        Assert.Equal(CloudErrorCode.NotFound, (await Assert.ThrowsAsync<CloudException>(() => player.Service.ClaimCodeAsync(player.Identity, "none"))).Code);
        // The code exists, so this is not NotFound: its count of 1.5 cannot be claimed from, which
        // gives FailedPrecondition.
        Assert.Equal(CloudErrorCode.FailedPrecondition, (await Assert.ThrowsAsync<CloudException>(() => player.Service.ClaimCodeAsync(player.Identity, "odd"))).Code);
        Assert.Equal(CloudErrorCode.PermissionDenied, (await Assert.ThrowsAsync<CloudException>(() => store.Nobody.Service.ClaimCodeAsync(store.Nobody.Identity, "two"))).Code);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_name_is_taken_in_one_step_and_refused_to_another_player_in_any_letter_case(string backend)
    {
        await using var store = await ContractStore.OpenAsync(backend, postgres);
        var alice = await store.NewPlayerAsync();
        var bob = await store.NewPlayerAsync();
        await alice.Service.SetJsonAsync(alice.Identity, "PLAYER", alice.Identity.AccountId!, "{\"PlayerName\":\"Player 1\"}");
        await bob.Service.SetJsonAsync(bob.Identity, "PLAYER", bob.Identity.AccountId!, "{\"PlayerName\":\"Player 2\"}");

        // Task.Run puts both claims on the thread pool so that they can overlap. The names differ
        // only in letter case, so exactly one may win. WhenAll keeps the order of its arguments,
        // so race[0] is Alice's result whichever finished first.
        var race = await Task.WhenAll(Task.Run(() => alice.Service.ClaimPlayerNameAsync(alice.Identity, "Kiko")), Task.Run(() => bob.Service.ClaimPlayerNameAsync(bob.Identity, "KIKO")));
        Assert.Single(race, claimed => claimed);
        var winner = race[0] ? alice : bob;
        var loser = race[0] ? bob : alice;
        Assert.False(await loser.Service.ClaimPlayerNameAsync(loser.Identity, "kiko"));
        // The holder may claim the name again in another letter case. The claim also writes the
        // new spelling into the player's document, so no separate update is needed.
        Assert.True(await winner.Service.ClaimPlayerNameAsync(winner.Identity, "kiko"));
        Assert.Equal("kiko", (await winner.Service.GetAsync(winner.Identity, "PLAYER", winner.Identity.AccountId!)).GetString("PlayerName"));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_once_per_account_claim_takes_one_use_per_account_even_when_one_account_races_itself(string backend)
    {
        await using var store = await ContractStore.OpenAsync(backend, postgres);
        var admin = store.Admin;
        await admin.Service.SetAsync(admin.Identity, "REDEMPTION_CODE", "three", new JsonObject { ["Code"] = "THREE", ["MaxClaim"] = 3 });
        var player = await store.NewPlayerAsync();
        var other = await store.NewPlayerAsync();

        // Six claims by one account run at once. Exactly one is granted, and the other five must
        // say that the account already has the code rather than that it has run out.
        var racing = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => player.Service.ClaimCodeOnceAsync(player.Identity, "three"))));
        Assert.Single(racing, o => o.Granted);
        Assert.All(racing.Where(o => !o.Granted), o => Assert.True(o.AlreadyClaimed));
        // One left here proves that the six racing claims used up one in all: 3 to 2 for the first
        // player, then 2 to 1 for this one.
        Assert.Equal(new ClaimOutcome(true, 1), await other.Service.ClaimCodeOnceAsync(other.Identity, "three"));
        Assert.Equal(1, (await admin.Service.GetAsync(admin.Identity, "REDEMPTION_CODE", "three")).GetLong("MaxClaim"));

        // A gift is claimed by name alone, with no document made for it in this test. Each account
        // gets it once, so the second player's claim is not affected by the first.
        Assert.True(await player.Service.ClaimGiftOnceAsync(player.Identity, "OpenBeta"));
        Assert.False(await player.Service.ClaimGiftOnceAsync(player.Identity, "OpenBeta"));
        Assert.True(await other.Service.ClaimGiftOnceAsync(other.Identity, "OpenBeta"));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task Racing_transactions_each_count_once(string backend)
    {
        await using var store = await ContractStore.OpenAsync(backend, postgres);
        var admin = store.Admin;
        await admin.Service.SetAsync(admin.Identity, "LEVEL", "counter", new JsonObject { ["Count"] = 0 });
        // Each racer reads the count and writes it back plus one. If two could commit from the
        // same read, an increment would be lost and the total would end below 8. Should every lost
        // round let another racer finish, a racer loses at most seven times, well within 25
        // attempts.
        var racers = Enumerable.Range(0, 8).Select(_ => admin.Service.RunTransactionAsync(admin.Identity, async tx =>
        {
            var current = await tx.GetAsync("LEVEL", "counter");
            await tx.UpdateAsync("LEVEL", "counter", new Dictionary<string, JsonNode?> { ["Count"] = current.GetLong("Count")!.Value + 1 });
            return true;
        }, maxAttempts: 25));
        // The Select is lazy, so the transactions start only when WhenAll walks it, and all of
        // them are then in flight together.
        await Task.WhenAll(racers);
        Assert.Equal(8, (await admin.Service.GetAsync(admin.Identity, "LEVEL", "counter")).GetLong("Count"));

        // A document read as missing and made by another writer meanwhile makes the transaction try again.
        var attempts = 0;
        // The body may run more than once, so anything it does outside the transaction is
        // repeated. The test uses that by counting its runs in attempts.
        await admin.Service.RunTransactionAsync(admin.Identity, async tx =>
        {
            attempts++;
            var seen = await tx.GetAsync("LEVEL", "fresh");
            if (attempts == 1)
            {
                // Written outside the transaction, and only on the first run. Doing it on each run
                // would make every attempt conflict again.
                await admin.Service.SetAsync(admin.Identity, "LEVEL", "fresh", new JsonObject { ["By"] = "other" });
            }
            await tx.SetAsync("LEVEL", "fresh", new JsonObject { ["By"] = seen.Exists ? "second try" : "first try" });
            return true;
        });
        // On the first run the document is seen as missing, then the outside write appears and the
        // commit is rejected. The second run sees it and writes "second try". A store that did not
        // track reads of missing documents would stop at one attempt, with "first try".
        Assert.Equal(2, attempts);
        Assert.Equal("second try", (await admin.Service.GetAsync(admin.Identity, "LEVEL", "fresh")).GetString("By"));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_listener_hears_the_first_state_then_each_newer_one_and_nothing_once_removed(string backend)
    {
        await using var store = await ContractStore.OpenAsync(backend, postgres);
        var me = await store.NewPlayerAsync();
        var id = me.Identity.AccountId!;
        var heard = new BlockingCollection<DocumentSnapshot>();
        // The callback may run on another thread, so the snapshots pass to the test through the
        // blocking queue.
        var registration = me.Service.ListenDocument(me.Identity, "PLAYER", id, null, heard.Add);
        var first = Take(heard);
        Assert.False(first.Exists);

        var version = await me.Service.SetJsonAsync(me.Identity, "PLAYER", id, "{\"Coins\":1}");
        var next = Take(heard);
        Assert.Equal(version, next.Version);
        Assert.Equal("{\"Coins\":1}", next.Json);

        await me.Service.DeleteAsync(me.Identity, "PLAYER", id);
        var deleted = Take(heard);
        Assert.False(deleted.Exists);
        // The deletion carries a larger version than the last write, so a listener can tell that
        // it is the newer state.
        Assert.True(deleted.Version > version);

        registration.Remove();
        await me.Service.SetJsonAsync(me.Identity, "PLAYER", id, "{\"Coins\":2}");
        // Something that must not happen can only be given time to happen: half a second after the
        // save, nothing may have arrived.
        Assert.False(heard.TryTake(out _, TimeSpan.FromMilliseconds(500)));

        // A listener that is not allowed does not make ListenDocument throw. The refusal comes
        // later through the error callback, and this turns it into a task the test can await with
        // a limit of 10 seconds.
        var refused = new TaskCompletionSource<CloudException>();
        var other = await store.NewPlayerAsync();
        using var foreign = other.Service.ListenDocument(other.Identity, "PLAYER", id, null, _ => { }, error => refused.TrySetResult(error));
        Assert.Equal(CloudErrorCode.PermissionDenied, (await refused.Task.WaitAsync(TimeSpan.FromSeconds(10))).Code);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task Documents_over_one_mebibyte_are_refused(string backend)
    {
        await using var store = await ContractStore.OpenAsync(backend, postgres);
        var me = await store.NewPlayerAsync();
        // The blob alone is 1,048,576 bytes, and the JSON around it adds 11, so the document is
        // just over one mebibyte.
        var large = "{\"Blob\":\"" + new string('x', 1024 * 1024) + "\"}";
        var refused = await Assert.ThrowsAsync<CloudException>(() => me.Service.SetJsonAsync(me.Identity, "PLAYER", me.Identity.AccountId!, large));
        Assert.Equal(CloudErrorCode.InvalidArgument, refused.Code);
        // An array is valid JSON, but a document must be an object, so it is refused with the same
        // code as one that is too large.
        var notObject = await Assert.ThrowsAsync<CloudException>(() => me.Service.SetJsonAsync(me.Identity, "PLAYER", me.Identity.AccountId!, "[1,2]"));
        Assert.Equal(CloudErrorCode.InvalidArgument, notObject.Code);
    }

    /// <summary>
    /// Removes and returns the oldest snapshot not yet read, waiting up to 10 seconds for one to
    /// arrive. Each call uses up one, so tests must take them in the order they expect.
    /// ChangeFeedTests uses it too, hence internal.
    /// </summary>
    internal static T Take<T>(BlockingCollection<T> heard)
    {
        Assert.True(heard.TryTake(out var item, TimeSpan.FromSeconds(10)), "nothing was heard in 10 s");
        return item!;
    }
}
