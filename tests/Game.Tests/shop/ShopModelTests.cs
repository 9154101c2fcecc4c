/*
 * Tests the shop's data classes without a running engine host: currencies that take payment, items
 * that grant themselves, price creation and lookups by id. Paying goes through CalculatePrice, and
 * granting goes through AddItemToDatabase, which records a transaction and adds the item or
 * currency to the player. Both change the player in memory and leave saving to the caller, which
 * is why several tests expect no writes. Missions and analytics hang on a successful payment, so
 * refused prices are checked for side effects too.
 */
using Nettlerun.Game.Core;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Shop;

public sealed class ShopModelTests : StoreTestBase
{
    /// <summary>
    /// The first rows sit on the edge: a price equal to the balance is paid down to 0, and a price
    /// one above it is refused with the balance untouched. A price of 0 counts as paid and takes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Coin", 100, 100, true, 0)]
    [InlineData("Coin", 100, 101, false, 100)]
    [InlineData("StarTicket", 30, 30, true, 0)]
    [InlineData("StarTicket", 30, 31, false, 30)]
    [InlineData("Token", 5, 0, true, 5)]
    [InlineData("Token", 5, 6, false, 5)]
    [InlineData("Event", 50, 20, true, 30)]
    [InlineData("Event", 50, 51, false, 50)]
    // Below zero ("not for sale" is -1) never pays the player.
    [InlineData("Coin", 10, -1, false, 10)]
    [InlineData("Coin", 10, int.MinValue, false, 10)]
    [InlineData("StarTicket", 10, -1, false, 10)]
    [InlineData("Token", 10, -1, false, 10)]
    [InlineData("Event", 10, -7, false, 10)]
    public void PaymentTakesTheWholePriceOrNothing(string kind, int balance, int price, bool paid, int left)
    {
        // "Event" is handled by the default arm, here and in the balance lookup below, so a
        // misspelled kind in a row would be tested as event currency.
        ShopCurrency currency = kind switch
        {
            "Coin" => new Coin(),
            "StarTicket" => new StarTicket(),
            "Token" => new SeasonPassToken { currencyName = "SummerToken" },
            _ => new EventCurrency { currencyName = "Lantern" },
        };
        // All four balances get the same number, so a row needs no separate column for the purse
        // it is about.
        Player.Coin = Player.StarTicket = Player.SeasonPassToken = Player.EventCurrency = balance;

        Assert.Equal(paid, currency.CalculatePrice(price));
        int now = kind switch { "Coin" => Player.Coin, "StarTicket" => Player.StarTicket, "Token" => Player.SeasonPassToken, _ => Player.EventCurrency };
        Assert.Equal(left, now);
        // Payment does not save by itself. The write belongs to the purchase step that calls it,
        // after the item has been granted.
        Assert.Empty(Store.Writes);
    }

    [Fact]
    public void TokenAndEventPaymentsLogTheirEventsOnlyOnSuccess()
    {
        Player.SeasonPassToken = 10;
        Player.EventCurrency = 10;
        // A price of 11 against a balance of 10 is refused and must log nothing. The same
        // currencies then pay exactly 10 and log one event apiece, carrying the current season or
        // event id.
        new SeasonPassToken().CalculatePrice(11);
        new EventCurrency().CalculatePrice(11);
        Assert.Empty(Analytics.Events);
        new SeasonPassToken().CalculatePrice(10);
        new EventCurrency().CalculatePrice(10);
        Assert.Equal(new[]
        {
            "EVENT_BUY_ITEM_SEASONPASS_TOKEN:SEASONPASS_ID=" + DataManager.CurrentSeasonPassId,
            "EVENT_BUY_EVENT_SHOP_ITEM:EVENT_ID=" + DataManager.CurrentEventId,
        }, Analytics.Events);
    }

    /// <summary>
    /// The season and the event are judged separately: with the season expired its missions stay at
    /// 0, while the event missions still gain 40.
    /// </summary>
    [Theory]
    [InlineData(false, 40, 40)]
    [InlineData(true, 0, 40)]
    public void CoinPaymentAdvancesEverySpendCoinsMissionOfEachList(bool seasonExpired, int seasonProgress, int eventProgress)
    {
        var catalogue = seasonExpired
            ? SeasonAndEventCatalogue(Noon.AddDays(-1), Noon.AddDays(-1), Noon.AddDays(30))
            : RunningSeasonAndEvent();
        // Two entries on the "SpendCoins" mission: both count the payment.
        catalogue.SeasonPass![1].DailyMission!.Missions!.Add(new SeasonPassMissionListData { MissionType = "SpendCoins", TargetCount = 999 });
        catalogue.Events![0].DailyMission!.Missions!.Add(new EventMissionListData { MissionType = "SpendCoins", TargetCount = 999 });
        DataManager.SetServerData(catalogue);
        Player.Coin = 100;
        // The entry at index 0 is on a different mission and must stay at 0. The two entries at
        // index 3 are alike on purpose: an update that stopped at the first match would leave the
        // second one at 0.
        Player.SeasonPassMissionDaily = new() { new() { MissionIndex = 0 }, new() { MissionIndex = 3 }, new() { MissionIndex = 3 } };
        Player.EventDailyMission = new() { new() { MissionIndex = 2 }, new() { MissionIndex = 2 } };

        Assert.True(new Coin().CalculatePrice(40));

        Assert.Equal(60, Player.Coin);
        // Progress grows by the coins spent, 40 here, and not by one per payment.
        Assert.Equal(new[] { 0, seasonProgress, seasonProgress }, Player.SeasonPassMissionDaily.Select(m => m.ClearedCount));
        Assert.Equal(new[] { eventProgress, eventProgress }, Player.EventDailyMission.Select(m => m.ClearedCount));
    }

