/*
 * Checks who may do what to which collection, using a store seeded with two players, operator
 * lists and a catalogue. Two tables hold the refused and the allowed operations as delegates; one
 * theory runs each table against the instance's own fixture. Refused cases are bracketed by a
 * fingerprint of stored documents, so a call that throws after writing is caught too. The
 * remaining tests follow campaign entries, whose access depends on the account recorded as owner
 * and not merely on who holds the entry's UserId now. Those tests rely on the order in which ids
 * are taken and entries are written.
 */
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud.Tests;

public sealed class AccessRuleTests : IAsyncLifetime
{
    private readonly StoreFixture f = new();

    /// <summary>
    /// xUnit creates a new instance for each test case and awaits this first, so each case starts
    /// from a freshly seeded store and cannot see another case's writes.
    /// </summary>
    public Task InitializeAsync() => Seed();

    public Task DisposeAsync()
    {
        f.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The fixture is a parameter because the tables are static and cannot reach the instance
    /// field; the theory passes in its own seeded fixture.
    /// </summary>
    public delegate Task Attempt(StoreFixture f);

    /// <summary>
    /// Builds a one-field update. UpdateAsync merges, so the document's other fields are meant to
    /// stay as they were.
    /// </summary>
    private static Dictionary<string, JsonNode?> Fields(string key, JsonNode? value) => new() { [key] = value };

    /// <summary>
    /// Each row must end in PermissionDenied, not in another error. The boundaries are narrow: a
    /// player may query codes by Code but not by MaxClaim, and may update its own campaign entry
    /// but not change the UserId in it. Text writes repeat object-write cases because SetJsonAsync
    /// is a separate entry point that must keep the same rules.
    /// </summary>
    public static TheoryData<string, Attempt> Refused => new()
    {
        { "player reads another player's document", f => f.Service.GetAsync(f.Alice, "PLAYER", "bob-account") },
        { "player overwrites another player's document", f => f.Service.SetAsync(f.Alice, "PLAYER", "bob-account", StoreFixture.Doc(("Coin", 1))) },
        { "player updates another player's document", f => f.Service.UpdateAsync(f.Alice, "PLAYER", "bob-account", Fields("Coin", 9)) },
        { "player deletes another player's document", f => f.Service.DeleteAsync(f.Alice, "PLAYER", "bob-account") },
        { "player lists players", f => f.Service.GetCollectionAsync(f.Alice, "PLAYER") },
        { "player queries players by name", f => f.Service.QueryAsync(f.Alice, "PLAYER", "PlayerName", "Bob") },
        { "player adds a player document", f => f.Service.AddAsync(f.Alice, "PLAYER", StoreFixture.Doc(("Coin", 1))) },
        { "nobody reads a player document", f => f.Service.GetAsync(CallerIdentity.Nobody, "PLAYER", "alice-account") },
        { "nobody asks whether a name is taken", f => f.Service.IsPlayerNameTakenAsync(CallerIdentity.Nobody, "Bob") },
        { "player writes the catalogue", f => f.Service.SetAsync(f.Alice, "SHOP_ITEM", "s1", StoreFixture.Doc(("Price", 0))) },
        { "player updates the catalogue", f => f.Service.UpdateAsync(f.Alice, "COSTUME", "c1", Fields("Name", "mine")) },
        { "player deletes from the catalogue", f => f.Service.DeleteAsync(f.Alice, "LEVEL", "1") },
        { "player adds to the catalogue", f => f.Service.AddAsync(f.Alice, "EVENTS", StoreFixture.Doc(("X", 1))) },
        { "player writes remote configuration", f => f.Service.SetAsync(f.Alice, "REMOTE_CONFIG", "app", StoreFixture.Doc(("app_live", true))) },
        { "nobody writes the catalogue", f => f.Service.SetAsync(CallerIdentity.Nobody, "PILLAR", "p", StoreFixture.Doc(("X", 1))) },
        { "player reads the purchase log", f => f.Service.GetCollectionAsync(f.Alice, "IAP_TRANSACTION_LIST") },
        { "player rewrites a match record", f => f.Service.SetAsync(f.Alice, "MATCH_HISTORY", "m1", StoreFixture.Doc(("RoomName", "x"))) },
        { "admin rewrites a match record", f => f.Service.SetAsync(f.Admin, "MATCH_HISTORY", "m1", StoreFixture.Doc(("RoomName", "x"))) },
        { "admin deletes a purchase record", f => f.Service.DeleteAsync(f.Admin, "IAP_TRANSACTION_LIST", "t1") },
        { "nobody adds a match record", f => f.Service.AddAsync(CallerIdentity.Nobody, "MATCH_HISTORY", StoreFixture.Doc(("RoomName", "x"))) },
        { "player lists the codes", f => f.Service.GetCollectionAsync(f.Alice, "REDEMPTION_CODE") },
        { "player reads a code by id", f => f.Service.GetAsync(f.Alice, "REDEMPTION_CODE", "c1") },
        { "player queries codes by another field", f => f.Service.QueryAsync(f.Alice, "REDEMPTION_CODE", "MaxClaim", 5) },
        { "player raises a code's uses", f => f.Service.UpdateAsync(f.Alice, "REDEMPTION_CODE", "c1", Fields("MaxClaim", 1000)) },
        { "nobody claims a code", f => f.Service.ClaimCodeAsync(CallerIdentity.Nobody, "c1") },
        { "player asks about another address on the beta list", f => f.Service.QueryAsync(f.Alice, "OPEN_BETA_USER", "Email", "bob@example.com") },
        { "player lists the beta list", f => f.Service.GetCollectionAsync(f.Alice, "OPEN_BETA_USER") },
        { "player asks about another id on a campaign list", f => f.Service.QueryAsync(f.Alice, "PLAY_WITH_GM_USER", "UserId", "BOB01") },
        { "player updates another player's campaign entry", f => f.Service.UpdateAsync(f.Alice, "PLAY_WITH_GM_USER", "gm-bob", Fields("PlayerName", "x")) },
        { "player moves its campaign entry to another id", f => f.Service.UpdateAsync(f.Alice, "PLAY_WITH_GM_USER", "gm-alice", Fields("UserId", "BOB01")) },
        { "player creates a campaign entry", f => f.Service.SetAsync(f.Alice, "NEW_FEEDBACK_USER", "new", StoreFixture.Doc(("UserId", "ALICE01"))) },
        { "player overwrites another player's document as text", f => f.Service.SetJsonAsync(f.Alice, "PLAYER", "bob-account", "{\"Coin\":1}") },
        { "player writes the catalogue as text", f => f.Service.SetJsonAsync(f.Alice, "SHOP_ITEM", "s1", "{\"Price\":0}") },
        { "player moves its campaign entry to another id as text", f => f.Service.SetJsonAsync(f.Alice, "PLAY_WITH_GM_USER", "gm-alice", "{\"UserId\":\"BOB01\"}") },
        { "player deletes its campaign entry", f => f.Service.DeleteAsync(f.Alice, "PLAY_WITH_GM_USER", "gm-alice") },
        { "player writes an unknown collection", f => f.Service.SetAsync(f.Alice, "SECRETS", "x", StoreFixture.Doc(("X", 1))) },
        { "player listens to another player's document", f => ListenExpectingRefusal(f, f.Alice, "PLAYER", "bob-account") },
        { "player listens to the players", f => ListenCollectionExpectingRefusal(f, f.Alice, "PLAYER") },
        { "a wrong admin key", f => Task.FromResult(f.Service.SignInAdmin("guess")) },
    };

    /// <summary>
    /// Counterparts to the refusals, so that a rule which simply denied everything would fail here.
    /// Some rows also check the result, because a query that wrongly came back empty would
    /// otherwise pass.
    /// </summary>
    public static TheoryData<string, Attempt> Allowed => new()
    {
        { "player reads and writes its own document", async f =>
            {
                // The seeded document has no Coin field, so this also shows that an owner may add
                // a field by update.
                await f.Service.UpdateAsync(f.Alice, "PLAYER", "alice-account", Fields("Coin", 5));
                Assert.Equal(5, (await f.Service.GetAsync(f.Alice, "PLAYER", "alice-account")).GetLong("Coin"));
            } },
        { "nobody reads the catalogue", async f => Assert.Equal(1, (await f.Service.GetCollectionAsync(CallerIdentity.Nobody, "LEVEL")).Count) },
        { "admin writes the catalogue", f => f.Service.SetAsync(f.Admin, "SHOP_ITEM", "s2", StoreFixture.Doc(("Price", 10))) },
        { "player adds a match record", f => f.Service.AddAsync(f.Alice, "MATCH_HISTORY", StoreFixture.Doc(("RoomName", "abc"))) },
        { "player looks a code up by its text", async f => Assert.Equal(1, (await f.Service.QueryAsync(f.Alice, "REDEMPTION_CODE", "Code", "HELLO")).Count) },
        { "player asks whether a name is taken", async f => Assert.True(await f.Service.IsPlayerNameTakenAsync(f.Alice, "Bob")) },
        { "player asks whether a public id is taken", async f => Assert.False(await f.Service.IsPublicUserIdTakenAsync(f.Alice, "NOBODY")) },
        { "player asks about its own address on the beta list", async f => Assert.Equal(1, (await f.Service.QueryAsync(f.Alice, "OPEN_BETA_USER", "Email", "alice@example.com")).Count) },
        { "player finds and updates its own campaign entry", async f =>
            {
                var mine = await f.Service.QueryAsync(f.Alice, "PLAY_WITH_GM_USER", "UserId", "ALICE01");
                // Single throws on none or several, so the query must return exactly this player's
                // entry.
                Assert.Equal("gm-alice", mine.Documents.Single().Id);
                // A whole-document rewrite is allowed because UserId stays ALICE01; the same write
                // with BOB01 is in the refused table.
                await f.Service.SetAsync(f.Alice, "PLAY_WITH_GM_USER", "gm-alice",
                    StoreFixture.Doc(("UserId", "ALICE01"), ("PlayerName", "Alice"), ("claimRewardTime", new JsonArray("t1"))));
            } },
        { "player rewrites its own campaign entry as text", f => f.Service.SetJsonAsync(f.Alice, "PLAY_WITH_GM_USER", "gm-alice", "{\"UserId\":\"ALICE01\",\"PlayerName\":\"Alice\"}") },
        { "admin reads the purchase log", f => f.Service.GetCollectionAsync(f.Admin, "IAP_TRANSACTION_LIST") },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Refused_operations_fail_with_permission_denied_and_change_nothing(string description, Attempt attempt)
    {
        // Taken before the attempt, because the seed differs from an empty store and only a
        // comparison shows that nothing changed.
        var before = await Fingerprint();
        // ThrowsAsync also catches an exception thrown before a task is returned, which the wrong
        // admin key row needs: SignInAdmin throws while the delegate is still running.
        var error = await Assert.ThrowsAsync<CloudException>(() => attempt(f));
        // Assert.True is used so that the failure message can name the table row and the code that
        // came back.
        Assert.True(error.Code == CloudErrorCode.PermissionDenied, description + ": " + error.Code);
        Assert.Equal(before, await Fingerprint());
    }

    [Theory]
    [MemberData(nameof(Allowed))]
    public async Task Allowed_operations_succeed(string description, Attempt attempt)
    {
        // Uses the parameter, which otherwise serves only to label the case in the test output.
        Assert.NotNull(description);
        await attempt(f);
    }

    [Fact]
    public async Task A_player_cannot_take_another_players_public_id_to_reach_its_campaign_entry()
    {
        // ALICE01 is held by Alice's document, so the write breaks a uniqueness rule. Bob may edit
        // his own document, which is why the code is FailedPrecondition and not PermissionDenied.
        var taken = await Assert.ThrowsAsync<CloudException>(() =>
            f.Service.UpdateAsync(f.Bob, "PLAYER", "bob-account", Fields("UserId", "ALICE01")));
        Assert.Equal(CloudErrorCode.FailedPrecondition, taken.Code);
        // Bob still holds BOB01, so asking the campaign list about ALICE01 is asking about another
        // id and is refused outright.
        var spoof = await Assert.ThrowsAsync<CloudException>(() =>
            f.Service.QueryAsync(f.Bob, "PLAY_WITH_GM_USER", "UserId", "ALICE01"));
        Assert.Equal(CloudErrorCode.PermissionDenied, spoof.Code);
        // Confirms that the failed update left the old id in place.
        Assert.Equal("BOB01", (await f.Service.GetAsync(f.Bob, "PLAYER", "bob-account")).GetString("UserId"));
    }

    [Fact]
    public async Task Taking_up_an_id_that_no_player_held_does_not_open_its_campaign_entry()
    {
        // Nobody holds GHOST01, so this succeeds. The seeded gm-ghost entry was written earlier,
        // when the id had no holder, and so has no owner.
        await f.Service.UpdateAsync(f.Bob, "PLAYER", "bob-account", Fields("UserId", "GHOST01"));
        // Taken after Bob's change of id, since that change is itself part of the fingerprint.
        var before = await Fingerprint();

        // The query is permitted, because Bob asks about the id he now holds, but the unowned
        // entry is left out. The result is therefore empty and not an error.
        Assert.True((await f.Service.QueryAsync(f.Bob, "PLAY_WITH_GM_USER", "UserId", "GHOST01")).IsEmpty);
        // Three ways to write the same entry: as an object, as text and as a merge. Each keeps
        // UserId or leaves it alone, so the refusal must come from ownership and not from a
        // changed id.
        var attempts = new Func<Task>[]
        {
            () => f.Service.SetAsync(f.Bob, "PLAY_WITH_GM_USER", "gm-ghost", StoreFixture.Doc(("UserId", "GHOST01"), ("PlayerName", "Bob"))),
            () => f.Service.SetJsonAsync(f.Bob, "PLAY_WITH_GM_USER", "gm-ghost", "{\"UserId\":\"GHOST01\",\"PlayerName\":\"Bob\"}"),
            () => f.Service.UpdateAsync(f.Bob, "PLAY_WITH_GM_USER", "gm-ghost", Fields("claimRewardTime", new JsonArray("now"))),
        };
        foreach (var attempt in attempts)
        {
            Assert.Equal(CloudErrorCode.PermissionDenied, (await Assert.ThrowsAsync<CloudException>(attempt)).Code);
        }
        Assert.Equal(before, await Fingerprint());

        // The entry stays unowned through the operators' own rewrites that keep its id, however the id is held now.
        await f.Service.SetAsync(f.Admin, "PLAY_WITH_GM_USER", "gm-ghost", StoreFixture.Doc(("UserId", "GHOST01"), ("PlayerName", "Ghost 2")));
        // Bob holds GHOST01 at the time of the operators' rewrite, yet he still sees nothing: a
        // rewrite that keeps the id does not assign an owner.
        Assert.True((await f.Service.QueryAsync(f.Bob, "PLAY_WITH_GM_USER", "UserId", "GHOST01")).IsEmpty);
    }

    [Fact]
    public async Task A_campaign_entry_the_operators_give_to_a_held_id_belongs_to_that_account_only()
    {
        // Bob holds BOB01 at this moment, so the new entry becomes his. That differs from
        // gm-ghost, which was written while its id was free.
        await f.Service.SetAsync(f.Admin, "NEW_FEEDBACK_USER", "fb-bob", StoreFixture.Doc(("UserId", "BOB01")));
        // Shows that Bob has access before the ids move, and leaves a PlayerName that the last
        // assertion can check.
        await f.Service.UpdateAsync(f.Bob, "NEW_FEEDBACK_USER", "fb-bob", Fields("PlayerName", "Bob"));

        // Bob moves on to a new id; whoever takes up his old one later gets nothing of the entry.
        await f.Service.UpdateAsync(f.Bob, "PLAYER", "bob-account", Fields("UserId", "BOB02"));
        // Possible only after Bob has moved to BOB02; while he held BOB01 this would fail as a
        // taken id.
        await f.Service.UpdateAsync(f.Alice, "PLAYER", "alice-account", Fields("UserId", "BOB01"));

        // Alice may ask about BOB01 because she holds it now, but the entry still belongs to Bob's
        // account, so she gets an empty result.
        Assert.True((await f.Service.QueryAsync(f.Alice, "NEW_FEEDBACK_USER", "UserId", "BOB01")).IsEmpty);
        var error = await Assert.ThrowsAsync<CloudException>(() => f.Service.UpdateAsync(f.Alice, "NEW_FEEDBACK_USER", "fb-bob", Fields("PlayerName", "Alice")));
        Assert.Equal(CloudErrorCode.PermissionDenied, error.Code);
        // Read as admin, because the point is the stored value: Alice's refused update must not
        // have replaced "Bob".
        Assert.Equal("Bob", (await f.Service.GetAsync(f.Admin, "NEW_FEEDBACK_USER", "fb-bob")).GetString("PlayerName"));
    }

    [Fact]
    public async Task Entries_of_a_file_from_before_owners_were_kept_go_to_who_holds_their_id_when_opened()
    {
        // Removes the ownership table to imitate a file that never had one. The connection closes
        // with this block, before the service is disposed and the file is opened again.
        using (var connection = f.Service.Store.OpenConnectionForTests())
        using (var drop = connection.CreateCommand())
        {
            drop.CommandText = "DROP TABLE entry_owners;";
            drop.ExecuteNonQuery();
        }
        // Ownership is worked out when a service opens the file, so the first service has to go
        // before the second one starts.
        f.Service.Dispose();

        using var reopened = new DocumentService(f.DatabasePath, StoreFixture.AdminKey, f.Clock);
        // Alice held ALICE01 when the file was reopened, so gm-alice became hers and the update
        // succeeds.
        await reopened.UpdateAsync(f.Alice, "PLAY_WITH_GM_USER", "gm-alice", Fields("PlayerName", "Alice"));
        // Bob takes GHOST01 only after the opening. Had he done so before it, the entry would have
        // gone to him and the refusal below would not follow.
        await reopened.UpdateAsync(f.Bob, "PLAYER", "bob-account", Fields("UserId", "GHOST01"));
        var error = await Assert.ThrowsAsync<CloudException>(() => reopened.UpdateAsync(f.Bob, "PLAY_WITH_GM_USER", "gm-ghost", Fields("PlayerName", "Bob")));
        Assert.Equal(CloudErrorCode.PermissionDenied, error.Code);
    }

    [Fact]
    public void Without_a_configured_key_nobody_becomes_admin()
    {
        using var keyless = new StoreFixture(adminKey: null);
        // Includes the key that other fixtures accept, to show that a service without a configured
        // key has no built-in one to fall back on.
        foreach (var key in new[] { "", "admin", StoreFixture.AdminKey })
        {
            Assert.Equal(CloudErrorCode.PermissionDenied, Assert.Throws<CloudException>(() => keyless.Service.SignInAdmin(key)).Code);
        }
    }

    /// <summary>
    /// Players are written before the campaign entries because an entry gets its owner from whoever
    /// holds its UserId at that moment. Seeding gm-alice before Alice's document would leave it
    /// unowned, and the allowed campaign cases would fail.
    /// </summary>
    private async Task Seed()
    {
        var admin = f.Admin;
        await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("PlayerName", "Alice"), ("UserId", "ALICE01")));
        await f.Service.SetAsync(f.Bob, "PLAYER", "bob-account", StoreFixture.Doc(("PlayerName", "Bob"), ("UserId", "BOB01"), ("Coin", 3)));
        await f.Service.SetAsync(admin, "LEVEL", "1", StoreFixture.Doc(("Key", "1")));
        await f.Service.SetAsync(admin, "COSTUME", "c1", StoreFixture.Doc(("Name", "Red")));
        await f.Service.SetAsync(admin, "REDEMPTION_CODE", "c1", StoreFixture.Doc(("Code", "HELLO"), ("MaxClaim", 5)));
        await f.Service.SetAsync(admin, "OPEN_BETA_USER", "b1", StoreFixture.Doc(("Email", "alice@example.com")));
        await f.Service.SetAsync(admin, "OPEN_BETA_USER", "b2", StoreFixture.Doc(("Email", "bob@example.com")));
        await f.Service.SetAsync(admin, "PLAY_WITH_GM_USER", "gm-alice", StoreFixture.Doc(("UserId", "ALICE01")));
        await f.Service.SetAsync(admin, "PLAY_WITH_GM_USER", "gm-bob", StoreFixture.Doc(("UserId", "BOB01")));
        // Listed by the operators under an id that no player holds.
        await f.Service.SetAsync(admin, "PLAY_WITH_GM_USER", "gm-ghost", StoreFixture.Doc(("UserId", "GHOST01"), ("PlayerName", "Ghost")));
        // Written by a player, since adding a match record is open to players while rewriting one
        // is refused even to the admin.
        await f.Service.AddAsync(f.Bob, "MATCH_HISTORY", StoreFixture.Doc(("RoomName", "r")));
    }

