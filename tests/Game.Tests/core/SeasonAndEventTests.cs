/*
 * Checks DataManager's rules for the season pass and the timed event: expiry, mission progress,
 * experience and levels, and the reset of a player's progress. Tests hand a catalogue to
 * SetServerData, act through DataManager, then read the result from Player, Analytics.Events,
 * MissionProgTempData or Store.Writes. Times are offsets from Noon, the base class's fixed current
 * time. A test that sets no catalogue runs without a season or event, which several tests rely on.
 */
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tests.Core;

public class SeasonAndEventTests : StoreTestBase
{
    /// <summary>
    /// The rows sit on both sides of the one-minute limit: 59 seconds left is expired, 61 is not. A
    /// day past the end and a day before it cover the plain cases.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(59, true)]
    [InlineData(61, false)]
    [InlineData(-86400, true)]
    [InlineData(86400, false)]
    public void Season_and_event_expire_with_less_than_a_minute_left(int secondsLeft, bool expired)
    {
        var end = Noon.AddSeconds(secondsLeft);
        // The middle argument is the event's start. Five days ago means it has begun, so only the
        // end time decides.
        DataManager.SetServerData(SeasonAndEventCatalogue(end, Noon.AddDays(-5), end));
        Assert.Equal(expired, DataManager.IsSeasonPassExpired());
        Assert.Equal(expired, DataManager.IsEventExpired());
    }

    [Fact]
    public void Missing_season_or_event_counts_as_expired()
    {
        Assert.True(DataManager.IsSeasonPassExpired());
        Assert.True(DataManager.IsEventExpired());
        Assert.Null(DataManager.GetCurrentSeasonTokenName());
    }

    [Theory]
    // local offset of the device, start relative to UTC now -> expired
    [InlineData(7, 180, true)]     // three hours ahead: not started, whatever the device's zone
    [InlineData(-5, 180, true)]
    [InlineData(7, -1, false)]     // started a minute ago in UTC: open in every zone
    [InlineData(-5, -1, false)]
    public void Event_start_is_compared_in_utc_so_every_zone_opens_together(int localOffsetHours, int startMinutesFromUtcNow, bool expired)
    {
        // In the first row local time is 7 hours ahead and the start only 3, so comparing with
        // local time would open the event too early. With -5 hours, an event begun a minute ago
        // would wrongly stay shut.
        Clock.LocalOffset = TimeSpan.FromHours(localOffsetHours);
        DataManager.SetServerData(SeasonAndEventCatalogue(Noon.AddDays(30), Noon.AddMinutes(startMinutesFromUtcNow), Noon.AddDays(30)));
        Assert.Equal(expired, DataManager.IsEventExpired());
    }

    [Fact]
    public void Mission_progress_passes_the_target_once_and_logs_completion_at_that_advance()
    {
        DataManager.SetServerData(RunningSeasonAndEvent());
        DataManager.AddSeasonPassDailyMission(2); // "Win", target 5
        // One short of the target, so the advance of 3 overshoots: 4 + 3 = 7, and the surplus is
        // kept instead of being cut to 5.
        Player.SeasonPassMissionDaily![0].ClearedCount = 4;

        DataManager.DoSeasonPassDailyMission(0, 3);
        Assert.Equal(7, Player.SeasonPassMissionDaily[0].ClearedCount);
        Assert.Equal(new[] { "EVENT_DAILY_MISSION_COMPLETE:SEASONPASS_ID=season_05_summer_carnival" }, Analytics.Events);
        // The list holds the player's own mission object, not a copy, and holds it once.
        Assert.Same(Player.SeasonPassMissionDaily[0], Assert.Single(MissionProgTempData.DailyProgressingIndex!));

        // The target is already reached, so this advance neither changes the count nor logs
        // completion again.
        DataManager.DoSeasonPassDailyMission(0, 1);
        Assert.Equal(7, Player.SeasonPassMissionDaily[0].ClearedCount);
        Assert.Single(Analytics.Events);
    }

