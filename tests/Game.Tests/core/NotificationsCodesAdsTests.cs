/*
 * Covers the smaller records that DataManager keeps for a player, namely notifications, redemption
 * codes, the coin pool and ads, plus its catalogue lookups. The common pattern is a getter that
 * answers through out parameters and gives a usable default when nothing is stored. Some getters
 * also store that default, and some resets save the document, so the tests check Player and the
 * store's Writes as well as the answers.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tests.Core;

public class NotificationsCodesAdsTests : StoreTestBase
{
    [Fact]
    public void Notification_state_defaults_to_may_show_and_the_daily_reset_keeps_only_show_once_entries()
    {
        Player.EventNotificationsList = null;
        // Asking about an unknown key answers true, and the read also replaces the null list with
        // a real one.
        DataManager.GetNotificationData("never", out bool canShow);
        Assert.True(canShow);
        Assert.NotNull(Player.EventNotificationsList);

        DataManager.UpdateNotificationList("sale", false, false);
        DataManager.UpdateNotificationList("welcome", false, true);
        DataManager.UpdateNotificationList("welcome", true, false); // show-once stays show-once
        DataManager.AddNotificationData("sale", true, true);        // existing key: no second entry

        Assert.Equal(2, Player.EventNotificationsList!.Count);
        Assert.True(DataManager.FindNotificationData("welcome")!.OnlyShowOnce);
        // Still false, so the add above neither made a second entry nor changed the existing one.
        DataManager.GetNotificationData("sale", out canShow);
        Assert.False(canShow);

        // "sale" is not a show-once entry and goes, so it may show again. "welcome" survives the
        // daily reset and is removed only by the full reset that follows.
        DataManager.ResetDailyNotification();
        Assert.Equal(new[] { "welcome" }, Player.EventNotificationsList.Select(n => n.Key));
        DataManager.ResetNotification();
        Assert.Empty(Player.EventNotificationsList!);
    }

    [Fact]
    public void Redemption_codes_default_to_claimable_and_compare_exactly()
    {
        DataManager.GetRedemptionCodeData("SPRING", out bool canClaim);
        Assert.True(canClaim);
        DataManager.UpdateRedemptionCodeData("SPRING", false);
        DataManager.UpdateRedemptionCodeData("SPRING", false);
        DataManager.GetRedemptionCodeData("SPRING", out canClaim);
        Assert.False(canClaim);
        DataManager.GetRedemptionCodeData("spring", out canClaim);
        Assert.True(canClaim);
        // Two updates share one entry, and asking for the unknown "spring" stored nothing, or
        // there would be two.
        Assert.Single(Player.RedemptionCodesList!);
    }

    [Fact]
    public void An_absent_coin_pool_reads_as_a_new_full_pool_and_is_stored()
    {
        Player.CoinPoolData = null;
        // The read creates the missing pool and keeps it in Player, so the updates below have a
        // record to change.
        DataManager.GetCoinPoolData(out int amount, out string? time, out float cooldown);
        Assert.Equal((100, null, 0f), (amount, time, cooldown));
        Assert.NotNull(Player.CoinPoolData);

        // Each of these calls sets its own part of the pool and keeps the rest, so all three
        // values must still be there in the next read.
        DataManager.UpdateCoinPoolData(40, true);
        DataManager.UpdateCoinPoolChargeTime("t");
        DataManager.UpdateCoinPoolLastCooldown(5000f);
        DataManager.GetCoinPoolData(out amount, out time, out cooldown);
        Assert.Equal((40, "t", 5000f), (amount, time, cooldown));

        DataManager.ResetCoinPoolData();
        Assert.Equal(100, Player.CoinPoolData!.AmountLeft);
    }

    [Fact]
    public void Restore_ad_allowance_is_five_until_a_restore_time_is_recorded()
    {
        // A new record starts with a count of 3, but while no restore time is recorded the read
        // answers 5 and stores that as well.
        DataManager.GetRestoreCoinAdsData(out int count, out string? time);
        Assert.Equal((5, null), (count, time));
        Assert.Equal(5, Player.AdsData!.RestoreCointCount);

        // Once a time is recorded, the stored count is returned as it is.
        DataManager.UpdateRestoreCoinAdsData(2, "t");
        DataManager.GetRestoreCoinAdsData(out count, out time);
        Assert.Equal((2, "t"), (count, time));

        DataManager.ResetAdsData();
        // The reset goes back to the 3 of a new record, not to the 5 that the first read gave.
        Assert.Equal(3, Player.AdsData!.RestoreCointCount);
        Assert.Empty(Store.Writes);
    }

    [Fact]
    public void Daily_ads_reset_saves_and_buff_records_keep_their_pairs()
    {
        DataManager.UpdateDailyRewardAdsData(true);
        DataManager.UpdateBuffDoubleRewardAdsData(true, "b");
        DataManager.UpdateBuffEXPSeasonPassData(true, "e");

        // Clears the daily claim, sets the restore count to 5 and leaves both buffs with their
        // times. It saves by itself, whereas the three updates before it wrote nothing, so there
        // is exactly one write.
        DataManager.ResetDailyAdsData();

        // Read from the saved text and not from Player, to show that the reset values were in the
        // record when it was written.
        var saved = DataJson.Deserialize<PlayerData>(Assert.Single(Store.Writes)).AdsData!;
        Assert.Equal((false, 5, true, "b", true, "e"),
            (saved.IsDailyClaimed, saved.RestoreCointCount, saved.IsBuffActive, saved.BuffChargeTime, saved.IsEXPBuffActive, saved.EXPBuffChargeTime));
        DataManager.GetBuffDoubleRewardAdsData(out bool active, out string? time);
        Assert.Equal((true, "b"), (active, time));
        DataManager.GetDailyRewardAdsData(out bool claimed);
        Assert.False(claimed);
    }

    [Fact]
    public void Catalogue_lookups_answer_absent_before_the_load_and_the_first_match_after()
    {
        // Before a catalogue is set, each lookup has no list to search and must answer null
        // without throwing.
        Assert.Null(DataManager.GetShopItemData("s1"));
        Assert.Null(DataManager.GetShopItemDataByItemId("i1"));
        Assert.Null(DataManager.GetCostumeData("c1"));
        Assert.Null(DataManager.GetPillarData("p1"));
        Assert.Null(DataManager.GetScoreboardData("b1"));

        // Two items share the id s1 with different names, which shows that the first in list order
        // wins. Ids are compared with case, so S1 finds nothing.
        DataManager.SetServerData(new ServerData
        {
            ShopItemList = new() { new ShopItemsData { ShopItemId = "s1", ItemId = "i1", ItemName = "first" }, new ShopItemsData { ShopItemId = "s1", ItemName = "second" } },
            Costume = new() { new CostumeData { ItemId = "c1" } },
            Pillar = new() { new PillarData { ItemId = "p1" } },
            Scoreboard = new() { new ScoreboardData { ItemId = "b1" } },
        });

        Assert.Equal("first", DataManager.GetShopItemData("s1")!.ItemName);
        Assert.Equal("first", DataManager.GetShopItemDataByItemId("i1")!.ItemName);
        Assert.Null(DataManager.GetShopItemData("S1"));
        Assert.NotNull(DataManager.GetCostumeData("c1"));
        Assert.NotNull(DataManager.GetPillarData("p1"));
        Assert.NotNull(DataManager.GetScoreboardData("b1"));
    }
}
