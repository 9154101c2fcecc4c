/*
 * Drives the cloud-database client against the embedded store, from binding it to a signed-in
 * player through reads, writes, change events, name lookups, code claims and appended records.
 * Most tests bind the client with BindSignedInGuest, then use Await to turn a callback operation
 * into a returned value by stepping frames until it answers. Seed and Admin act on the store
 * without going through the client, so they stand for writes made elsewhere and for checks of what
 * was really stored. Change events arrive separately from an operation's own answer, so tests wait
 * for them with StepUntil.
 */
using Nettlerun.Cloud;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tests.Cloud;

/// <summary>The cloud-database client against the embedded store: the player document, its echoes, lookups and claims.</summary>
public sealed class FirestoreClientTests : CloudTestBase
{
    /// <summary>
    /// Signs in, then posts Initialize and steps two frames so that it has run on return. The
    /// listeners' first deliveries may still be on their way, so tests that count events drain them
    /// first.
    /// </summary>
    private VTFirebaseFirestore BindSignedInGuest(out AuthUser user)
    {
        user = SignInGuest();
        var firestore = VTFirebaseFirestore.Instance;
        // A lambda cannot capture an out parameter, so the id is copied to a local for the posted
        // callback.
        var id = user.UserId;
        Host.Runtime.SyncContext.Post(_ => firestore.Initialize(true, id), null);
        Host.Step(2);
        return firestore;
    }

    /// <summary>
    /// Starts the operation on the loop's context and steps frames until its callback fires. An
    /// operation that never answers fails the test after the 30 seconds of Patience, so each use
    /// also checks that an answer comes.
    /// </summary>
    private T Await<T>(Action<Action<T>> start)
    {
        bool done = false;
        T value = default!;
        // The value is stored before done is set, so the loop cannot stop with the value still
        // missing.
        Host.Runtime.SyncContext.Post(_ => start(v => { value = v; done = true; }), null);
        Assert.True(StepUntil(() => done), "the operation never completed");
        return value;
    }

    [Fact]
    public void New_player_reads_absent_then_own_writes_echo_marked_own_and_writes_elsewhere_do_not()
    {
        var firestore = BindSignedInGuest(out var user);
        var snapshots = new List<PlayerDocumentSnapshot>();
        var changes = new List<string>();
        firestore.PlayerDocumentChanged += snapshots.Add;
        firestore.OnPlayerDataChange += changes.Add;

        var first = Await<DocumentReadResult>(firestore.ReadPlayerDocument);
        Assert.True(first.Succeeded);
        // A missing document is a successful read with null Json, not a failure, and it raises no
        // change event.
        Assert.Null(first.Json);
        Assert.Empty(changes);

        var record = new PlayerData { PlayerName = "Kiko", Coin = 40 };
        record.PurchasedItemList!.Add("secret-item");
        var written = Await<DocumentWriteResult>(done => firestore.WritePlayerDocument(DataJson.Serialize(record), done));
        Assert.True(written.Committed);
        Assert.True(written.Revision > 0);
        // The write's answer and its echo are separate deliveries, so the echo is awaited on its
        // own and then matched to the write by revision.
        Assert.True(StepUntil(() => snapshots.Count == 1));
        Assert.True(snapshots[0].IsOwnWrite);
        Assert.Equal(written.Revision, snapshots[0].Revision);
        Assert.DoesNotContain("PurchasedItemList", snapshots[0].Json);
        Assert.Equal(snapshots[0].Json, changes[0]);

        // Written through the admin database, as another device would, so the snapshot must not be
        // marked as an own write although the document is the same.
        Seed(CollectionNames.Player, user.UserId, "{\"PlayerName\":\"Other device\",\"Coin\":7}");
        Assert.True(StepUntil(() => snapshots.Count == 2));
        Assert.False(snapshots[1].IsOwnWrite);
        Assert.True(snapshots[1].Revision > written.Revision);

        var reread = Await<DocumentReadResult>(firestore.ReadPlayerDocument);
        // Coin 7 shows that the read returns the version written elsewhere, not the 40 this client
        // wrote.
        Assert.Equal(7, DataJson.Deserialize<PlayerData>(reread.Json!).Coin);
        // The save layer's read is heard by the document's other listeners too, after the save layer.
        Assert.Equal(3, changes.Count);
        // The three changes are the own echo, the outside write and this read; the first read, of
        // an absent document, added none.
        Assert.Equal(reread.Json, changes[2]);
    }

