/*
 * Fills the shared server and player data with packaged content and made-up progress, so the
 * season and event screens have something to show. A screen checks IsStandalone and then calls
 * Fill, which converts the packaged seasons and events into the server's data types and writes the
 * player's progress over them. Season, Event and their helpers do the copying, and Date turns the
 * text dates into UTC times.
 */
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Content;

/// <summary>
/// Development fallback: the season-pass and event screens opened on their own (the --scene option, screenshots)
/// have no player store and no downloaded catalogue, so they show the packaged season and event with a sample
/// player part-way through. A signed-in player always has the store's own.
/// </summary>
public static class SeasonPassSampleData
{
    /// <summary>
    /// Both must be missing. Fill sets SeasonPass, so this turns false afterwards and a second
    /// screen in the same run keeps the data already there.
    /// </summary>
    public static bool IsStandalone => SaveManager.Store is null && DataManager.GetServerData().SeasonPass is null;

    public static void Fill()
    {
        var content = ContentCatalogue.Load().Catalogue;
        var server = DataManager.GetServerData();
        // A new list replaces what was there, so seasons are not added twice.
        server.SeasonPass = new();
        foreach (var so in content.seasonPasses) server.SeasonPass.Add(Season(so));
        server.Events = new();
        foreach (var so in content.events) server.Events.Add(Event(so));

        var player = DataManager.GetPlayerData();
        // Asked for after the season list is filled, so the lookup has the packaged seasons to
        // choose from.
        player.SeasonPassCurrentId = DataManager.GetCurrentSeasonPassID();
        player.SeasonPassPlayerLevel = 6;
        player.SeasonPassExp = 320;
        player.SeasonPassToken = 40;
        player.StarTicket = 420;
        player.SeasonPassLvlRewardClaimed = new();
        // Counts the levels of the first season in the list; no season or no reward list gives 0,
        // and the claimed list stays empty.
        int levels = server.SeasonPass.Count > 0 ? server.SeasonPass[0].RewardList?.Count ?? 0 : 0;
        // One entry per level keeps this list in line with RewardList. The first three levels,
        // indexes 0 to 2, have their regular reward claimed and the rest do not.
        for (int i = 0; i < levels; i++) player.SeasonPassLvlRewardClaimed.Add(new SeasonPassLvlRewardClaimedData { RegularRewardClaimed = i < 3 });
        // The entries need not follow index order: the last one is mission 2, and it is the one
        // already claimed.
        player.SeasonPassMissionDaily = new() { new() { MissionIndex = 0, ClearedCount = 3 }, new() { MissionIndex = 1, ClearedCount = 120 }, new() { MissionIndex = 3, ClearedCount = 4 }, new() { MissionIndex = 2, ClearedCount = 200, Claimed = true } };
        player.SeasonPassMissionWeekly = new() { new() { MissionIndex = 0, ClearedCount = 7 }, new() { MissionIndex = 1, ClearedCount = 900 }, new() { MissionIndex = 2, ClearedCount = 2 }, new() { MissionIndex = 3, ClearedCount = 12 } };
        // The middle entry sets no count, so it stands at zero as a mission not yet started.
        player.SeasonPassMissionChallenge = new() { new() { MissionIndex = 0, ClearedCount = 4 }, new() { MissionIndex = 1 }, new() { MissionIndex = 2, ClearedCount = 31 } };
        player.EventCurrentID = DataManager.GetCurrentEventID();
        player.EventPoint = 300;
        player.EventCurrency = 60;
        player.EventPointRewardClaimed = new() { true, false, false, false };
        player.EventDailyMission = new() { new() { MissionIndex = 0, ClearedCount = 2 }, new() { MissionIndex = 1, ClearedCount = 80 }, new() { MissionIndex = 3 }, new() { MissionIndex = 4, ClearedCount = 5, Claimed = true } };
    }

    /// <summary>
    /// Copies the packaged season field by field. RewardList starts empty because the loop below
    /// adds one entry per level, with both tracks side by side.
    /// </summary>
    private static SeasonPassData Season(SeasonPassSO so)
    {
        var season = new SeasonPassData
        {
            SeasonID = so.SeasonId,
            SeasonName = so.SeasonName,
            Currency = so.Currency,
            ExpToNextLevel = so.ExpToNextLevel,
            UnlockPriceTicket = so.UnlockPriceTicket,
            SkinBonusId = so.SkinBonusId,
            StartTimestamp = Date(so.StartTimestamp),
            EndTimestamp = Date(so.EndTimestamp),
            Discount = new SeasonPassDiscount
            {
                DiscountPercentage = so.Discount.DiscountPercentage,
                StartTimestamp = Date(so.Discount.StartTimestamp),
                EndTimestamp = Date(so.Discount.EndTimestamp),
            },
            RewardList = new(),
            Challenge = Pool(so.Challenge),
            DailyMission = Pool(so.DailyMission),
            WeeklyMission = Pool(so.WeeklyMission),
        };
        foreach (var r in so.RewardList) season.RewardList.Add(new SeasonPassRewardData { RegularReward = Detail(r.RegularReward), CarnivalReward = Detail(r.CarnivalReward) });
        return season;
    }

    private static SeasonPassRewardDetailData Detail(SeasonPassSO.RewardData r) => new() { Amount = r.Amount, RewardType = r.RewardType, Title = r.Title };

    /// <summary>
    /// Daily, weekly and challenge missions share one packaged type, so this one method converts
    /// the three of them.
    /// </summary>
    private static SeasonPassMissionData Pool(SeasonPassSO.ChallengeData c)
    {
        var pool = new SeasonPassMissionData { ExpReward = c.ExpReward, TokenReward = c.TokenReward, Missions = new() };
        foreach (var m in c.MissionDataList) pool.Missions.Add(new SeasonPassMissionListData { MissionTitle = m.Title, MissionType = m.Type, TargetCount = m.TargetCount });
        return pool;
    }

    private static EventData Event(EventSO so)
    {
        var e = new EventData
        {
            EventID = so.EventId,
            EventName = so.EventName,
            EventCurrency = so.EventCurrency,
            StartTimestamp = Date(so.StartTimestamp),
            EndTimestamp = Date(so.EndTimestamp),
            DailyMission = new EventMissionData { EventCurrencyReward = so.DailyMission.EventCurrencyReward, EventPointReward = so.DailyMission.EventPointReward, Missions = new() },
            EventPointReward = new(),
        };
        // Adds to the list created empty in the initialiser above; without that list this would
        // fail on null.
        foreach (var m in so.DailyMission.Missions) e.DailyMission.Missions.Add(new EventMissionListData { MissionTitle = m.MissionTitle, MissionType = m.MissionType, TargetCount = m.TargetCount });
        foreach (var p in so.EventPointReward) e.EventPointReward.Add(new EventPointRewardData { Amount = p.Amount, PointNeeded = p.PointNeeded, Title = p.Title, Type = p.Type });
        return e;
    }

    /// <summary>
    /// SpecifyKind marks the time as UTC without shifting it, so 12:00 in the text stays 12:00.
    /// Text that can't be parsed gives DateTime.MinValue, which reads as long past.
    /// </summary>
    private static DateTime Date(string text)
        => TimeManager.TryStringToDate(text, out var date) ? DateTime.SpecifyKind(date, DateTimeKind.Utc) : DateTime.MinValue;
}
