/*
 * Builds one large player record for the data benchmarks from fixed values and simple index
 * arithmetic. Build sets the plain fields and the generated id and mission lists in an
 * initialiser, then fills the remaining lists in loops, with Ids, Missions, Receipt and Date as
 * its helpers. Nothing is drawn from the clock or an unseeded random source, so repeated builds
 * with the same arguments and season id hold the same data and timings stay comparable.
 */
using System.Globalization;
using Nettlerun.Game.Core;

namespace Nettlerun.Bench.Data;

/// <summary>
/// A long-played account: every list of the record filled to what a year of play gives (a few hundred shop
/// purchases, dozens of top-ups with store receipts, the whole season's claims and missions). About 80 KB of JSON.
/// </summary>
public static class FullPlayerRecord
{
    public static PlayerData Build(string accountId, string publicUserId)
    {
        // Every date in the record is an offset from this fixed UTC moment. The offsets agree with
        // each other: rewards start on day 195, the last claim is on day 200 and the last login on
        // day 201.
        var start = new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc);
        // Lists given as new() start empty and are filled by the loops below, which need them to
        // be non-null.
        var record = new PlayerData
        {
            Id = accountId,
            UserId = publicUserId,
            PlayerName = "BenchRunner",
            Email = "bench.runner@example.com",
            StarTicket = 1_240,
            Coin = 58_300,
            NotNewPlayer = true,
            HasSeenFeedback = true,
            DailyRewardIndex = 5,
            ClaimedDailyRewardDate = Date(start.AddDays(200)),
            PlayerLevel = 47,
            ExpToNextLevel = 5_000,
            CurrentExp = 3_120,
            IsDailyRewardClaimed = true,
            DailyRewardStartDate = Date(start.AddDays(195)),
            IsDoneTutorial = true,
            HasTopUp = true,
            HasChangedUsername = true,
            LastLoginTime = Date(start.AddDays(201)),
            SelectedAvatar = "avatar_07",
            MatchPlayedCount = 1_830,
            MatchWonCount = 412,
            SeasonPassExp = 640,
            SeasonPassPlayerLevel = 38,
            SeasonPassToken = 15,
            SeasonPassCurrentId = DataManager.CurrentSeasonPassId,
            SelectedPodium = "pillar_05",
            SelectedAvatarFrame = "frame_09",
            SelectedScoreboard = "scoreboard_04",
            EventCurrentID = "event_01",
            EventCurrency = 320,
            EventPoint = 2_400,
            CoinPoolData = new CoinPoolPlayerData { AmountLeft = 40, StartChargeTime = Date(start.AddDays(201)), LastCooldown = 5_400.5f },
            AdsData = new AdsPlayerData { IsDailyClaimed = true, RestoreCointCount = 1, RestoreCoinChargeTime = Date(start.AddDays(201)), IsBuffActive = true, BuffChargeTime = Date(start.AddDays(201)) },
            PurchasedCostumeList = Ids("cos_", 60),
            SelectedCostumeList = new(),
            IAPTransactionList = new(),
            ProductTransactionList = new(),
            EventNotificationsList = new(),
            RedemptionCodesList = new(),
            PurchasedSaleProduct = Ids("sale_", 12),
            PurchasedAvatarList = Ids("avatar_", 30),
            SeasonPassLvlRewardClaimed = new(),
            SeasonPassMissionDaily = Missions(5),
            SeasonPassMissionWeekly = Missions(7),
            SeasonPassMissionChallenge = Missions(12),
            PurchasedSeasonPassList = Ids("season_", 4),
            PurchasedPodiumList = Ids("pillar_", 15),
            PurchasedAvatarFrameList = Ids("frame_", 20),
            PurchasedScoreboardList = Ids("scoreboard_", 15),
            PurchasedItemList = Ids("item_", 25),
            SelectedItemList = new(),
            PurchasedEmoticonList = Ids("emote_", 40),
            TrialCostumeList = new(),
            EventDailyMission = new(),
            EventPointRewardClaimed = new(),
        };

