/*
 * Pins the JSON form of the player record and the catalogue, which saved documents depend on. The
 * tests go through DataJson in both directions and compare key names and order, defaults, dates
 * and numbers. They also fix how the reader treats missing keys, explicit nulls, unknown keys and
 * texts that are not a record at all.
 */
using Nettlerun.Game.Core;
using Newtonsoft.Json.Linq;

namespace Nettlerun.Game.Tests.Core;

public class RecordJsonTests
{
    /// <summary>
    /// The order matters as well as the names, since the test compares this list with the written
    /// keys one by one. Adding, renaming or moving a property of PlayerData means changing it here
    /// too.
    /// </summary>
    private static readonly string[] playerKeys = { "Id", "UserId", "PlayerName", "Email", "StarTicket", "Coin", "NotNewPlayer", "HasSeenFeedback", "DailyRewardIndex", "ClaimedDailyRewardDate", "PurchasedCostumeList", "SelectedCostumeList", "PlayerLevel", "ExpToNextLevel", "CurrentExp", "IsDailyRewardClaimed", "DailyRewardStartDate", "IsDoneTutorial", "IAPTransactionList", "ProductTransactionList", "EventNotificationsList", "HasTopUp", "HasChangedUsername", "IsFreeNameChangeAvailable", "HasReceivedOpenBetaCompensation", "RedemptionCodesList", "PurchasedSaleProduct", "CoinPoolData", "LastLoginTime", "AdsData", "PurchasedAvatarList", "SelectedAvatar", "MatchPlayedCount", "MatchWonCount", "SeasonPassExp", "SeasonPassPlayerLevel", "SeasonPassLvlRewardClaimed", "SeasonPassMissionDaily", "SeasonPassMissionWeekly", "SeasonPassMissionChallenge", "SeasonPassToken", "SeasonPassCurrentId", "PurchasedSeasonPassList", "PurchasedPodiumList", "SelectedPodium", "PurchasedAvatarFrameList", "SelectedAvatarFrame", "PurchasedScoreboardList", "SelectedScoreboard", "PurchasedItemList", "SelectedItemList", "HasReceivedPlayWithGMReward", "PurchasedEmoticonList", "HasReceivedZuvarAzudoderEventReward", "TrialCostumeList", "HasSeenNewFeedback", "HasReceivedNewFeedbackReward", "EventCurrentID", "EventCurrency", "EventPoint", "EventDailyMission", "EventPointRewardClaimed" };

    [Fact]
    public void New_record_writes_all_keys_in_property_order_with_constructor_values()
    {
        var json = DataJson.Serialize(new PlayerData());
        var obj = JObject.Parse(json);

        Assert.Equal(playerKeys, obj.Properties().Select(p => p.Name));
        Assert.Contains("\n", json); // indented
        // Not all lists start alike: this one is written as null, while the costume list below is
        // an empty array. Code that reads a new record has to cope with both.
        Assert.Equal(JTokenType.Null, obj["SeasonPassMissionDaily"]!.Type);
        Assert.Equal(JTokenType.Array, obj["PurchasedCostumeList"]!.Type);
        Assert.Empty((JArray)obj["PurchasedCostumeList"]!);
        Assert.Equal(100, (int)obj["CoinPoolData"]!["AmountLeft"]!);
        // The nested records are held to a fixed key order too.
        Assert.Equal(new[] { "AmountLeft", "StartChargeTime", "LastCooldown" }, ((JObject)obj["CoinPoolData"]!).Properties().Select(p => p.Name));
        Assert.Equal(3, (int)obj["AdsData"]!["RestoreCointCount"]!);
        Assert.Equal(new[] { "IsDailyClaimed", "RestoreCointCount", "RestoreCoinChargeTime", "IsBuffActive", "BuffChargeTime", "IsEXPBuffActive", "EXPBuffChargeTime" },
            ((JObject)obj["AdsData"]!).Properties().Select(p => p.Name));
    }

    [Fact]
    public void Full_record_round_trips_and_trial_end_is_an_iso_utc_time()
    {
        // The kind is set to UTC so that the written text ends in Z and reads back as the same
        // instant.
        var end = new DateTime(2026, 4, 2, 8, 30, 0, DateTimeKind.Utc);
        // Fills in one value of each shape: plain fields, lists of text, lists of records, a list
        // of booleans and nested records. The cooldown of 5000.5 has an exact binary form, so
        // comparing it for equality later is sound.
        var record = new PlayerData
        {
            Id = "acc",
            UserId = "AbCd1234",
            PlayerName = "Rin",
            Email = "r@x.io",
            Coin = 7,
            StarTicket = 9,
            PlayerLevel = 4,
            PurchasedCostumeList = new() { "c1", "c2" },
            SelectedCostumeList = new() { new SelectedCostume("Kit", "c1") },
            TrialCostumeList = new() { new TrialCostumeData("c9", end) },
            ProductTransactionList = new() { new ProductTransactionData("p", "t", "Coin", 150) },
            SeasonPassMissionDaily = new() { new SeasonPassMissionPlayerData { MissionIndex = 2, ClearedCount = 3, Claimed = true } },
            EventPointRewardClaimed = new() { true, false },
            CoinPoolData = new CoinPoolPlayerData { AmountLeft = 40, StartChargeTime = "x", LastCooldown = 5000.5f },
            AdsData = new AdsPlayerData { IsBuffActive = true, BuffChargeTime = "b", RestoreCointCount = 1 },
            PurchasedPodiumList = new() { "pod" },
        };

        var json = DataJson.Serialize(record);
        var back = DataJson.Deserialize<PlayerData>(json);

        // Writing the read-back record again and comparing the texts covers all its written
        // fields, without the records needing an equality of their own.
        Assert.Equal(json, DataJson.Serialize(back));
        Assert.Equal(end, back.TrialCostumeList![0].EndTrialTimestamp);
        Assert.Equal(DateTimeKind.Utc, back.TrialCostumeList[0].EndTrialTimestamp.Kind);
        Assert.Contains("\"EndTrialTimestamp\": \"2026-04-02T08:30:00Z\"", json);
        Assert.Equal(5000.5f, back.CoinPoolData!.LastCooldown);
    }

