/*
 * Replaces the game's static services with in-memory ones around a test. xUnit builds a new
 * instance for each test case, so the constructor and Dispose bracket one case, and state left in
 * the statics by one case is overwritten before the next. Derived tests act through the static
 * managers, then read the outcome back from Player, Store and Analytics. The catalogue helpers
 * only build server data; a test has to hand it to DataManager itself.
 */
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tests.Core;

/// <summary>
/// Fresh process-wide state for each test: empty records, a fake store, a fake clock (UTC+7 local),
/// recorded analytics and no buffs.
/// </summary>
public abstract class StoreTestBase : IDisposable
{
    /// <summary>
    /// A whole second with no fraction, so a text written from it reads back as the same moment. At
    /// UTC+7 the local clock shows 19:00 on the same day.
    /// </summary>
    internal static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    internal readonly FakeDocumentStore Store = new();
    internal readonly RecordingAnalytics Analytics = new();
    internal readonly ManualClock Clock = new(Noon, TimeSpan.FromHours(7));

    protected StoreTestBase()
    {
        DataManager.SetPlayerData(new PlayerData());
        DataManager.SetServerData(new ServerData());
        DataManager.Cosmetics = NoCosmeticDefaults.Instance;
        // Attached before the load below, so that the load meets this test's store.
        SaveManager.Attach(Store);
        // A new player's load: the save layer writes only a record it has loaded.
        SaveManager.LoadData();
        TimeManager.Clock = Clock;
        GameAnalytics.Sink = Analytics;
        GameManagerRemake.BuffDoubleRewardActive = false;
        GameManagerRemake.BuffEXPSeasonPassActive = false;
        MissionProgTempData.ResetData();
    }

    /// <summary>
    /// Looked up at each use, so a test that installs another record sees that one.
    /// </summary>
    internal static PlayerData Player => DataManager.GetPlayerData();

    /// <summary>A catalogue holding the current season and event, with "EarnCoins" as the second mission of every pool.</summary>
    internal static ServerData SeasonAndEventCatalogue(DateTime seasonEnd, DateTime eventStart, DateTime eventEnd, int expPerLevel = 100, int rewardCount = 10)
    {
        // Each call builds new lists, so the three pools of the season share no mission objects.
        SeasonPassMissionData Pool() => new()
        {
            Missions = new()
            {
                new SeasonPassMissionListData { MissionType = "PlayMatch", TargetCount = 3 },
                new SeasonPassMissionListData { MissionType = "EarnCoins", TargetCount = 500 },
                new SeasonPassMissionListData { MissionType = "Win", TargetCount = 5 },
            },
        };
        var rewards = new List<SeasonPassRewardData>();
        for (int i = 0; i < rewardCount; i++) rewards.Add(new SeasonPassRewardData());
        // The older season stands first and has no missions: code that took the first entry
        // instead of matching SeasonID would show up.
        return new ServerData
        {
            SeasonPass = new()
            {
                new SeasonPassData { SeasonID = "older_season", EndTimestamp = seasonEnd.AddDays(-100) },
                new SeasonPassData
                {
                    SeasonID = DataManager.CurrentSeasonPassId, Currency = "SummerToken", EndTimestamp = seasonEnd,
                    ExpToNextLevel = expPerLevel, RewardList = rewards, DailyMission = Pool(), WeeklyMission = Pool(), Challenge = Pool(),
                },
            },
            Events = new()
            {
                new EventData
                {
                    EventID = DataManager.CurrentEventId, StartTimestamp = eventStart, EndTimestamp = eventEnd,
                    DailyMission = new EventMissionData
                    {
                        Missions = new()
                        {
                            new EventMissionListData { MissionType = "Win", TargetCount = 5 },
                            new EventMissionListData { MissionType = "EarnCoins", TargetCount = 500 },
                        },
                    },
                },
            },
        };
    }

    /// <summary>
    /// At Noon the event has run for a day, and both it and the season have thirty days left.
    /// </summary>
    internal static ServerData RunningSeasonAndEvent(int expPerLevel = 100, int rewardCount = 10)
        => SeasonAndEventCatalogue(Noon.AddDays(30), Noon.AddDays(-1), Noon.AddDays(30), expPerLevel, rewardCount);

    /// <summary>
    /// Runs first in Dispose, while the fake store and clock are still in place.
    /// </summary>
    protected virtual void OnDispose() { }

    public void Dispose()
    {
        // The records and cosmetic defaults are not reset here; the next constructor replaces
        // them.
        OnDispose();
        SaveManager.Attach(null);
        TimeManager.Clock = SystemClock.Instance;
        GameAnalytics.Sink = null;
        GameManagerRemake.BuffDoubleRewardActive = false;
        GameManagerRemake.BuffEXPSeasonPassActive = false;
        GC.SuppressFinalize(this);
    }
}