    /// <summary>
    /// Joins the id and stored text of documents from the listed collections into one string, so
    /// two snapshots can be compared with a single assertion. It relies on collection reads keeping
    /// a stable order.
    /// </summary>
    private async Task<string> Fingerprint()
    {
        // Reads as admin because players may not list several of these collections, and a refusal
        // here would hide the one under test.
        var admin = f.Admin;
        var parts = new List<string>();
        // SECRETS is listed although nothing is seeded in it, so that a write which slipped
        // through to an unknown collection would show up.
        foreach (var collection in new[] { "PLAYER", "LEVEL", "COSTUME", "SHOP_ITEM", "EVENTS", "PILLAR", "REMOTE_CONFIG", "REDEMPTION_CODE", "PLAY_WITH_GM_USER", "NEW_FEEDBACK_USER", "MATCH_HISTORY", "SECRETS" })
        {
            foreach (var doc in (await f.Service.GetCollectionAsync(admin, collection)).Documents)
            {
                parts.Add(collection + "/" + doc.Id + "=" + doc.Json);
            }
        }
        return string.Join("\n", parts);
    }

    /// <summary>
    /// A listener reports refusal through its error callback and not by throwing. This turns the
    /// callback into an exception so that listening fits the same table as the other operations.
    /// </summary>
    private static async Task ListenExpectingRefusal(StoreFixture f, CallerIdentity caller, string collection, string id)
    {
        // TrySetResult is used below because it tolerates a repeated error call, where SetResult
        // would throw inside the callback.
        var error = new TaskCompletionSource<CloudException>();
        var delivered = false;
        using var registration = f.Service.ListenDocument(caller, collection, id, null, _ => delivered = true, e => error.TrySetResult(e));
        // If no error arrives within five seconds, the TimeoutException fails the test, because
        // the caller expects a CloudException.
        var refusal = await error.Task.WaitAsync(TimeSpan.FromSeconds(5));
        // Guards against a snapshot of the protected document being handed over before the
        // refusal.
        Assert.False(delivered);
        throw refusal;
    }

    /// <summary>
    /// Does the same for a whole collection; the refused read must surface as an error and must not
    /// leave the listener silent.
    /// </summary>
    private static async Task ListenCollectionExpectingRefusal(StoreFixture f, CallerIdentity caller, string collection)
    {
        var error = new TaskCompletionSource<CloudException>();
        using var registration = f.Service.ListenCollection(caller, collection, null, _ => { }, e => error.TrySetResult(e));
        throw await error.Task.WaitAsync(TimeSpan.FromSeconds(5));
    }
}
