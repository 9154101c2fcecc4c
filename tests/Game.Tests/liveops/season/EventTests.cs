/*
 * Checks the limited-time event: when it is open, how points turn into milestones, and how claims
 * change the player record and the panel. The two theories call the calculations directly, while
 * the other tests prepare Player, open the panel with OpenEvents and act on it as a click would.
 * Player must be prepared first, because opening the panel starts a new event when the stored
 * event id is not the current one. Host steps let saves and popups finish before the results are
 * read.
 */
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Events;

namespace Nettlerun.Game.Tests.LiveOps.Season;

public sealed class EventTests : SeasonScope
{
    [Theory]
    // device offset (hours), minutes from now to the start, seconds from now to the end -> open
    [InlineData(7, 1, 86400, false)]
    [InlineData(-5, 1, 86400, false)]
    [InlineData(7, 0, 86400, true)]      // opens at its start moment, in every zone alike
    [InlineData(-5, 0, 86400, true)]
    [InlineData(7, -60, 61, true)]
    [InlineData(-5, -60, 61, true)]
    [InlineData(7, -60, 59, false)]      // less than a whole minute left: over
    [InlineData(-5, -60, 59, false)]
    public void The_event_opens_and_closes_at_the_same_moment_in_every_time_zone(int offsetHours, int startMinutes, int endSeconds, bool open)
    {
        // Start and end are set from the same Noon whatever the offset, so the paired rows differ
        // in device zone alone and must agree.
        Clock.LocalOffset = TimeSpan.FromHours(offsetHours);
        var e = DataManager.GetEventData(DataManager.CurrentEventId)!;
        e.StartTimestamp = Noon.AddMinutes(startMinutes);
        e.EndTimestamp = Noon.AddSeconds(endSeconds);

        // An event that has not started also counts as expired. At the end whole minutes decide:
        // 61 seconds leave one minute and stay open, 59 leave none.
        Assert.Equal(!open, DataManager.IsEventExpired());
        DataManager.AddEventDailyMission(0);
        DataManager.AdvanceMissions("PlayMatch", 1);
        // Progress obeys the same window: playing a match while the event is closed leaves the
        // mission at 0.
        Assert.Equal(open ? 1 : 0, Player.EventDailyMission![0].ClearedCount);
    }

    /// <summary>
    /// Each milestone's PointNeeded adds to the ones before, giving thresholds of 100, 250 and 500.
    /// At 300 points two are reached and 50 of the next 250 are done, so the bar reads 2.2. At 175
    /// it is 1 + 75/150 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0)]
    [InlineData(300, 2.2f, 2)]
    [InlineData(500, 3f, 3)]
    [InlineData(175, 1.5f, 1)]
    public void The_point_bar_counts_reached_milestones_and_the_share_of_the_next(int points, float bar, int reached)
    {
        var milestones = new List<EventPointRewardData> { new() { PointNeeded = 100 }, new() { PointNeeded = 150 }, new() { PointNeeded = 250 } };
        Assert.Equal(bar, EventMission.BarValue(milestones, points, out int level), 3);
        Assert.Equal(reached, level);
        Assert.Equal(new[] { 100, 250, 500 }, Enumerable.Range(0, 3).Select(i => EventMission.Threshold(milestones, i)));
    }

    [Fact]
    public void A_new_event_starts_from_zero_with_four_missions_and_one_claim_flag_per_milestone()
    {
        // A stored id that differs from the current event triggers the fresh start. The five old
        // flags must shrink to three, one for each milestone of the new event.
        Player.EventCurrentID = "OLDEVENT";
        Player.EventPoint = 900;
        Player.EventPointRewardClaimed = new() { true, true, true, true, true };

        var events = OpenEvents();

        Assert.True(events.IsBuilt);
        Assert.Equal(0, Player.EventPoint);
        Assert.Equal(new[] { false, false, false }, Player.EventPointRewardClaimed);
        // Counting distinct indexes proves that the four missions drawn are different ones.
        Assert.Equal(4, Player.EventDailyMission!.Select(m => m.MissionIndex).Distinct().Count());
        Assert.Equal(3, events.Tiles.Count);
        Assert.Equal("0/500", events._eventPointText!.Text);
    }

