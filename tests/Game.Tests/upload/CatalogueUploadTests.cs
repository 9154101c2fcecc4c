/*
 * Uploads shop items, seasons, events, redemption codes and the whole content catalogue into a
 * document store, then reads the stored documents back to check them. Each test instance gets its
 * own database file in a temporary folder, and the uploader and the checks share one admin
 * connection, so reads see what was just written. Validation failures show up as a false result,
 * with shop refusals also listed in the uploader's report. On disposal the service is closed
 * before its folder is deleted.
 */
using System.Text.Json.Nodes;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Upload;

public sealed class CatalogueUploadTests : StoreTestBase
{
    private const string AdminKey = "upload-test-key";

    /// <summary>
    /// The random suffix gives each test instance its own folder, so tests cannot see each other's
    /// documents.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-upload-" + Guid.NewGuid().ToString("N"));
    private readonly DocumentService service;
    private readonly CloudDatabase admin;
    private readonly CatalogueUploader uploader;
    private readonly HeadlessHost host = new();

    public CatalogueUploadTests()
    {
        Directory.CreateDirectory(folder);
        service = new DocumentService(Path.Combine(folder, "cloud.db"), AdminKey);
        // The admin identity is obtained once and captured by the delegate, so each request made
        // through this database carries it.
        var identity = service.SignInAdmin(AdminKey);
        admin = new CloudDatabase(service, () => identity);
        uploader = new CatalogueUploader(admin);
    }

    /// <summary>
    /// Reads the collection from the store on every call, so a test that writes again must call it
    /// again to see the change.
    /// </summary>
    private async Task<IReadOnlyList<DocumentSnapshot>> Docs(string collection) => (await admin.GetCollectionAsync(collection)).Documents;

    private static ShopItem.Price Coins(int value) => new(new Coin(), value, 10);

    [Fact]
    public async Task ShopEntriesAreUpsertedByItemIdWithTheirPublishedFields()
    {
        var item = new CostumeItem { shopItemId = "shop_king", itemName = "King", description = "secret", costume = new Costume { costumeId = "cos_rivod_king" }, prices = { Coins(1500), new(new StarTicket(), 80, 0) } };
        Assert.True(await uploader.AddCostumeItemToDatabase(item));
        // The same item is uploaded again under a new name. Because entries are matched by item
        // id, the collection ends with two documents, this one and the currency pack, and not
        // three.
        item.itemName = "King Rivod";
        Assert.True(await uploader.AddCostumeItemToDatabase(item));
        Assert.True(await uploader.AddCurrencyItemToDatabase(new CurrencyItem { shopItemId = "pack", shopCurrency = new Coin(), amount = 5, prices = { new(new StarTicket(), 50, 0) } }));

        var docs = await Docs(CollectionNames.ShopItem);
        Assert.Equal(2, docs.Count);
        var king = docs[0].ToJsonObject()!;
        Assert.Equal("King Rivod", (string?)king["ItemName"]);
        Assert.Equal("Costume", (string?)king["ItemCategory"]);
        Assert.Equal(string.Empty, (string?)king["Description"]);
        // Price values are stored as text, so 1500 is read back as "1500".
        Assert.Equal("1500", (string?)king["Prices"]![0]!["Value"]);
        Assert.Equal("StarTicket", (string?)king["Prices"]![1]!["Currency"]);
        Assert.Null(king["Prices"]![0]!["Discount"]);
        // A currency entry takes its ItemId from the currency it sells and not from its
        // shopItemId, "pack".
        Assert.Equal("cur_Coin", docs[1].GetString("ItemId"));
    }

    /// <summary>
    /// The first date names a day that does not exist, the second is not in the day-first format
    /// with a time, and the third row has a valid date but a negative price, so each row fails for
    /// one reason.
    /// </summary>
    [Theory]
    [InlineData("31/02/2027 12:00:00 AM", 10)]
    [InlineData("2027-01-01", 10)]
    [InlineData("01/01/2027 12:00:00 AM", -5)]
    public async Task ShopEntriesWithBadDatesOrPricesAreRefusedWithAMessage(string end, int price)
    {
        var item = new FrameItem { shopItemId = "shop_gold", frame = new Frame { itemId = "frame_gold" }, endTimeStamp = end, prices = { Coins(price) } };
        Assert.False(await uploader.AddFrameItemToDatabase(item));
        Assert.Empty(await Docs(CollectionNames.ShopItem));
        // Exactly one refusal is expected, and it must name the item so that whoever runs the
        // upload can find it.
        Assert.Contains("shop_gold", Assert.Single(uploader.Report.Refused));
    }

    [Fact]
    public async Task SeasonsAndEventsAreSetUnderTheirOwnIdsAndReadBackAsCatalogueRecords()
    {
        var content = ContentCatalogue.Load();
        var season = content.Catalogue.seasonPasses[0];
        Assert.True(await uploader.AddSeasonPassToDatabase(season));
        // The repeated upload must overwrite the same document, which the single-element check
        // below relies on.
        Assert.True(await uploader.AddSeasonPassToDatabase(season));
        Assert.True(await uploader.AddEventToDatabase(content.Catalogue.events[0]));

        var seasons = await Docs(CollectionNames.SeasonPass);
        Assert.Equal(DataManager.CurrentSeasonPassId, Assert.Single(seasons).Id);
        var record = DataJson.Deserialize<SeasonPassData>(seasons[0].Json!);
        // Stored timestamps are compared as UTC, so the result does not depend on the time zone of
        // the machine.
        Assert.Equal(new DateTime(2027, 6, 30, 23, 59, 0, DateTimeKind.Utc), record.EndTimestamp);
        Assert.Equal("SpendCoins", record.DailyMission!.Missions![2].MissionType);
        var e = DataJson.Deserialize<EventData>(Assert.Single(await Docs(CollectionNames.Events)).Json!);
        Assert.Equal(DataManager.CurrentEventId, e.EventID);
        Assert.Equal(new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc), e.StartTimestamp);