    [Fact]
    public void Weekly_challenge_and_event_missions_log_their_own_completion_and_event_progress_is_not_listed()
    {
        DataManager.SetServerData(RunningSeasonAndEvent());
        DataManager.AddSeasonPassWeeklyMission(0);
        DataManager.AddSeasonPassChallengeMission(0);
        DataManager.AddEventDailyMission(0);

        // Two steps leave the weekly mission one short of its target of 3, and four leave the
        // event mission one short of 5, so nothing is logged yet.
        DataManager.DoSeasonPassWeeklyMission(0, 2);
        DataManager.DoSeasonPassChallenge(0, 0);
        DataManager.DoEventDailyMission(0, 4);
        Assert.Single(MissionProgTempData.WeeklyProgressingIndex!);
        Assert.Empty(MissionProgTempData.ChallengeProgressingIndex!); // a zero advance is not listed
        Assert.Empty(Analytics.Events);

        DataManager.DoSeasonPassWeeklyMission(0, 1);
        DataManager.DoEventDailyMission(0, 1);
        // One step beyond completion, to show that the event mission logs only when the target is
        // first reached.
        DataManager.DoEventDailyMission(0, 1);
        Assert.Equal(new[]
        {
            "EVENT_WEEKLY_MISSION_COMPLETE:SEASONPASS_ID=season_05_summer_carnival",
            "EVENT_DAILY_MISSION_COMPLETE:EVENT_ID=RAMADANEVENT2026",
        }, Analytics.Events);
    }

    [Fact]
    public void Out_of_range_mission_positions_are_ignored()
    {
        DataManager.SetServerData(RunningSeasonAndEvent());
        // The entry is still added to the player's list, so position 0 exists below. Without a
        // pool mission to supply a target, its count stays 0.
        DataManager.AddSeasonPassDailyMission(7); // no such pool mission
        DataManager.DoSeasonPassDailyMission(0, 1);
        // Position 5 is past the end of the player's list, and the next two calls address entries
        // that were never added. None of them may throw.
        DataManager.DoSeasonPassDailyMission(5, 1);
        DataManager.DoEventDailyMission(0, 1);
        DataManager.SetDailyClaimedReward(3, true);
        Assert.Equal(0, Player.SeasonPassMissionDaily![0].ClearedCount);
    }

    /// <summary>
    /// In the first row 250 fills two levels of 100 and leaves 50. The buff raises a gain by half,
    /// so 250 becomes 375: three levels and 75 over.
    /// </summary>
    [Theory]
    // exp per level, start exp, add, buff -> level, exp
    [InlineData(100, 0, 250, false, 2, 50)]
    [InlineData(100, 0, 250, true, 3, 75)]
    [InlineData(100, 30, 60, false, 0, 90)]
    [InlineData(0, 0, 250, false, 0, 250)]   // no level size: experience kept, no division by zero
    public void AddSeasonPassExp_can_gain_several_levels(int perLevel, int startExp, int add, bool buff, int level, int exp)
    {
        DataManager.SetServerData(RunningSeasonAndEvent(perLevel));
        DataManager.SetSeasonPassExp(startExp);
        // The flag is static, so each row sets it explicitly, also to false.
        GameManagerRemake.BuffEXPSeasonPassActive = buff;

        DataManager.AddSeasonPassExp(add);

        Assert.Equal(level, DataManager.GetSeasonPassPlayerLevel());
        Assert.Equal(exp, Player.SeasonPassExp);
    }