    [Fact]
    public void Claiming_a_mission_pays_points_and_currency_once_and_the_popup_lists_both_after_the_save()
    {
        Player.EventCurrentID = DataManager.CurrentEventId;
        Player.EventPointRewardClaimed = new() { false, false, false };
        Player.EventDailyMission = new() { new() { MissionIndex = 0, ClearedCount = 2 }, new() { MissionIndex = 1 } };
        var events = OpenEvents();
        // Holds the save open so the test can look at the time between the claim and its
        // confirmation, when the popup must still be hidden.
        Store.HoldWrites = true;

        events.ClaimMissionClick(0);
        // A second click while the first save is pending must not pay again: the totals below stay
        // at 10 points and 5 currency.
        events.ClaimMissionClick(0);
        Host.Step(3);
        Assert.False(Shown("Event Notification"));
        Store.CompleteHeldWrite();
        Host.Step(5);

        Assert.Equal((10, 5), (Player.EventPoint, Player.EventCurrency));
        Assert.True(Player.EventDailyMission[0].Claimed);
        var popup = events._eventRewardNotification!;
        Assert.Equal(new[] { EventRewardSpriteProvider.EventPoint, EventRewardSpriteProvider.EventCurrency }, popup.RewardTypes);
        Assert.Equal((10, 5), (popup.Total(EventRewardSpriteProvider.EventPoint), popup.Total(EventRewardSpriteProvider.EventCurrency)));
        Assert.True(Shown("Event Notification"));
    }

    [Fact]
    public void Claim_all_takes_reached_milestones_and_complete_missions_and_a_point_reward_reaches_the_next_milestone()
    {
        Player.EventCurrentID = DataManager.CurrentEventId;
        // 240 points lie between the thresholds 100 and 250, so one milestone can be claimed and
        // the mission's 10 points are just enough for the second.
        Player.EventPoint = 240;
        Player.EventPointRewardClaimed = new() { false, false, false };
        Player.EventDailyMission = new() { new() { MissionIndex = 0, ClearedCount = 2 }, new() { MissionIndex = 2 } };
        var events = OpenEvents();
        Assert.Equal(1, events._playerEventLevel);

        events.ClaimAllReward();
        Host.Step(20);

        // 200 coins from the first milestone, 10 points from the mission: 250 reach the second.
        Assert.Equal(200, Player.Coin);
        Assert.Equal(250, Player.EventPoint);
        // The second milestone was reached by this same claim, so it is left unclaimed with its
        // button enabled rather than collected in the same pass.
        Assert.Equal(new[] { true, false, false }, Player.EventPointRewardClaimed);
        Assert.Equal(2, events._playerEventLevel);
        Assert.True(events.Tiles[1]._claimRewardButton!.Interactable);
        Assert.False(Shown("Please Wait Cover"));

        events.ClaimMilestoneClick(events.Tiles[1]);
        Host.Step(5);
        // This milestone pays 100 points, 250 + 100 = 350. That is short of the last threshold of
        // 500, so the level remains 2.
        Assert.Equal(350, Player.EventPoint);
        Assert.Equal(2, events._playerEventLevel);
        Assert.True(Player.EventPointRewardClaimed[1]);
    }

    [Fact]
    public void A_claim_all_that_finds_nothing_closes_its_cover_and_without_the_event_the_panel_is_empty()
    {
        var events = OpenEvents();
        // A fresh event has no reached milestone and no finished mission. The cover must close
        // even though there is nothing to claim.
        events.ClaimAllReward();
        Host.Step(5);
        Assert.False(Shown("Please Wait Cover"));

        // Empty server data holds no event. The panel is opened again because the one above was
        // built while the event existed.
        DataManager.SetServerData(new ServerData());
        events = OpenEvents();
        Host.Step(3);
        Assert.False(events.IsBuilt);
        Assert.True(Shown("Empty State"));
        Assert.False(Shown("Event Mission Panel"));
    }
}
