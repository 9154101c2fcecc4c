/*
 * Prepares what the season and event tests share: a runtime with both screens, a known catalogue,
 * and helpers to open a screen and inspect it. The constructor runs before the test body, so a
 * test first adjusts the catalogue, then calls AtLevel, then opens a screen. Catalogue, player and
 * icon caches are reached through static members, which is why the constructor installs new
 * catalogue data and clears the caches.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Events;
using Nettlerun.Game.LiveOps.Season;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.LiveOps.Season;

/// <summary>
/// A headless host with the season-pass and event screens registered, a running season and event in the
/// catalogue, and empty icon caches. Level i (from 0) pays 100 coins free and 5 tickets premium unless a test
/// says otherwise.
/// </summary>
public abstract class SeasonScope : StoreTestBase
{
    internal const int Levels = 5;
    /// <summary>
    /// The fixed seed makes random draws taken from this host repeat from run to run.
    /// </summary>
    internal readonly HeadlessHost Host = new(randomSeed: 11);

    protected SeasonScope()
    {
        Host.Runtime.MakeCurrent();
        Host.Runtime.Scenes.Catalogue.Register(SeasonPassScene.Name, SeasonPassScene.Build);
        Host.Runtime.Scenes.Catalogue.Register(EventsScene.Name, EventsScene.Build);
        SeasonPassRewardSpriteProvider.Clear();
        EventRewardSpriteProvider.Clear();
        DataManager.SetServerData(Catalogue());
    }

    /// <summary>
    /// The icon caches are static, so they are emptied again here and do not carry sprites into a
    /// later test.
    /// </summary>
    protected override void OnDispose()
    {
        SeasonPassRewardSpriteProvider.Clear();
        EventRewardSpriteProvider.Clear();
    }

    internal static SeasonPassMissionData Pool(int exp, int tokens, params (string Type, int Target)[] missions)
    {
        var pool = new SeasonPassMissionData { ExpReward = exp, TokenReward = tokens, Missions = new() };
        // The order of the list matters: player entries refer to a mission by MissionIndex, so
        // index 0 of the daily pool is PlayMatch with target 2.
        foreach (var (type, target) in missions) pool.Missions.Add(new SeasonPassMissionListData { MissionTitle = type + " " + target, MissionType = type, TargetCount = target });
        return pool;
    }

    internal static ServerData Catalogue(int levels = Levels)
    {
        var rewards = new List<SeasonPassRewardData>();
        // Each level gets its own reward objects, so a test can replace or edit one level alone.
        // Zero levels gives an empty list, not null.
        for (int i = 0; i < levels; i++)
        {
            rewards.Add(new SeasonPassRewardData
            {
                RegularReward = new SeasonPassRewardDetailData { RewardType = "Coin", Amount = 100, Title = "Coins" },
                CarnivalReward = new SeasonPassRewardDetailData { RewardType = "Ticket", Amount = 5, Title = "Tickets" },
            });
        }
        return new ServerData
        {
            SeasonPass = new()
            {
                new SeasonPassData
                {
                    // Six daily missions leave a draw of four a real choice, while the four weekly
                    // ones and the three challenges are taken whole.
                    SeasonID = DataManager.CurrentSeasonPassId, SeasonName = "Test Season", Currency = "TestToken", EndTimestamp = Noon.AddDays(30),
                    ExpToNextLevel = 100, UnlockPriceTicket = 300, SkinBonusId = "cos_vidir_carnival", RewardList = rewards,
                    DailyMission = Pool(40, 10, ("PlayMatch", 2), ("EarnCoins", 500), ("Stomp", 5), ("PlayMatch", 5), ("WinMatch", 1), ("SpendCoins", 100)),
                    WeeklyMission = Pool(80, 30, ("PlayMatch", 10), ("EarnCoins", 2000), ("WinMatch", 5), ("Stomp", 20)),
                    Challenge = Pool(150, 50, ("PlayMatch", 50), ("WinMatch", 20), ("Stomp", 100)),
                },
            },
            Events = new()
            {
                new EventData
                {
                    EventID = DataManager.CurrentEventId, EventName = "Test Event", EventCurrency = "Lantern",
                    StartTimestamp = Noon.AddDays(-1), EndTimestamp = Noon.AddDays(10),
                    DailyMission = new EventMissionData
                    {
                        EventPointReward = 10, EventCurrencyReward = 5,
                        Missions = new()
                        {
                            new EventMissionListData { MissionTitle = "Play", MissionType = "PlayMatch", TargetCount = 2 },
                            new EventMissionListData { MissionTitle = "Earn", MissionType = "EarnCoins", TargetCount = 200 },
                            new EventMissionListData { MissionTitle = "Win", MissionType = "WinMatch", TargetCount = 1 },
                            new EventMissionListData { MissionTitle = "Stomp", MissionType = "Stomp", TargetCount = 5 },
                        },
                    },
                    EventPointReward = new()
                    {
                        new EventPointRewardData { PointNeeded = 100, Type = "Coin", Amount = 200, Title = "Coins" },
                        new EventPointRewardData { PointNeeded = 150, Type = "Point", Amount = 100, Title = "Points" },
                        new EventPointRewardData { PointNeeded = 250, Type = "Costume.cos_dizuduzov_lantern", Amount = 1, Title = "Lantern" },
                    },
                },
            },
        };
    }

    /// <summary>
    /// Looks the season up on each use, so it follows a later SetServerData, and edits made through
    /// it reach the panel. It has no value to give when the catalogue lacks the current season.
    /// </summary>
    internal static SeasonPassData Season => DataManager.GetSeasonPassData(DataManager.CurrentSeasonPassId)!;

    /// <summary>A player already in the current season at a level, with the season's claim flags.</summary>
    internal static void AtLevel(int level, int exp = 0)
    {
        // A matching id keeps the panel from treating this as a new season and resetting the
        // values set below.
        Player.SeasonPassCurrentId = DataManager.CurrentSeasonPassId;
        Player.SeasonPassPlayerLevel = level;
        Player.SeasonPassExp = exp;
        Player.SeasonPassLvlRewardClaimed = new();
        for (int i = 0; i < (Season.RewardList?.Count ?? 0); i++) Player.SeasonPassLvlRewardClaimed.Add(new SeasonPassLvlRewardClaimedData());
    }

    internal SeasonPass OpenSeasonPass()
    {
        Host.Runtime.Scenes.LoadScene(SeasonPassScene.Name);
        Host.Step();
        var pass = Objects.FindObjectOfType<SeasonPass>()!;
        // Waits for the build up to a limit of 120 but does not assert it, so a test that depends
        // on a built panel must check IsBuilt itself.
        Host.StepUntil(() => pass.IsBuilt, 120);
        return pass;
    }

    internal EventMission OpenEvents()
    {
        Host.Runtime.Scenes.LoadScene(EventsScene.Name);
        Host.Step();
        var events = Objects.FindObjectOfType<EventMission>()!;
        Host.StepUntil(() => events.IsBuilt, 120);
        return events;
    }

    internal static Button Find(string name) => Objects.FindObjectsOfType<Button>(includeInactive: true).First(b => b.Name == name);

    /// <summary>
    /// True if any object of that name is active along with its parents. A name that does not exist
    /// also gives false, so an Assert.False proves something only with the exact name.
    /// </summary>
    internal static bool Shown(string name) => Objects.FindObjectsOfType<RectTransform>(includeInactive: true).Any(r => r.GameObject.Name == name && r.GameObject.ActiveInHierarchy);
}