    [Fact]
    public void ARefusedNegativeCoinPriceMovesNoMissionAndLogsNoPurchase()
    {
        DataManager.SetServerData(RunningSeasonAndEvent());
        Player.Coin = 10;
        Player.SeasonPassToken = Player.EventCurrency = 10;
        // These are the same mission entries that gain progress from a paid price in the test
        // above, so zeros here come from the refusal and not from a missing mission.
        Player.SeasonPassMissionDaily = new() { new() { MissionIndex = 0 }, new() { MissionIndex = 3 }, new() { MissionIndex = 3 } };
        Player.EventDailyMission = new() { new() { MissionIndex = 2 }, new() { MissionIndex = 2 } };

        Assert.False(new Coin().CalculatePrice(-1));
        Assert.False(new SeasonPassToken().CalculatePrice(-1));
        Assert.False(new EventCurrency().CalculatePrice(-1));

        Assert.Equal(10, Player.Coin);
        Assert.All(Player.SeasonPassMissionDaily, m => Assert.Equal(0, m.ClearedCount));
        Assert.All(Player.EventDailyMission, m => Assert.Equal(0, m.ClearedCount));
        Assert.Empty(Analytics.Events);
    }

    /// <summary>
    /// Currency names must match exactly, including case: "coin" is as unknown as "Gold", and null
    /// is answered with false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Coin", true)]
    [InlineData("StarTicket", true)]
    [InlineData("coin", false)]
    [InlineData("Gold", false)]
    [InlineData(null, false)]
    public void APriceInAnUnknownCurrencyIsLeftOutWithOneLogLine(string? name, bool known)
    {
        var currencies = new GameCurrency { shopCurrencies = { new Coin(), new StarTicket() } };
        var lines = new List<Engine.LogLevel>();
        // A local function gives the handler a name, so the same one can be removed again. The log
        // event is static, and the finally block removes the handler even when an assertion fails.
        void OnLog(Engine.LogLevel level, string message) => lines.Add(level);
        Engine.Log.MessageLogged += OnLog;
        try
        {
            Assert.Equal(known, currencies.TryGetPrice(name, 250, 10, out var price));
            // The price is read only for a known currency; for an unknown one the result is false
            // and the out value is not examined.
            if (known) Assert.Equal((name, 250, 10), (price.currency.currencyName, price.value, price.discountPercentage));
        }
        finally
        {
            Engine.Log.MessageLogged -= OnLog;
        }
        // Known: the price's own debug line; unknown: one warning and nothing else.
        Assert.Equal(known ? Engine.LogLevel.Info : Engine.LogLevel.Warning, Assert.Single(lines));
    }

