/*
 * Follows mission progress from the moment it is earned to the list on the results screen. The
 * first class advances season missions directly, then builds a progress panel, which takes the
 * advances waiting in MissionProgTempData, fills its rows with SetProgressionUI and opens pages
 * with ShowProgression. The second class reaches the same panel by playing an offline match and
 * loading the rank scene. Advances have to be made before the panel is filled, and filling it uses
 * them up.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Season;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Flow;

namespace Nettlerun.Game.Tests.LiveOps.Season;

public sealed class PostMatchMissionTests : SeasonScope
{
    /// <summary>
    /// The step after building lets the new components start before a test fills the rows.
    /// </summary>
    private MissionShowProgression BuildPanel()
    {
        var canvas = UIFactory.Canvas();
        var panel = SeasonPassProgressPanel.Build(canvas, System.Numerics.Vector2.Zero);
        Host.Step();
        return panel;
    }

    // Four daily, four weekly and five challenge entries, all "Stomp" so one deed advances any of them.
    private static void ThirteenStompMissions()
    {
        // The targets run from 50 to 74 without a repeat, so a row title such as "Stomp 60"
        // identifies one mission and the list it came from.
        Season.DailyMission = Pool(10, 1, ("Stomp", 50), ("Stomp", 51), ("Stomp", 52), ("Stomp", 53));
        Season.WeeklyMission = Pool(10, 1, ("Stomp", 60), ("Stomp", 61), ("Stomp", 62), ("Stomp", 63));
        Season.Challenge = Pool(10, 1, ("Stomp", 70), ("Stomp", 71), ("Stomp", 72), ("Stomp", 73), ("Stomp", 74));
        for (int i = 0; i < 4; i++) DataManager.AddSeasonPassDailyMission(i);
        for (int i = 0; i < 4; i++) DataManager.AddSeasonPassWeeklyMission(i);
        for (int i = 0; i < 5; i++) DataManager.AddSeasonPassChallengeMission(i);
    }

    /// <summary>
    /// Spreads the count over the lists in order: 0 to 3 are daily, 4 to 7 weekly and 8 to 12
    /// challenge, so 5 means four daily and one weekly. A step of 2 stays far below the targets, so
    /// none completes.
    /// </summary>
    private static void Advance(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (i < 4) DataManager.DoSeasonPassDailyMission(i, 2);
            else if (i < 8) DataManager.DoSeasonPassWeeklyMission(i - 4, 2);
            else DataManager.DoSeasonPassChallenge(i - 8, 2);
        }
    }

    /// <summary>
    /// The numbers follow three rows to a page: five rows need two pages and twelve need four. The
    /// thirteenth advance has no row left and is dropped.
    /// </summary>
    [Theory]
    // advanced missions -> rows shown, the last page that opens
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(5, 5, 2)]
    [InlineData(12, 12, 4)]
    [InlineData(13, 12, 4)]
    public void The_rows_fill_page_by_page_and_stop_at_the_last_row(int advanced, int rows, int lastPage)
    {
        ThirteenStompMissions();
        Advance(advanced);
        var panel = BuildPanel();

        panel.SetProgressionUI();
        // Asks for all four pages whatever the number of rows. A page without rows does not open,
        // so OpenedPage stays at the last filled one.
        for (int page = 1; page <= 4; page++) panel.ShowProgression(page);

        Assert.Equal(rows, panel.progressionCounter);
        Assert.Equal(rows, panel._componentList.Count(r => r.ActiveSelf));
        Assert.Equal(lastPage, panel.OpenedPage);
        var titles = panel._componentList.Take(rows).Select(r => r.GetComponent<MissionShowComponent>()!._title!.Text).ToList();
        var expected = new[] { 50, 51, 52, 53, 60, 61, 62, 63, 70, 71, 72, 73 }.Take(rows).Select(t => "Stomp " + t);
        // Rows come in a fixed order of daily, weekly, then challenge. With 13 advances, "Stomp
        // 74" is the one left out.
        Assert.Equal(expected, titles);
        Assert.Empty(MissionProgTempData.DailyProgressingIndex!);
    }

    [Fact]
    public void A_mission_advanced_twice_shows_one_row_with_its_latest_count_and_the_next_list_shows_only_newer_advances()
    {
        ThirteenStompMissions();
        DataManager.DoSeasonPassDailyMission(0, 2);
        DataManager.DoSeasonPassDailyMission(0, 60);
        var panel = BuildPanel();
        panel.SetProgressionUI();
        Assert.Equal(1, panel.progressionCounter);
        // 2 + 60 = 62: the two advances share a row, and the count is shown beyond the target of
        // 50 instead of being capped.
        Assert.Equal("62 / 50", panel._componentList[0].GetComponent<MissionShowComponent>()!._count!.Text);

        // The first panel used up the waiting advances, so a second one built without new progress
        // has nothing to list.
        var next = BuildPanel();
        next.SetProgressionUI();
        Assert.Equal(0, next.progressionCounter);
    }

    [Fact]
    public void Missions_of_a_renewed_list_are_not_listed_in_place_of_the_new_ones()
    {
        ThirteenStompMissions();
        // Marks position 1 of the old daily list. After the replacement that position holds
        // another mission, which has made no progress and must not appear as a row.
        DataManager.DoSeasonPassDailyMission(1, 3);
        // The daily reset replaces the list while the advance waits for a results screen.
        Player.SeasonPassMissionDaily = new() { new() { MissionIndex = 3 }, new() { MissionIndex = 2 } };
        DataManager.DoSeasonPassWeeklyMission(0, 1);
        var panel = BuildPanel();

        panel.SetProgressionUI();

        // The weekly advance is the one left, which shows that stale daily entries are dropped
        // without taking the rest with them.
        Assert.Equal(1, panel.progressionCounter);
        Assert.Equal("Stomp 60", panel._componentList[0].GetComponent<MissionShowComponent>()!._title!.Text);
    }

    [Fact]
    public void An_expired_season_lists_nothing_and_opens_no_page()
    {
        ThirteenStompMissions();
        Advance(3);
        // Thirty seconds is less than a whole minute, so the season already counts as over. The
        // advances came first, which means it is the expiry that keeps them off the list.
        Season.EndTimestamp = Noon.AddSeconds(30);
        var panel = BuildPanel();

        panel.SetProgressionUI();
        panel.ShowProgression(1);

        Assert.Equal(0, panel.progressionCounter);
        Assert.Equal(0, panel.OpenedPage);
    }

    [Theory]
    // second entry of the type: its own target; both entries advance, each logs its completion once, on reaching it
    [InlineData(3, 5, 0, new[] { 3, 3 }, 0)]
    [InlineData(5, 5, 0, new[] { 5, 5 }, 2)]
    [InlineData(7, 9, 0, new[] { 7, 7 }, 1)]
    [InlineData(2, 5, 4, new[] { 2, 6 }, 1)]
    public void Every_mission_of_the_type_in_a_list_advances_and_completes_once(int amount, int secondTarget, int secondStart, int[] counts, int completions)
    {
        // A mission of another type sits between the two "Stomp" entries, so the advance must go
        // past it and leave it at 0.
        Season.DailyMission = Pool(10, 1, ("Stomp", 5), ("PlayMatch", 3), ("Stomp", secondTarget));
        DataManager.AddSeasonPassDailyMission(0);
        DataManager.AddSeasonPassDailyMission(1);
        DataManager.AddSeasonPassDailyMission(2);
        // The head start counts towards the target: in the last row 4 + 2 = 6 passes 5, while the
        // first entry stands at 2, giving one completion.
        Player.SeasonPassMissionDaily![2].ClearedCount = secondStart;

        DataManager.AdvanceMissions("Stomp", amount);
        DataManager.AdvanceMissions("PlayMatch", 0);

        Assert.Equal(counts, new[] { Player.SeasonPassMissionDaily[0].ClearedCount, Player.SeasonPassMissionDaily[2].ClearedCount });
        Assert.Equal(0, Player.SeasonPassMissionDaily[1].ClearedCount);
        // With an amount of 7 and targets 5 and 9, the first mission completes and the second does
        // not, so one event is logged.
        Assert.Equal(completions, Analytics.Events.Count(e => e.StartsWith("EVENT_DAILY_MISSION_COMPLETE", StringComparison.Ordinal)));
        DataManager.AdvanceMissions("Stomp", 100);
        // The extra 100 brings both missions past their targets. The total is 2 in every row, so a
        // mission completed earlier did not log again.
        Assert.Equal(2, Analytics.Events.Count(e => e.StartsWith("EVENT_DAILY_MISSION_COMPLETE", StringComparison.Ordinal)));
    }
}

/// <summary>The whole path: an offline match in the arena, then "Game Rank" as the content builds it.</summary>
public sealed class FinishedMatchMissionTests : SeasonScope
{
    private readonly FlowScope flow = new();

    public FinishedMatchMissionTests()
    {
        ContentScenes.InstallContent();
        ContentScenes.Register(Host.Runtime.Scenes.Catalogue);
        // The match data and the selected mode live outside this fixture, so they are set here
        // before the match and put back in OnDispose.
        GameManagerRemake.InstanceRemake.ClearPlayerGameplayData();
        GameManagerRemake.SelectedMode = GameMode.Modes.Bomb;
        DataManager.UpdateCoinPoolAmount(CoinPoolData.GetMaxEnergy());
        // Set after InstallContent so that the mission indexes in the test refer to this
        // catalogue.
        DataManager.SetServerData(Catalogue());
    }

    protected override void OnDispose()
    {
        GameManagerRemake.InstanceRemake.ClearPlayerGameplayData();
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
        // The flow scope is released before the base class takes down what it was created on top
        // of.
        flow.Dispose();
        base.OnDispose();
    }

    [Fact]
    public void A_finished_match_advances_the_matching_season_and_event_missions_and_the_results_screen_lists_them()
    {
        AtLevel(0);
        // Positions and mission indexes differ on purpose in these lists: the weekly "PlayMatch"
        // mission has index 0 but stands second, so the expected counts are 0 and 1.
        Player.SeasonPassMissionDaily = new() { new() { MissionIndex = 0 }, new() { MissionIndex = 1 }, new() { MissionIndex = 3 } };
        Player.SeasonPassMissionWeekly = new() { new() { MissionIndex = 1 }, new() { MissionIndex = 0 } };
        Player.SeasonPassMissionChallenge = new() { new() { MissionIndex = 0 } };
        Player.EventCurrentID = DataManager.CurrentEventId;
        Player.EventDailyMission = new() { new() { MissionIndex = 1 }, new() { MissionIndex = 0 } };

        Host.Runtime.Scenes.LoadScene(CityArenaScene.Name);
        Host.Step(2);
        // The match is ended after the intro has finished, so the end is called on a match that is
        // under way.
        Assert.True(Host.StepUntil(() => !BattleIntroAndOutro.Instance.Intro, 600));
        Objects.FindObjectOfType<ArenaMatchFlow>()!.EndWithoutMode();
        Host.Runtime.Scenes.LoadScene(GameRankScene.Name);
        Host.Step();
        var panel = Objects.FindObjectOfType<MissionShowProgression>()!;
        // The results screen opens its pages by itself over time, so the test waits for the first
        // one instead of calling ShowProgression.
        Assert.True(Host.StepUntil(() => panel.OpenedPage == 1, 600));

        // Both daily "PlayMatch" missions, the weekly and the challenge one, and the event's.
        Assert.Equal(new[] { 1, 0, 1 }, Player.SeasonPassMissionDaily.Select(m => m.ClearedCount));
        Assert.Equal(new[] { 0, 1 }, Player.SeasonPassMissionWeekly.Select(m => m.ClearedCount));
        Assert.Equal(1, Player.SeasonPassMissionChallenge[0].ClearedCount);
        Assert.Equal(new[] { 0, 1 }, Player.EventDailyMission.Select(m => m.ClearedCount));
        var rows = panel._componentList.Where(r => r.ActiveSelf).Select(r => r.GetComponent<MissionShowComponent>()!).ToList();
        // Four season missions advanced and four rows are listed. The event mission moved forward
        // too, but it gets no row on this panel.
        Assert.Equal(new[] { "PlayMatch 2", "PlayMatch 5", "PlayMatch 10", "PlayMatch 50" }, rows.Select(r => r._title!.Text));
        Assert.Equal(new[] { "1 / 2", "1 / 5", "1 / 10", "1 / 50" }, rows.Select(r => r._count!.Text));
    }
}
