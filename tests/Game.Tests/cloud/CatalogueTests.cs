/*
 * Exercises the catalogue side of the cloud client: the order of level keys, the download of the
 * whole catalogue, the publishing of changes to listeners, and the conversion of a player record
 * to the document the store holds. Tests that need stored data write it with Seed. They then call
 * Download, which signs in a guest and binds the client inside the frame loop, or hand collection
 * snapshots straight to the client's change handlers. The conversion tests call static methods
 * only and compare their output. The client instance is process-wide, so the tests depend on the
 * base class's resets.
 */
using Nettlerun.Cloud;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tests.Cloud;

/// <summary>The catalogue download, the level order and when a changed catalogue is published.</summary>
public sealed class CatalogueTests : CloudTestBase
{
    /// <summary>
    /// Math.Sign reduces the result to -1, 0 or 1, so only the direction of the comparison is
    /// pinned. Numbers compare by value ("10" after "2", "01" equal to "1", blanks ignored), text
    /// follows every number here and ignores case, and null precedes text.
    /// </summary>
    [Theory]
    [InlineData("1", "2", -1)]
    [InlineData("10", "2", 1)]
    [InlineData(" 3 ", "3", 0)]
    [InlineData("-1", "1", -1)]
    [InlineData("1", "01", 0)]
    [InlineData("10", "alpha", -1)]
    [InlineData("alpha", "10", 1)]
    [InlineData("alpha", "Bonus", -1)]
    [InlineData("ALPHA", "alpha", 0)]
    [InlineData(null, "alpha", -1)]
    public void Semi_numeric_comparer_puts_numbers_first_by_value(string? a, string? b, int expected)
        => Assert.Equal(expected, Math.Sign(new SemiNumericComparer().Compare(a, b)));

    /// <summary>
    /// Binds the client and starts the read in one posted callback, so the read cannot run before
    /// Initialize. The answer arrives while StepUntil runs frames, which is why the method must
    /// step before it returns the result.
    /// </summary>
    private DocumentReadResult Download()
    {
        var user = SignInGuest();
        var firestore = VTFirebaseFirestore.Instance;
        DocumentReadResult? result = null;
        Host.Runtime.SyncContext.Post(_ =>
        {
            firestore.Initialize(true, user.UserId);
            firestore.ReadCatalogue(r => result = r);
        }, null);
        Assert.True(StepUntil(() => result is not null));
        return result!.Value;
    }

    [Fact]
    public void Download_sorts_levels_keeps_empty_collections_as_empty_lists_and_reads_into_the_catalogue()
    {
        int n = 0;
        // "1" and "01" compare as equal, so their expected order rests on ties keeping document
        // order: "1" is stored as level-2 and "01" as level-5.
        foreach (var key in new[] { "10", "2", "1", "Bonus", "alpha", "01" })
            Seed(CollectionNames.Level, "level-" + n++, "{\"Key\":\"" + key + "\",\"Exp\":" + n + "}");
        // The price is stored as the string "250", yet must read into the catalogue as the number
        // 250.
        Seed(CollectionNames.ShopItem, "s1", "{\"ShopItemId\":\"s1\",\"Prices\":[{\"Currency\":\"Coin\",\"Value\":\"250\"}]}");
        Seed(CollectionNames.Scoreboard, "b1", "{\"ItemId\":\"b1\",\"UseBlackText\":true}");

        var result = Download();

        Assert.True(result.Succeeded);
        // No Pillar document was seeded. A finished download writes an empty collection as [],
        // whereas a published change writes null for one that has not arrived.
        Assert.Contains("\"Pillar\":[]", result.Json);
        var catalogue = DataJson.Deserialize<ServerData>(result.Json!);
        var keys = catalogue.Levels!.ConvertAll(l => l.Key);
        Assert.Equal(new[] { "1", "01", "2", "10", "alpha", "Bonus" }, keys);
        Assert.Equal(250, catalogue.ShopItemList![0].Prices![0].Value);
        Assert.Equal("b1", catalogue.Scoreboard![0].ItemId);
    }

    [Fact]
    public void A_throwing_catalogue_listener_is_logged_and_the_download_still_answers()
    {
        Seed(CollectionNames.ShopItem, "s1", "{\"ShopItemId\":\"s1\"}");
        var firestore = VTFirebaseFirestore.Instance;
        var heard = new List<string>();
        void Throws(string _) => throw new InvalidOperationException("a faulty listener");
        // The faulty listener is added first on purpose: a plain multicast call would stop at its
        // exception and never reach heard.Add.
        firestore.OnServerDataChange += Throws;
        firestore.OnServerDataChange += heard.Add;
        var exceptions = new List<string>();
        void OnLog(Engine.LogLevel level, string message) { if (level == Engine.LogLevel.Exception) exceptions.Add(message); }
        Engine.Log.MessageLogged += OnLog;
        try
        {
            var result = Download();

            Assert.True(result.Succeeded);
            Assert.NotEmpty(heard);
            Assert.Contains(exceptions, m => m.Contains("a faulty listener"));
        }
        finally
        {
            // The log event is static, so a handler left on it would outlive this test and go on
            // collecting messages from later ones.
            Engine.Log.MessageLogged -= OnLog;
            firestore.OnServerDataChange -= Throws;
            firestore.OnServerDataChange -= heard.Add;
        }
    }