    [Fact]
    public void Reading_keeps_defaults_for_missing_keys_takes_nulls_and_ignores_unknown_keys_in_any_order()
    {
        // The keys stand in a different order from the properties, and an unknown one with nested
        // content comes first, so the reader has to skip a whole subtree before it finds anything
        // it knows.
        const string json = """
            { "Unknown": {"deep": [1,2]}, "PlayerName": "Ana", "TrialCostumeList": null, "PurchasedCostumeList": ["a"],
              "Coin": 12, "DailyRewardStartDate": "2026-01-01T00:00:00Z", "Id": "acc" }
            """;
        var record = DataJson.Deserialize<PlayerData>(json);

        Assert.Equal("Ana", record.PlayerName);
        Assert.Equal(12, record.Coin);
        Assert.Null(record.TrialCostumeList);                       // explicit null beats the constructor's empty list
        Assert.Equal(new[] { "a" }, record.PurchasedCostumeList);   // replaced, not merged
        Assert.NotNull(record.PurchasedItemList);                   // missing key: constructor's list
        // The key is missing from the text, so the nested record keeps the constructor's 100.
        Assert.Equal(100, record.CoinPoolData!.AmountLeft);
        Assert.Equal("2026-01-01T00:00:00Z", record.DailyRewardStartDate); // date-like text stays text
    }

    [Fact]
    public void A_new_load_gives_fresh_lists_so_in_memory_items_are_gone()
    {
        // An empty object leaves the constructor's lists in place. If records shared one list
        // object, "temp" would turn up in the second record.
        var first = DataJson.Deserialize<PlayerData>("{}");
        first.PurchasedItemList!.Add("temp");
        var second = DataJson.Deserialize<PlayerData>(DataJson.Serialize(new PlayerData()));
        Assert.Empty(second.PurchasedItemList!);
        Assert.NotSame(first.PurchasedItemList, second.PurchasedItemList);
    }

    /// <summary>
    /// The values are raw JSON, so the inner quotes are part of the text. A number and a quoted
    /// number must both give 150, and spaces around a quoted number are ignored.
    /// </summary>
    [Theory]
    [InlineData("\"150\"", 150)]
    [InlineData("150", 150)]
    [InlineData("\" -5 \"", -5)]
    public void Price_values_read_as_integers(string value, int expected)
    {
        var catalogue = DataJson.Deserialize<ServerData>(
            "{\"ShopItemList\":[{\"ShopItemId\":\"s1\",\"Prices\":[{\"Currency\":\"Coin\",\"Value\":" + value + "}]}]}");
        var price = catalogue.ShopItemList![0].Prices![0];
        Assert.Equal(expected, price.Value);
        // The text has no discount, and a missing one reads as 0.
        Assert.Equal(0, price.Discount);
    }

    [Fact]
    public void Price_text_that_is_not_an_integer_fails_the_parse()
    {
        // ThrowsAny also accepts derived exceptions, so the test does not depend on which JSON
        // exception is raised. One bad price fails the whole catalogue and is not read as 0.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() =>
            DataJson.Deserialize<ServerData>("{\"ShopItemList\":[{\"Prices\":[{\"Value\":\"cheap\"}]}]}"));
    }

    [Fact]
    public void Catalogue_reads_in_the_cloud_clients_key_order_and_leaves_missing_lists_absent()
    {
        const string json = """
            { "ShopItemList": [], "Costume": [{"Character":"Kit","ItemId":"c1"}], "Pillar": [], "Scoreboard": [],
              "Levels": [{"Key":"0","Exp":100,"Reward":[{"RewardType":"Coin","Amount":"50"}]}],
              "SeasonPass": [{"SeasonID":"s","StartTimestamp":"2026-01-01T00:00:00Z","EndTimestamp":"2026-02-01T00:00:00Z"}] }
            """;
        var catalogue = DataJson.Deserialize<ServerData>(json);

        // Events is the one list left out of the text. It reads as null and not as an empty list,
        // so users of the catalogue must allow for absent lists.
        Assert.Null(catalogue.Events);
        Assert.Equal("Kit", catalogue.Costume![0].Character);
        Assert.Equal("50", catalogue.Levels![0].Reward![0].Amount);
        Assert.Equal(new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc), catalogue.SeasonPass![0].EndTimestamp);
        // A new catalogue still writes all seven keys, and in property order, which differs from
        // the order read above.
        Assert.Equal(new[] { "Costume", "Levels", "ShopItemList", "SeasonPass", "Pillar", "Scoreboard", "Events" },
            JObject.Parse(DataJson.Serialize(new ServerData())).Properties().Select(p => p.Name));
    }

    /// <summary>
    /// These cover empty text, malformed text, an array where an object is expected, and a literal
    /// null. The last is valid JSON that Json.NET on its own reads as a null reference, so DataJson
    /// has to raise the exception itself. Callers can then treat all four cases as the same kind of
    /// failure and never receive a null record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void Texts_that_are_not_a_record_fail(string json)
    {
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => DataJson.Deserialize<PlayerData>(json));
    }
}