    [Fact]
    public void A_load_reaches_the_change_callback_then_the_stored_load_callback_which_keeps_hearing_later_versions()
    {
        var firestore = BindSignedInGuest(out var user);
        var heard = new List<string>();
        firestore.OnPlayerDataChange += json => heard.Add("change " + DataJson.Deserialize<PlayerData>(json).Coin);
        Seed(CollectionNames.Player, user.UserId, "{\"Coin\":3}");
        // The condition is never true, so this steps frames for the full 100 ms. The seed's own
        // change event arrives in that time and is cleared, leaving only what the load causes.
        Host.StepUntil(() => false, TimeSpan.FromMilliseconds(100));
        heard.Clear();

        Host.Runtime.SyncContext.Post(_ => firestore.GetPlayerData(json => heard.Add("load " + DataJson.Deserialize<PlayerData>(json!).Coin)), null);
        Assert.True(StepUntil(() => heard.Count == 2));
        Assert.Equal(new[] { "change 3", "load 3" }, heard);

        // The load callback stays registered, so a later write adds two more entries, again with
        // the change callback first. Skip(2) drops the pair from the load.
        var written = Await<DocumentWriteResult>(done => firestore.WritePlayerDocument(DataJson.Serialize(new PlayerData { Coin = 9 }), done));
        Assert.True(written.Committed);
        Assert.True(StepUntil(() => heard.Count == 4));
        Assert.Equal(new[] { "change 9", "load 9" }, heard.Skip(2));
    }

    [Fact]
    public void Initialize_again_replaces_the_listeners_so_each_change_arrives_once()
    {
        var firestore = BindSignedInGuest(out var user);
        var id = user.UserId;
        // The second binding for the same user. Had the first one's listeners stayed attached, the
        // single writes below would be counted twice.
        Host.Runtime.SyncContext.Post(_ => firestore.Initialize(true, id), null);
        Host.Step(2);
        int changes = 0;
        firestore.OnPlayerDataChange += _ => changes++;
        int catalogues = 0;
        firestore.OnServerDataChange += _ => catalogues++;
        // The listeners' first deliveries publish the (empty) catalogue; count only what follows.
        Assert.True(StepUntil(() => catalogues > 0));
        Host.StepUntil(() => false, TimeSpan.FromMilliseconds(200));
        catalogues = 0;

        Seed(CollectionNames.Player, id, "{\"Coin\":1}");
        Seed(CollectionNames.Costume, "c1", "{\"Character\":\"Kiko\",\"ItemId\":\"c1\"}");
        Assert.True(StepUntil(() => changes > 0 && catalogues > 0));
        // Waits past the first arrival, because a duplicate delivery could come a little later and
        // the counts of 1 would pass too early.
        Host.StepUntil(() => false, TimeSpan.FromMilliseconds(200));
        Assert.Equal(1, changes);
        Assert.Equal(1, catalogues);
    }

    [Fact]
    public void Unbound_client_fails_reads_and_writes_instead_of_staying_silent()
    {
        // Nothing has called Initialize, so there is no player to read or write. Each call must
        // still answer with a failure; silence would make Await time out.
        var firestore = VTFirebaseFirestore.Instance;
        Assert.False(Await<DocumentWriteResult>(done => firestore.WritePlayerDocument("{}", done)).Committed);
        Assert.False(Await<DocumentReadResult>(firestore.ReadPlayerDocument).Succeeded);
        Assert.False(Await<DocumentReadResult>(firestore.ReadCatalogue).Succeeded);
    }