    [Fact]
    public void A_document_that_does_not_read_fails_the_download()
    {
        // "lots" cannot be read as a number. One such document fails the whole download instead of
        // being skipped, and the error names the collection it came from.
        Seed(CollectionNames.Level, "bad", "{\"Key\":\"1\",\"Exp\":\"lots\"}");
        var result = Download();
        Assert.False(result.Succeeded);
        Assert.Contains(CollectionNames.Level, result.Error);
    }

    [Fact]
    public void Changes_are_published_only_once_shop_items_costumes_levels_and_seasons_have_arrived()
    {
        // No sign-in or Initialize here: the handlers are called directly, so the test alone
        // decides which collections have arrived and in what order.
        var firestore = VTFirebaseFirestore.Instance;
        var published = new List<string>();
        firestore.OnServerDataChange += published.Add;
        QuerySnapshot Read(string collection) => Admin.GetCollectionAsync(collection).GetAwaiter().GetResult();
        Seed(CollectionNames.ShopItem, "s1", "{\"ShopItemId\":\"s1\"}");

        firestore.HandleShopItemDataChanged(Read(CollectionNames.ShopItem));
        firestore.HandleCostumeDataChanged(Read(CollectionNames.Costume));
        firestore.HandleLevelDataChanged(Read(CollectionNames.Level));
        // A second shop item snapshot makes four calls but still only three different collections,
        // so nothing may be published yet.
        firestore.HandleShopItemDataChanged(Read(CollectionNames.ShopItem));
        Assert.Empty(published);

        // The season pass collection is empty, yet its arrival completes the set: what counts is
        // that a snapshot came, not that it holds documents.
        firestore.HandleSeasonPassDataChanged(Read(CollectionNames.SeasonPass));
        Assert.Single(published);
        Assert.Contains("\"Pillar\":null", published[0]);
        Assert.Contains("\"ShopItemId\":\"s1\"", published[0]);
    }

    [Fact]
    public void A_player_record_becomes_a_document_without_purchased_items_and_comes_back_in_key_order()
    {
        var record = new PlayerData { PlayerName = "Kiko", Coin = 5 };
        record.PurchasedItemList!.Add("x");
        var document = VTFirebaseFirestore.ToPlayerDocument(DataJson.Serialize(record));

        // Pins the number of fields in the document, so adding or dropping a stored field of the
        // record means changing this count too.
        Assert.Equal(61, document.Count);
        Assert.False(document.ContainsKey("PurchasedItemList"));
        var back = VTFirebaseFirestore.FromPlayerDocument(document.ToJsonString());
        var keys = Newtonsoft.Json.Linq.JObject.Parse(back).Properties().Select(p => p.Name).ToList();
        // The order is not alphabetical, since Id comes before EventPointRewardClaimed; checking
        // both ends catches a document returned in another order.
        Assert.Equal("Id", keys[0]);
        Assert.Equal("EventPointRewardClaimed", keys[^1]);
        Assert.Equal("Kiko", DataJson.Deserialize<PlayerData>(back).PlayerName);
    }

    [Theory]
    [InlineData("Kiko")]
    [InlineData("Kiko the Brave")]
    [InlineData("Zoë \"Kiko\" \\ 😀\n")]
    public void The_stored_text_of_a_record_is_its_document_as_the_stores_writer_puts_it(string name)
    {
        var record = new PlayerData { PlayerName = name, Coin = 5 };
        record.PurchasedItemList!.Add("x");
        var json = DataJson.Serialize(record);
        var options = new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        Assert.Equal(VTFirebaseFirestore.ToPlayerDocument(json).ToJsonString(options), VTFirebaseFirestore.ToPlayerDocumentText(json));
    }

    /// <summary>
    /// "new" is a blank record; the other three start from the full one, and "nulls" and "escapes"
    /// then alter it.
    /// </summary>
    public static TheoryData<string> RecordsToStore() => new() { "new", "full", "nulls", "escapes" };

    [Theory]
    [MemberData(nameof(RecordsToStore))]
    public void The_one_pass_document_of_a_record_is_the_text_its_json_converts_to(string kind)
    {
        var record = kind == "new" ? new PlayerData() : Nettlerun.Bench.Data.FullPlayerRecord.Build("acc-1", "ABCD1234");
        if (kind == "nulls")
        {
            // Covers null lists, a null entry inside a list of strings, and a date of Local kind,
            // each of which both conversion paths must write alike.
            record.CoinPoolData = null;
            record.SelectedCostumeList = null;
            record.PurchasedCostumeList = new() { null!, "c" };
            record.TrialCostumeList = new() { new TrialCostumeData("c", new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local)) };
        }
        if (kind == "escapes") record.PlayerName = "Zoë \"Kiko\" \\ 😀\n\u0001";

        // Checked first, so that the texts are compared only when the one-pass writer reports no
        // problem.
        Assert.Null(VTFirebaseFirestore.StoredPlayerWriterProblem);
        Assert.Equal(VTFirebaseFirestore.ToPlayerDocumentText(DataJson.Serialize(record)), VTFirebaseFirestore.ToPlayerDocumentText(record));
    }

    [Fact]
    public void A_null_entry_where_the_document_holds_a_value_fails_the_write_instead_of_storing_an_unreadable_document()
    {
        // The null follows a valid entry, so the failure has to come from the middle of the list.
        // Both the JSON path and the one-pass path must throw.
        var record = new PlayerData { SelectedCostumeList = new() { new SelectedCostume("Kit", "c1"), null! } };

        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => VTFirebaseFirestore.ToPlayerDocumentText(DataJson.Serialize(record)));
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => VTFirebaseFirestore.ToPlayerDocumentText(record));
    }
}