        season.EndTimestamp = "not a date";
        Assert.False(await uploader.AddSeasonPassToDatabase(season));
    }

    [Fact]
    public async Task CodesKeepTheirStoredDateWhenTheDateIsNotUpdated()
    {
        // The first upload has UpdateDate on and stores the day-first date 31/12/2027 11:59 PM as
        // 23:59 UTC. The second turns it off and supplies a 2021 date, which must be ignored while
        // MaxClaim still goes from 3 to 9.
        var code = new RedemptionCode { Code = "HELLO", Key = "k", UpdateDate = true, ExpirationDate = "31/12/2027 11:59:00 PM", MaxClaim = 3, RewardList = { new() { Type = RedeemableReward.StarTicket, Value = "20" } } };
        Assert.True(await uploader.AddRedeemCodeToDatabase(code));
        code.UpdateDate = false;
        code.ExpirationDate = "04/04/2021 05:00:00 AM";
        code.MaxClaim = 9;
        Assert.True(await uploader.AddRedeemCodeToDatabase(code));

        var doc = Assert.Single(await Docs(CollectionNames.RedemptionCode)).ToJsonObject()!;
        Assert.Equal("2027-12-31T23:59:00.0000000Z", (string?)doc["ExpirationDate"]);
        Assert.Equal(9, (int)doc["MaxClaim"]!);
        Assert.Equal("StarTicket", (string?)doc["RewardList"]![0]!["Type"]);
    }

    [Fact]
    public async Task RedeemManagerWithUpdateAllPublishesTheStorageAndIgnoresItsList()
    {
        // The listed code exists only to show that it is skipped: with updateAll set, just the
        // storage entries A and B are published.
        var manager = new DatabaseRedeemCodeManager { UpdateData = true, updateAll = true, itemsToAdd = { new RedemptionCode { Code = "LISTED", ExpirationDate = "01/01/2030 12:00:00 AM" } } };
        manager.storage.AddRedemptionCode(new RedemptionCode { Code = "A", Key = "x", ExpirationDate = "01/01/2030 12:00:00 AM" });
        manager.storage.AddRedemptionCode(new RedemptionCode { Code = "B", Key = "y", ExpirationDate = "01/01/2030 12:00:00 AM" });
        await manager.UpdateDatabase(uploader);
        // The flag is cleared by the run, so another publish has to be requested again; the second
        // call below leaves the count at two.
        Assert.False(manager.UpdateData);
        Assert.Equal(new[] { "A", "B" }, (await Docs(CollectionNames.RedemptionCode)).Select(d => d.GetString("Code")));

        await manager.UpdateDatabase(uploader);
        Assert.Equal(2, (await Docs(CollectionNames.RedemptionCode)).Count);
    }

    [Fact]
    public async Task TheWholeContentGoesIntoAnEmptyStoreOnceAndLoadsAsTheGameCatalogue()
    {
        var content = ContentCatalogue.Load();
        var report = await uploader.UploadIntoEmptyStoreAsync(content);
        Assert.NotNull(report);
        // The refusals and failures are joined into the assertion message, so a failing run names
        // the content that was not accepted.
        Assert.True(report!.Succeeded, string.Join("; ", report.Refused.Concat(report.Failed)));
        // A null report means that nothing was uploaded because the store already held content, as
        // opposed to a report that lists failures.
        Assert.Null(await uploader.UploadIntoEmptyStoreAsync(content));

        Assert.Equal(content.Costumes.Count, (await Docs(CollectionNames.Costume)).Count);
        Assert.Equal(content.ShopItems.Count, (await Docs(CollectionNames.ShopItem)).Count);
        var levels = await Docs(CollectionNames.Level);
        Assert.Equal(content.Catalogue.levels.Count, levels.Count);
        Assert.Equal("level_00", DataJson.Deserialize<LevelData>(levels[0].Json!).Key);
        var shop = DataJson.Deserialize<ShopItemsData>((await Docs(CollectionNames.ShopItem))[0].Json!);
        Assert.True(shop.Prices![0].Value > 0);
        // Players may read the catalogue but never write it.
        var player = new CloudDatabase(service, () => CallerIdentity.Nobody);
        // This connection uses the same service but the Nobody identity, so the refusal comes from
        // the caller's rights and not from the data.
        await Assert.ThrowsAsync<CloudException>(() => player.SetAsync(CollectionNames.ShopItem, "x", new JsonObject()));
    }

    protected override void OnDispose()
    {
        // The service is closed first because its database file lies inside the folder deleted
        // below. An IOException from that delete is swallowed, so a file still in use leaves a
        // folder behind and does not fail the test.
        service.Dispose();
        GC.KeepAlive(host);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