    [Fact]
    public void EachItemKindRecordsItsTransactionAndGrantsItself()
    {
        var items = new ShopItem[]
        {
            new CostumeItem { shopItemId = "s_cos", costume = new Costume { costumeId = "cos_rivod_king" } },
            new EmoticonItem { shopItemId = "s_emo", emoticon = "emot_rivod_angry" },
            new FrameItem { shopItemId = "s_fra", frame = new Frame { itemId = "frame_gold" } },
            new PillarItem { shopItemId = "s_pil", pillar = new Pillar { pillarId = "pillar_gold" } },
            new ScoreboardItem { shopItemId = "s_sco", scoreboard = new Scoreboard { scoreboardId = "scoreboard_neon" } },
        };
        // The call goes through the base type, so each item class supplies its own product id and
        // its own place in the player's data.
        foreach (var item in items) item.AddItemToDatabase("Coin", 300);

        // Transactions carry the id of the thing granted, such as "cos_rivod_king", while the
        // analytics lines below carry the shop id, such as "s_cos".
        Assert.Equal(new[] { "cos_rivod_king", "emot_rivod_angry", "frame_gold", "pillar_gold", "scoreboard_neon" }, Player.ProductTransactionList!.Select(t => t.ProductId));
        Assert.All(Player.ProductTransactionList!, t => Assert.Equal(("Coin", 300), (t.Currency, t.Price)));
        Assert.True(DataManager.CheckPurchasedCostume("cos_rivod_king"));
        Assert.True(DataManager.CheckPurchasedEmoticon("emot_rivod_angry"));
        Assert.True(DataManager.CheckPurchasedAvatarFrame("frame_gold"));
        Assert.True(DataManager.CheckPurchasedPodium("pillar_gold"));
        Assert.True(DataManager.CheckPurchasedScoreboard("scoreboard_neon"));
        // Costumes have an event of their own; the other four kinds share EVENT_BUY_ITEM and
        // differ in the name they pass.
        Assert.Equal(new[]
        {
            "EVENT_BUY_COSTUME:COSTUME_NAME=s_cos", "EVENT_BUY_ITEM:ITEM_NAME=s_emo", "EVENT_BUY_ITEM:ITEM_NAME=s_fra",
            "EVENT_BUY_ITEM:ITEM_NAME=s_pil", "EVENT_BUY_ITEM:ITEM_NAME=s_sco",
        }, Analytics.Events);
        // The transaction time is readable on any machine.
        Assert.True(DateTime.TryParse(Player.ProductTransactionList![0].PurchaseTimestamp, System.Globalization.CultureInfo.InvariantCulture, out var when));
        // The time comes from the test clock, so it can be compared exactly. It is parsed with the
        // invariant culture, and a format that followed the machine's culture could fail here.
        Assert.Equal(Noon, when);
        Assert.Empty(Store.Writes);
    }

    /// <summary>
    /// One amount per row is above zero. It serves as the quantity sold and as the expected
    /// balance, and the three zeros show that no other currency was touched.
    /// </summary>
    [Theory]
    [InlineData("Coin", 1000, 0, 0, 0)]
    [InlineData("StarTicket", 0, 20, 0, 0)]
    [InlineData("Token", 0, 0, 15, 0)]
    [InlineData("Event", 0, 0, 0, 25)]
    public void CurrencyItemsGrantTheCurrencyTheySell(string kind, int coins, int tickets, int tokens, int eventCurrency)
    {
        ShopCurrency sold = kind switch
        {
            "Coin" => new Coin(),
            "StarTicket" => new StarTicket(),
            "Token" => new SeasonPassToken { currencyName = "SummerToken" },
            _ => new EventCurrency { currencyName = "Lantern" },
        };
        // As the other three columns are 0, the sum is simply the amount of the currency under
        // test, for example 0 + 20 + 0 + 0 = 20.
        int amount = coins + tickets + tokens + eventCurrency;
        // The coin grant is not doubled by the reward buff.
        Nettlerun.Game.Match.GameManagerRemake.BuffDoubleRewardActive = true;

        new CurrencyItem { shopItemId = "pack", shopCurrency = sold, amount = amount }.AddItemToDatabase("StarTicket", 50);

        Assert.Equal((coins, tickets, tokens, eventCurrency), (Player.Coin, Player.StarTicket, Player.SeasonPassToken, Player.EventCurrency));
        var t = Assert.Single(Player.ProductTransactionList!);
        // For a currency pack the product id is the name of the currency sold. The currency and
        // price columns hold what was paid, 50 tickets, and not the amount received.
        Assert.Equal((sold.currencyName, "StarTicket", 50), (t.ProductId, t.Currency, t.Price));
    }

    [Fact]
    public void ABundleGrantsEachItemWithTheWholePrice()
    {
        var bundle = new Bundle
        {
            items = { new CostumeItem { costume = new Costume { costumeId = "cos_a" } }, new FrameItem { frame = new Frame { itemId = "frame_b" } } },
        };
        // The bundle passes its price on undivided, so both transactions say 500. Adding them up
        // would give 1000 for a bundle that costs 500.
        bundle.AddItemToDatabase("Coin", 500);
        Assert.Equal(new[] { ("cos_a", 500), ("frame_b", 500) }, Player.ProductTransactionList!.Select(t => (t.ProductId!, t.Price)));
    }

    [Fact]
    public void LookupsFindByIdAndAnswerNothingOtherwise()
    {
        var coin = new Coin();
        // The coin is placed second, so a lookup that simply returned the first entry would fail.
        var currencies = new GameCurrency { shopCurrencies = { new StarTicket(), coin } };
        Assert.Same(coin, currencies.GetShopCurrency("Coin"));
        Assert.Null(currencies.GetShopCurrency("coin"));

        var king = new CostumeItem { costume = new Costume { costumeId = "cos_rivod_king" } };
        var product = new CharacterProduct { costumes = { king } };
        Assert.Same(king, product.GetCostume("cos_rivod_king"));
        Assert.Null(product.GetCostume("cos_rivod_bee"));
        // A product with an empty list answers null as well, so callers have to check the result
        // before using it.
        Assert.Null(new FrameProduct().GetFrame("frame_gold"));
    }
}