        string[] characters = ["Kiko", "Rivod", "Mara", "Tull", "Sena", "Bram", "Ilo", "Quen"];
        foreach (var character in characters) record.SelectedCostumeList.Add(new SelectedCostume(character, "cos_" + character.ToLowerInvariant() + "_02"));
        // Forty purchases five days apart, so the last falls on day 195, before the last login.
        // The order number grows by 7919 each time, which keeps the ids distinct.
        for (int i = 0; i < 40; i++)
        {
            // Store receipts are the bulk of a real record: a signed blob of a few hundred characters each.
            record.IAPTransactionList.Add(new IAPTransactionData("GPA." + (3300_0000_0000_0000L + i * 7919L).ToString(CultureInfo.InvariantCulture),
                "coins_pack_" + (i % 4), Receipt(i), Date(start.AddDays(i * 5))));
        }
        // One purchase every 15 hours puts the last of the 300 near day 187. Every third is paid
        // in StarTicket, giving 100 of those and 200 in Coin, and prices cycle from 150 to 550 in
        // steps of 50.
        for (int i = 0; i < 300; i++)
            record.ProductTransactionList.Add(new ProductTransactionData("shop_item_" + (i % 64), Date(start.AddHours(i * 15)), i % 3 == 0 ? "StarTicket" : "Coin", 150 + (i % 9) * 50));
        // The two flags have periods of 2 and 3, so all four combinations occur within six
        // entries.
        for (int i = 0; i < 12; i++) record.EventNotificationsList.Add(new EventNotificationData("notice_" + i, i % 2 == 0, i % 3 == 0));
        // Codes run from CODE1000 to CODE1518; entries 0, 4, 8 and 12 get false and the other
        // eleven true.
        for (int i = 0; i < 15; i++) record.RedemptionCodesList.Add(new RedemptionCodeData("CODE" + (1000 + i * 37), i % 4 != 0));
        // The first 38 regular rewards are claimed, matching SeasonPassPlayerLevel above, but only
        // the first 30 carnival ones, so the list holds fully, partly and unclaimed levels.
        for (int i = 0; i < 50; i++) record.SeasonPassLvlRewardClaimed.Add(new SeasonPassLvlRewardClaimedData { RegularRewardClaimed = i < 38, CarnivalRewardClaimed = i < 30 });
        string[] itemTypes = ["Emoticon1", "Emoticon2", "Emoticon3", "Emoticon4", "Pillar", "Scoreboard"];
        for (int i = 0; i < itemTypes.Length; i++) record.SelectedItemList.Add(new SelectedItem(itemTypes[i], "emote_" + (i * 3)));
        for (int i = 0; i < 6; i++) record.TrialCostumeList.Add(new TrialCostumeData("cos_trial_" + i, start.AddDays(200 + i)));
        for (int i = 0; i < 6; i++) record.EventDailyMission.Add(new EventMissionPlayerData { MissionIndex = i, ClearedCount = i * 2, Claimed = i % 2 == 0 });
        // The first 18 of the 30 rewards are claimed.
        for (int i = 0; i < 30; i++) record.EventPointRewardClaimed.Add(i < 18);
        return record;
    }

    /// <summary>
    /// Numbers are padded to two digits from zero, so Ids("sale_", 12) gives sale_00 to sale_11. A
    /// count above 100 would go on with three digits.
    /// </summary>
    private static List<string> Ids(string prefix, int count)
    {
        var list = new List<string>(count);
        for (int i = 0; i < count; i++) list.Add(prefix + i.ToString("D2", CultureInfo.InvariantCulture));
        return list;
    }

    /// <summary>
    /// Mission i has a cleared count of 3 * i and every third one is claimed, starting with the
    /// first; five missions give counts 0, 3, 6, 9 and 12, with 0 and 3 claimed.
    /// </summary>
    private static List<SeasonPassMissionPlayerData> Missions(int count)
    {
        var list = new List<SeasonPassMissionPlayerData>(count);
        for (int i = 0; i < count; i++) list.Add(new SeasonPassMissionPlayerData { MissionIndex = i, ClearedCount = i * 3, Claimed = i % 3 == 0 });
        return list;
    }

    /// <summary>
    /// Random bytes stand in for a signature because they hardly compress or repeat. Seeding by
    /// index makes each receipt different yet repeatable, and 360 bytes encode to exactly 480
    /// Base64 characters without padding, about 19,200 over the forty purchases.
    /// </summary>
    private static string Receipt(int seed)
    {
        var random = new Random(seed);
        var bytes = new byte[360];
        random.NextBytes(bytes);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// The round-trip format keeps all seven fractional digits and, for the UTC times passed here,
    /// ends in Z, so each date string has the same length.
    /// </summary>
    private static string Date(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);
}