    [Fact]
    public void Reaching_the_reward_count_caps_the_level_with_a_full_bar_and_ignores_later_experience()
    {
        DataManager.SetServerData(RunningSeasonAndEvent(expPerLevel: 100, rewardCount: 3));
        // Level events are logged only once the tutorial is done, so the check on Analytics.Events
        // needs this first.
        DataManager.SetIsDoneTutorial(true);
        DataManager.SetSeasonPassPlayerLevel(2);
        // Drops whatever the setup logged, so that the comparison sees only the events of the
        // experience gain.
        Analytics.Events.Clear();

        // From level 2, 550 would give five more levels, but three rewards cap it at 3. The bar
        // then shows a full 100, and the jump logs one event.
        DataManager.AddSeasonPassExp(550);
        Assert.Equal(3, DataManager.GetSeasonPassPlayerLevel());
        Assert.Equal(100, Player.SeasonPassExp);
        Assert.Equal(new[] { "EVENT_SEASONPASS_LEVEL:SEASONPASS_LEVEL=3" }, Analytics.Events);

        DataManager.AddSeasonPassExp(40);
        DataManager.AddSeasonPassPlayerLevel(1);
        Assert.Equal(3, DataManager.GetSeasonPassPlayerLevel());
        Assert.Equal(100, Player.SeasonPassExp);
    }

    [Fact]
    public void Season_operations_do_nothing_without_the_season()
    {
        DataManager.AddSeasonPassDailyMission(1);
        DataManager.AddSeasonPassExp(500);
        DataManager.AddSeasonPassPlayerLevel(2);
        // The mission was added without a season, so it has no target and its progress stays at 0.
        DataManager.DoSeasonPassDailyMission(0, 5);
        Assert.Equal(0, Player.SeasonPassExp);
        Assert.Equal(0, Player.SeasonPassPlayerLevel);
        Assert.Equal(0, Player.SeasonPassMissionDaily![0].ClearedCount);
    }

    [Fact]
    public void ResetSeasonPassPlayer_empties_progress_keeps_premium_unlocks_and_saves()
    {
        DataManager.AddPurchasedSeasonPassList("season_04");
        // Added twice on purpose: the saved list below must name the season once.
        DataManager.AddPurchasedSeasonPassList("season_04");
        DataManager.AddSeasonPassDailyMission(1);
        DataManager.AddSeasonPassLvlRewardClaimed();
        DataManager.SetSeasonPassToken(40);
        DataManager.SetSeasonPassExp(70);
        DataManager.SetSeasonPassPlayerLevel(6);

        DataManager.ResetSeasonPassPlayer();

        // The reset saves by itself, exactly once. Reading the written text, not memory, proves
        // that the emptied state reached the store.
        var saved = DataJson.Deserialize<PlayerData>(Assert.Single(Store.Writes));
        Assert.Equal("season_05_summer_carnival", saved.SeasonPassCurrentId);
        Assert.Equal(new[] { "season_04" }, saved.PurchasedSeasonPassList);
        Assert.Empty(saved.SeasonPassMissionDaily!);
        Assert.Empty(saved.SeasonPassLvlRewardClaimed!);
        Assert.Null(saved.SeasonPassMissionWeekly);   // absent lists stay absent
        Assert.Equal((0, 0, 0), (saved.SeasonPassToken, saved.SeasonPassExp, saved.SeasonPassPlayerLevel));
        Assert.Empty(Analytics.Events);               // tutorial not done: no level event
    }

    [Fact]
    public void ResetEventPlayer_empties_event_progress_and_saves()
    {
        DataManager.AddEventDailyMission(0);
        DataManager.AddEventPoint(30);
        DataManager.AddEventCurrency(12);
        Player.EventPointRewardClaimed = new() { true };

        DataManager.ResetEventPlayer();

        // The test never calls SaveData, so this one write comes from the reset.
        var saved = DataJson.Deserialize<PlayerData>(Assert.Single(Store.Writes));
        Assert.Equal("RAMADANEVENT2026", saved.EventCurrentID);
        Assert.Empty(saved.EventDailyMission!);
        Assert.Empty(saved.EventPointRewardClaimed!);
        Assert.Equal((0, 0), (saved.EventPoint, saved.EventCurrency));
    }
}