    [Fact]
    public void Reading_another_players_document_fails_with_an_error()
    {
        SignInGuest();
        var firestore = VTFirebaseFirestore.Instance;
        // The guest is signed in under one id but the client is bound to another, so the refusal
        // comes from the store's access check and reaches the caller as an error.
        Host.Runtime.SyncContext.Post(_ => firestore.Initialize(true, "someone-else"), null);
        Host.Step(2);
        var result = Await<DocumentReadResult>(firestore.ReadPlayerDocument);
        Assert.False(result.Succeeded);
        Assert.Contains("denied", result.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Name_and_public_id_checks_are_exact_yes_or_no_answers()
    {
        var firestore = BindSignedInGuest(out _);
        // The public UserId is a field inside the document and differs from the document's id,
        // "other".
        Seed(CollectionNames.Player, "other", "{\"PlayerName\":\"Kiko\",\"UserId\":\"AB12CD34\"}");

        Assert.False(Await<(bool, string)>(done => firestore.IsPlayerNameAvailable("Kiko", (a, n) => done((a, n)))).Item1);
        // Only the exact spelling counts as taken: "kiko" is free while "Kiko" is not. The
        // callback also returns the name that was asked about.
        var caseDiffers = Await<(bool Available, string Name)>(done => firestore.IsPlayerNameAvailable("kiko", (a, n) => done((a, n))));
        Assert.True(caseDiffers.Available);
        Assert.Equal("kiko", caseDiffers.Name);
        Assert.False(Await<bool>(done => firestore.IsUserIdAvailable("AB12CD34", (a, _) => done(a))));
        Assert.True(Await<bool>(done => firestore.IsUserIdAvailable("ZZ99ZZ99", (a, _) => done(a))));
    }

    /// <summary>
    /// With MaxClaim 2 the count goes 2, 1, 0: two claims succeed, the third is refused and 0 stays
    /// stored. With -1 every claim here succeeds and the count is left at -1.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, false }, 0)]
    [InlineData(2, new[] { true, true, false }, 0)]
    [InlineData(0, new[] { false }, 0)]
    [InlineData(-1, new[] { true, true, true }, -1)]
    public void Code_claims_take_one_use_each_and_never_go_below_zero(int maxClaim, bool[] answers, int left)
    {
        var firestore = BindSignedInGuest(out _);
        Seed(CollectionNames.RedemptionCode, "code-doc", "{\"Code\":\"SUMMER\",\"MaxClaim\":" + maxClaim + "}");

        // Codes match by exact case, so "summer" does not find "SUMMER".
        Assert.False(Await<bool>(done => firestore.GetRedemptionCodeData("summer", (found, _) => done(found))));
        foreach (var expected in answers)
        {
            // The document is looked up again before each claim, so every claim starts from the
            // count the previous one left.
            var document = Await<DocumentSnapshot?>(done => firestore.GetRedemptionCodeData("SUMMER", (_, doc) => done(doc)));
            Assert.Equal(expected, Await<bool>(done => firestore.ClaimUniqueCode(document!, done)));
        }
        var stored = Admin.GetAsync(CollectionNames.RedemptionCode, "code-doc").GetAwaiter().GetResult();
        Assert.Equal(left, stored.GetLong("MaxClaim"));
    }

    [Fact]
    public void A_failed_claim_reports_its_error()
    {
        var firestore = BindSignedInGuest(out _);
        // The code has no MaxClaim, so there is no count to take a use from and the claim must end
        // in its error callback.
        Seed(CollectionNames.RedemptionCode, "broken", "{\"Code\":\"BROKEN\"}");
        var document = Await<DocumentSnapshot?>(done => firestore.GetRedemptionCodeData("BROKEN", (_, doc) => done(doc)));
        // Both callbacks feed the same Await: a normal answer gives "answered", a failure gives
        // its error text, so the value tells which one ran.
        var error = Await<string>(done => firestore.ClaimUniqueCode(document!, _ => done("answered"), done));
        Assert.NotEqual("answered", error);
    }

    [Fact]
    public void Match_history_and_purchases_append_and_the_match_gets_its_id()
    {
        var firestore = BindSignedInGuest(out _);
        var store = (IPlayerDocumentStore)firestore;
        var match = new MatchHistoryData { RoomName = "ABCDEF", RoomType = "QuickMatch", ListPlayer = new() { new PlayerMatchHistoryData { PlayerName = "Kiko", Character = "Kiko" } } };
        var result = Await<DocumentWriteResult>(done => store.AddMatchHistory(match, done));
        Assert.True(result.Committed);
        Host.Runtime.SyncContext.Post(_ => store.AddIAPTransaction(new IAPTransactionData { TransactionId = "t1", ProductId = "coins" }, "AB12CD34", "Kiko"), null);
        // Adding a purchase takes no completion callback, so the test steps frames and polls the
        // collection until the record shows up.
        Host.StepUntil(() => Admin.GetCollectionAsync(CollectionNames.IapTransactionList).GetAwaiter().GetResult().Count == 1, Patience);

        // The id returned by the write is used to fetch the match, which proves that it names the
        // stored document.
        var saved = Admin.GetAsync(CollectionNames.MatchHistory, result.DocumentId!).GetAwaiter().GetResult();
        Assert.Equal("ABCDEF", saved.GetString("RoomName"));
        var purchase = Admin.GetCollectionAsync(CollectionNames.IapTransactionList).GetAwaiter().GetResult().Documents[0];
        Assert.Equal("Kiko", purchase.GetString("PlayerName"));
    }
}
