/*
 * Exercises the season pass from season entry to expiry text: mission draws and claims, level
 * rewards, unlocking the premium track and buying levels. A typical test adjusts the catalogue,
 * sets the player through AtLevel, opens the panel, then calls a button or method and steps the
 * host so that saves and popups can finish. Assertions read the shared Player, the store's writes
 * and the visible objects. Draws, prices, slider values and expiry texts are tested directly on
 * static methods, without a panel.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Season;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tests.LiveOps.Season;

public sealed class SeasonPassTests : SeasonScope
{
    [Fact]
    public void Entering_a_new_season_starts_it_from_zero_with_fresh_missions_and_keeps_owned_passes()
    {
        // An id other than the current one is what makes the panel start over; the level,
        // experience, tokens and mission progress below are there to be wiped.
        Player.SeasonPassCurrentId = "season_04";
        Player.SeasonPassPlayerLevel = 12;
        Player.SeasonPassExp = 40;
        Player.SeasonPassToken = 9;
        Player.PurchasedSeasonPassList = new() { "season_04" };
        Player.SeasonPassMissionDaily = new() { new() { MissionIndex = 0, ClearedCount = 3 } };

        var pass = OpenSeasonPass();

        Assert.True(pass.IsBuilt);
        Assert.Equal(DataManager.CurrentSeasonPassId, Player.SeasonPassCurrentId);
        Assert.Equal((0, 0, 0), (Player.SeasonPassPlayerLevel, Player.SeasonPassExp, Player.SeasonPassToken));
        Assert.Equal(new[] { "season_04" }, Player.PurchasedSeasonPassList);
        Assert.Equal(4, Player.SeasonPassMissionDaily!.Select(m => m.MissionIndex).Distinct().Count());
        Assert.All(Player.SeasonPassMissionDaily, m => Assert.Equal(0, m.ClearedCount));
        Assert.Equal(4, Player.SeasonPassMissionWeekly!.Count);
        // The challenge pool holds three missions, fewer than the four a draw can take, so the
        // whole pool is listed in order.
        Assert.Equal(new[] { 0, 1, 2 }, Player.SeasonPassMissionChallenge!.Select(m => m.MissionIndex));
        Assert.Equal(Levels, Player.SeasonPassLvlRewardClaimed!.Count);
        Assert.Equal(Levels, pass.RegularTiles.Count);
        Assert.Contains("\"SeasonPassCurrentId\":", Store.PlayerJson);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(9, 4)]
    public void A_draw_picks_up_to_four_distinct_pool_missions(int poolSize, int drawn)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var picks = SeasonPass.DrawIndices(poolSize, new GameRandom(seed));
            Assert.Equal(drawn, picks.Count);
            Assert.Equal(drawn, picks.Distinct().Count());
            Assert.All(picks, i => Assert.InRange(i, 0, poolSize - 1));
        }
    }

    /// <summary>
    /// First row: 50 becomes 75 with the buff, and 80 + 75 = 155 is one level with 55 left. Third
    /// row: 90 + 250 = 340 would pass level 5, so the level stops there and the bar stays at 100
    /// instead of keeping the surplus.
    /// </summary>
    [Theory]
    // exp per level 100: level, exp, mission exp, buff -> level, exp
    [InlineData(3, 80, 50, true, 4, 55)]
    [InlineData(0, 0, 250, false, 2, 50)]
    [InlineData(4, 90, 250, false, 5, 100)]   // past the top: capped with a full bar
    public void Claiming_a_mission_pays_its_tokens_and_experience_and_levels_follow(int level, int exp, int missionExp, bool buff, int newLevel, int newExp)
    {
        Season.DailyMission!.ExpReward = missionExp;
        AtLevel(level, exp);
        Player.SeasonPassMissionDaily = new() { new() { MissionIndex = 0, ClearedCount = 2 } };
        GameManagerRemake.BuffEXPSeasonPassActive = buff;
        var pass = OpenSeasonPass();

        pass.ClaimMissionClick(SeasonPass.MissionGroup.Daily, 0);
        // A second claim in the same frame must find the mission already claimed; paying again
        // would give 20 tokens.
        pass.ClaimMissionClick(SeasonPass.MissionGroup.Daily, 0);
        Host.Step();

        Assert.Equal((newLevel, newExp, 10), (Player.SeasonPassPlayerLevel, Player.SeasonPassExp, Player.SeasonPassToken));
        Assert.True(Player.SeasonPassMissionDaily![0].Claimed);
    }

    /// <summary>
    /// Progress is measured against mission 0 of the pool, PlayMatch with targets 2, 10 and 50. The
    /// daily row with 1 falls short, and the 60 shows that overshooting the target still counts as
    /// complete.
    /// </summary>
    [Theory]
    [InlineData(SeasonPass.MissionGroup.Daily, 2, true, 10)]
    [InlineData(SeasonPass.MissionGroup.Daily, 1, false, 0)]
    [InlineData(SeasonPass.MissionGroup.Weekly, 10, true, 30)]
    [InlineData(SeasonPass.MissionGroup.Challenge, 60, true, 50)]
    public void A_mission_is_claimed_once_it_is_complete_and_only_once(SeasonPass.MissionGroup group, int cleared, bool claimable, int tokens)
    {
        AtLevel(0);
        // The test keeps this list and reads Claimed from it at the end, so the panel must work on
        // these same entries and not on a redraw.
        var entries = new List<SeasonPassMissionPlayerData> { new() { MissionIndex = 0, ClearedCount = cleared } };
        switch (group)
        {
            case SeasonPass.MissionGroup.Daily: Player.SeasonPassMissionDaily = entries; break;
            case SeasonPass.MissionGroup.Weekly: Player.SeasonPassMissionWeekly = entries; break;
            default: Player.SeasonPassMissionChallenge = entries; break;
        }
        var pass = OpenSeasonPass();
        var claim = pass.Rows(group)[0]._claimRewardButton!;
        Assert.Equal(claimable, claim.GameObject.ActiveSelf);

        // Called directly and not through the button, so an incomplete mission whose button is
        // hidden must be refused here as well.
        pass.ClaimMissionClick(group, 0);
        Host.Step(3);
        pass.ClaimMissionClick(group, 0);
        Host.Step(3);

        Assert.Equal(tokens, Player.SeasonPassToken);
        Assert.Equal(claimable, entries[0].Claimed);
        Assert.Equal(claimable, Shown("Mission Reward Notification"));
    }

    [Fact]
    public void A_level_reward_is_granted_once_and_its_popup_opens_only_after_the_save_commits()
    {
        AtLevel(2);
        var pass = OpenSeasonPass();
        // Holding writes stops the save between request and commit, which exposes the state in
        // that gap: coins and flag already changed in memory, one write waiting, no popup.
        Store.HoldWrites = true;
        int writes = Store.HeldWriteCount;

        pass.RegularTiles[0]._claimRewardButton!.OnClick.Invoke();
        Host.Step(3);
        Assert.Equal(100, Player.Coin);
        Assert.True(Player.SeasonPassLvlRewardClaimed![0].RegularRewardClaimed);
        Assert.False(Shown("Season Pass Notification"));
        Assert.Equal(writes + 1, Store.HeldWriteCount);

        // This click arrives while the first save is still pending, so its refusal cannot depend
        // on the commit.
        pass.RegularTiles[0]._claimRewardButton!.OnClick.Invoke();
        Store.CompleteHeldWrite();
        Host.Step(5);

        Assert.True(Shown("Season Pass Notification"));
        Assert.Equal(100, Player.Coin);
        Assert.Contains("\"RegularRewardClaimed\":true", Store.PlayerJson!.Replace(" ", string.Empty));
        Assert.Contains("EVENT_CLAIM_SEASONPASS_REWARD:SEASONPASS_ID=season_05_summer_carnival", Analytics.Events);
    }

    [Fact]
    public void A_failed_save_shows_the_failure_keeps_the_claim_and_never_grants_twice()
    {
        AtLevel(1);
        var pass = OpenSeasonPass();
        Store.FailWrites = true;

        pass.RegularTiles[0]._claimRewardButton!.OnClick.Invoke();
        Host.Step(3);

        Assert.False(Shown("Season Pass Notification"));
        Assert.True(Shown("Failed Notif"));
        Assert.Equal(SeasonPass.SaveFailedText, pass._failedText!.Text);
        Assert.False(Shown("Please Wait Panel"));
        // The coins and the flag stay in memory after the failure, so neither the tile nor
        // claim-all may pay the level again.
        pass.RegularTiles[0]._claimRewardButton!.OnClick.Invoke();
        pass.ClaimAllLevelButton();
        Host.Step(5);
        Assert.Equal(100, Player.Coin);
    }

    [Fact]
    public void An_unknown_reward_kind_is_refused_and_the_level_stays_unclaimed_while_the_track_still_builds()
    {
        // Gem is not a kind the reward code accepts. The tile is built without an icon while its
        // neighbour gets one, and the claim must leave the flag and the analytics untouched.
        Season.RewardList![0].RegularReward = new SeasonPassRewardDetailData { RewardType = "Gem", Amount = 3, Title = "Gems" };
        AtLevel(1);
        var pass = OpenSeasonPass();
        Assert.Null(pass.RegularTiles[0]._itemRewardImage!.Sprite);
        Assert.NotNull(pass.RegularTiles[1]._itemRewardImage!.Sprite);

        pass.RegularTiles[0]._claimRewardButton!.OnClick.Invoke();
        Host.Step(3);

        Assert.False(Player.SeasonPassLvlRewardClaimed![0].RegularRewardClaimed);
        Assert.DoesNotContain(Analytics.Events, e => e.StartsWith("EVENT_CLAIM_SEASONPASS_REWARD", StringComparison.Ordinal));
        Assert.False(Shown("Please Wait Panel"));
        Assert.False(Shown("Season Pass Notification"));
    }

    [Fact]
    public void Claim_all_takes_the_free_rewards_below_the_level_without_the_premium_pass_and_one_popup_sums_them()
    {
        AtLevel(3);
        // Level 3 opens tiles 0 to 2. With tile 1 already taken, two remain, so the sum is 2 x 100
        // = 200 in a single merged entry.
        Player.SeasonPassLvlRewardClaimed![1].RegularRewardClaimed = true;
        var pass = OpenSeasonPass();

        pass.ClaimAllLevelButton();
        Host.Step(20);

        Assert.Equal(200, Player.Coin);
        Assert.Equal(0, Player.StarTicket);
        Assert.All(Player.SeasonPassLvlRewardClaimed.Take(3), f => Assert.True(f.RegularRewardClaimed));
        Assert.All(Player.SeasonPassLvlRewardClaimed, f => Assert.False(f.CarnivalRewardClaimed));
        Assert.Equal(200, pass._seasonRewardNotification!.Total("Coin"));
        Assert.Single(pass._seasonRewardNotification.Entries);
        Assert.False(Shown("Please Wait Panel"));
    }

    [Fact]
    public void A_claim_all_that_finds_nothing_still_closes_its_cover()
    {
        // Level 0 opens no tile, so there is no reward popup to end the wait; both claim-all paths
        // must close the cover with nothing granted.
        AtLevel(0);
        var pass = OpenSeasonPass();

        pass.ClaimAllLevelButton();
        Host.Step(5);
        Assert.False(Shown("Please Wait Panel"));

        pass.ClaimAllMissionButton();
        Host.Step(5);
        Assert.False(Shown("Please Wait Panel"));
        Assert.False(Shown("Mission Reward Notification"));
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 200)]
    public void The_reward_popup_shows_the_coins_actually_credited(bool doubleReward, int credited)
    {
        AtLevel(1);
        GameManagerRemake.BuffDoubleRewardActive = doubleReward;
        var pass = OpenSeasonPass();

        pass.RegularTiles[0]._claimRewardButton!.OnClick.Invoke();
        Host.Step(5);

        // The catalogue says 100 in both cases; with the double buff the popup must show 200, the
        // amount added to the balance.
        Assert.Equal(credited, Player.Coin);
        var entry = Assert.Single(pass._seasonRewardNotification!.Entries);
        Assert.Equal(credited.ToString(System.Globalization.CultureInfo.InvariantCulture), entry._descText!.Text);
    }

    [Theory]
    [InlineData(false, "30")]
    [InlineData(true, "45 (+50%)")]
    public void The_mission_popup_shows_the_experience_credited_and_showing_it_again_changes_nothing(bool expBuff, string text)
    {
        Season.DailyMission!.ExpReward = 30;
        AtLevel(0);
        Player.SeasonPassMissionDaily = new() { new() { MissionIndex = 0, ClearedCount = 2 } };
        GameManagerRemake.BuffEXPSeasonPassActive = expBuff;
        var pass = OpenSeasonPass();

        pass.ClaimMissionClick(SeasonPass.MissionGroup.Daily, 0);
        Host.Step(3);
        // Showing again must keep 30 x 1.5 = 45 and not apply the bonus a second time.
        pass._missionNotification!.ShowNotification();

        Assert.Equal(text, pass._missionNotification._expAmountText!.Text);
        Assert.Equal("10", pass._missionNotification._tokenAmountText!.Text);
    }

    [Fact]
    public void Unlocking_with_exactly_the_price_spends_it_once_leaves_the_bonus_and_opens_the_premium_track()
    {
        AtLevel(2);
        Player.StarTicket = 300;
        var pass = OpenSeasonPass();
        Store.HoldWrites = true;

        // Two calls in one frame and a third while the write is held: the price may be taken only
        // once, before any commit has confirmed the purchase.
        pass.UnlockUsingTicket();
        pass.UnlockUsingTicket();
        Host.Step(3);
        pass.UnlockUsingTicket();
        Host.Step(3);
        Assert.False(Shown("Succeed Notif"));
        Store.CompleteHeldWrite();
        Host.Step(3);

        Assert.Equal(SeasonPass.UnlockBonusTickets, Player.StarTicket);
        Assert.Contains(DataManager.CurrentSeasonPassId, Player.PurchasedSeasonPassList!);
        Assert.Contains("cos_vidir_carnival", Player.PurchasedCostumeList!);
        // The unlock leaves two records: the pass at its price, and the bonus costume from
        // SkinBonusId as a reward costing 0.
        Assert.Equal(new[] { (DataManager.CurrentSeasonPassId, "Ticket", 300), ("cos_vidir_carnival", "Reward", 0) },
            Player.ProductTransactionList!.Select(t => (t.ProductId, t.Currency, t.Price)));
        Assert.True(Shown("Succeed Notif"));
        Assert.True(Shown("Season Unlock Notification"));
        Assert.True(pass.CarnivalTiles[0]._claimRewardButton!.Interactable);
        // Level 2 reaches tiles 0 and 1, so tile 2 stays locked even on the owned premium track.
        Assert.False(pass.CarnivalTiles[2]._claimRewardButton!.Interactable);
        Assert.False(pass._unlockPassButton!.Interactable);
    }

    [Fact]
    public void Unlocking_without_enough_tickets_opens_the_failure_board_and_changes_nothing()
    {
        AtLevel(0);
        Player.StarTicket = 299;
        var pass = OpenSeasonPass();

        pass.UnlockUsingTicket();
        Host.Step(3);

        Assert.Equal(299, Player.StarTicket);
        Assert.Null(Player.PurchasedSeasonPassList?.FirstOrDefault(id => id == DataManager.CurrentSeasonPassId));
        Assert.True(Shown("Failed Notif"));
        Assert.Equal(SeasonPass.NotEnoughTicketsText, pass._failedText!.Text);
    }

    /// <summary>
    /// 999 less 33% is 669.33 and the expected price is 670, so the fraction is rounded up. Both
    /// ends belong to the window: minute 60 is discounted, minute 61 is not.
    /// </summary>
    [Theory]
    // price, discount %, minutes from the window's start (window 0 to 60) -> price paid
    [InlineData(1000, 30, 10, 700)]
    [InlineData(999, 33, 10, 670)]
    [InlineData(1000, 30, 0, 700)]     // the start moment is inside
    [InlineData(1000, 30, 60, 700)]    // so is the end moment
    [InlineData(1000, 30, 61, 1000)]
    [InlineData(1000, 30, -1, 1000)]
    public void The_premium_price_takes_the_discount_inside_its_window(int price, int percent, int minutes, int paid)
    {
        var season = new SeasonPassData
        {
            UnlockPriceTicket = price,
            Discount = new SeasonPassDiscount { DiscountPercentage = percent, StartTimestamp = Noon, EndTimestamp = Noon.AddMinutes(60) },
        };
        Assert.Equal(paid, SeasonPass.UnlockPrice(season, Noon.AddMinutes(minutes)));
        Assert.Equal(price, SeasonPass.UnlockPrice(new SeasonPassData { UnlockPriceTicket = price }, Noon));
    }

    [Fact]
    public void Buying_levels_is_bounded_by_the_top_costs_fifty_tickets_each_and_at_the_top_opens_the_max_board()
    {
        // The larger catalogue has to be set before AtLevel, which sizes the claim flags from the
        // current reward list.
        DataManager.SetServerData(Catalogue(levels: 30));
        AtLevel(28, 40);
        Player.StarTicket = 120;
        var pass = OpenSeasonPass();

        pass.OpenBuyLevelSection();
        // From level 28 of 30 only two levels are left, so 5 is cut to 2; going down stops at 1.
        pass.IncreaseLevel(5);
        Assert.Equal(2, pass.BuyLevelAmount);
        pass.DecreaseLevel(5);
        Assert.Equal(1, pass.BuyLevelAmount);
        pass.IncreaseLevel(1);
        Assert.Equal(100, pass.GetBuyLevelPrice());
        pass.BuyLevel();
        Host.Step(2);

        // Two levels cost 2 x 50 = 100 of the 120 tickets. Reaching the top fills the bar, so
        // experience goes from 40 to 100.
        Assert.Equal((30, 100, 20), (Player.SeasonPassPlayerLevel, Player.SeasonPassExp, Player.StarTicket));
        var bought = Assert.Single(Player.ProductTransactionList!);
        Assert.Equal(("seasonpass_buylevel_2", "Ticket", 100), (bought.ProductId, bought.Currency, bought.Price));
        Assert.True(Shown("Succeed Notif"));

        pass.OpenBuyLevelSection();
        Assert.True(Shown("Max Level Notif"));
        pass.IncreaseLevel(1);
        Assert.Equal(0, pass.BuyLevelAmount);
        pass.BuyLevel();
        Assert.Equal(20, Player.StarTicket);
    }

    /// <summary>
    /// Level 3 at a quarter bar gives 3.25. Level 0 does not follow that sum, as half a bar gives
    /// 0.75, and the top level with a full bar stays at 5 instead of reaching 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0.75f)]
    [InlineData(3, 0.25f, 3.25f)]
    [InlineData(5, 1f, 5f)]
    public void The_track_slider_follows_level_and_bar(int level, float fraction, float value)
        => Assert.Equal(value, SeasonPass.TrackSliderValue(level, fraction, Levels), 3);

    [Fact]
    public void Without_the_season_the_panel_shows_its_empty_state()
    {
        // Empty server data has no current season, so OpenSeasonPass returns a panel that never
        // got built, and no missions are drawn.
        DataManager.SetServerData(new ServerData());
        var pass = OpenSeasonPass();
        Host.Step(5);

        Assert.False(pass.IsBuilt);
        Assert.True(Shown("Empty State"));
        Assert.False(Shown("Level Reward Panel"));
        Assert.Null(Player.SeasonPassMissionDaily);
    }

    [Fact]
    public void A_season_with_no_levels_still_builds_its_panel()
    {
        // Missions come from their own pools, so four are still drawn when the reward track is
        // empty.
        DataManager.SetServerData(Catalogue(levels: 0));
        var pass = OpenSeasonPass();

        Assert.True(pass.IsBuilt);
        Assert.Empty(pass.RegularTiles);
        Assert.Equal(4, Player.SeasonPassMissionDaily!.Count);
    }

    /// <summary>
    /// The largest unit is rounded down and the rest dropped: 6 days 23 hours reads 6 days, and 29
    /// hours reads 1 day. Zero takes the singular, as in 0 minute.
    /// </summary>
    [Theory]
    [InlineData(8 * 24 * 60, "Expired in 8 days")]
    [InlineData(6 * 24 * 60 + 23 * 60, "Expired in 6 days")]
    [InlineData(29 * 60, "Expired in 1 day")]
    [InlineData(60, "Expired in 1 hour")]
    [InlineData(1, "Expired in 1 minute")]
    [InlineData(0, "Expired in 0 minute")]
    public void The_expiry_notice_names_the_largest_whole_unit_left(int minutes, string text)
        => Assert.Equal(text, SeasonPass.ExpiredInText(TimeSpan.FromMinutes(minutes)));
}
