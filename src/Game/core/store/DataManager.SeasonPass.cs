/*
 * Tracks the player's progress through the current season pass and the current timed event. The
 * catalogue in _serverData supplies dates, level size, rewards and mission pools, while
 * _playerData holds levels, currencies and mission entries that point into those pools by
 * MissionIndex. AdvanceMissions is the way in for a deed done in play: it finds the entries whose
 * mission has the given type and passes their positions to DoSeasonMission or DoEventDailyMission,
 * which check expiry, raise the count and log completion. Experience flows from AddSeasonPassExp
 * into AddSeasonPassPlayerLevel. The two reset methods save; the other changes stay in memory.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

// Season pass and timed event progress.
public static partial class DataManager
{
    /// <summary>
    /// Must equal a SeasonID in the catalogue. Without a match GetSeasonPassData returns null, the
    /// season counts as expired, and neither experience nor missions advance.
    /// </summary>
    public const string CurrentSeasonPassId = "season_05_summer_carnival";
    /// <summary>
    /// Looked up among the catalogue's events in the same way; without a match the event counts as
    /// expired.
    /// </summary>
    public const string CurrentEventId = "RAMADANEVENT2026";
    /// <summary>
    /// Compared with the MissionType text of catalogue missions, so the spelling and case must
    /// agree with them.
    /// </summary>
    internal const string EarnCoinsMission = "EarnCoins";

    /// <summary>
    /// Selects the player list, the catalogue pool and the analytics event name together in
    /// DoSeasonMission.
    /// </summary>
    private enum MissionKind { Daily, Weekly, Challenge }

    // Season pass ----------------------------------------------------------------

    public static string GetCurrentSeasonPassID() => CurrentSeasonPassId;

    public static SeasonPassData? GetSeasonPassData(string? seasonId)
    {
        var seasons = _serverData.SeasonPass;
        if (seasons is not null)
        {
            foreach (var season in seasons)
                if (season is not null && season.SeasonID == seasonId) return season;
        }
        // Reached both when no season list is loaded and when no id matches, so every caller that
        // asks for an absent season logs this warning.
        Log.Warning("There is no season pass assign");
        return null;
    }

    /// <summary>Expired when less than one whole minute is left or the end has passed, or when the season is missing.</summary>
    public static bool IsSeasonPassExpired()
    {
        var season = GetSeasonPassData(CurrentSeasonPassId);
        return season is null || HasLessThanAMinuteLeft(season.EndTimestamp);
    }

    public static string? GetCurrentSeasonTokenName() => GetSeasonPassData(CurrentSeasonPassId)?.Currency;

    public static int GetSeasonPassPlayerLevel() => _playerData.SeasonPassPlayerLevel;

    /// <summary>
    /// Stores the value unchecked; the limit is applied by AddSeasonPassPlayerLevel. The analytics
    /// event is held back until the tutorial is done.
    /// </summary>
    public static void SetSeasonPassPlayerLevel(int value)
    {
        _playerData.SeasonPassPlayerLevel = value;
        if (_playerData.IsDoneTutorial) GameAnalytics.LogEvent("EVENT_SEASONPASS_LEVEL", "SEASONPASS_LEVEL", value);
    }

    /// <summary>Adds season levels up to the reward count; the top level shows a full experience bar.</summary>
    public static void AddSeasonPassPlayerLevel(int value)
    {
        var season = GetSeasonPassData(CurrentSeasonPassId);
        if (season is null) return;
        // The number of rewards is the top level. A missing list counts as zero levels.
        int rewardCount = season.RewardList?.Count ?? 0;
        // Writes the field directly, so ordinary level gains send no analytics event; the setter
        // below is used on reaching the top. With 10 rewards, level 8 plus 5 gives 13 here and is
        // then brought back to 10.
        if (_playerData.SeasonPassPlayerLevel < rewardCount) _playerData.SeasonPassPlayerLevel += value;
        if (_playerData.SeasonPassPlayerLevel < rewardCount) return;
        SetSeasonPassPlayerLevel(rewardCount);
        _playerData.SeasonPassExp = season.ExpToNextLevel;
    }

    public static void SetSeasonPassExp(int value) => _playerData.SeasonPassExp = value;

    /// <summary>Adds season experience (half again with the buff); several levels can be gained at once.</summary>
    public static void AddSeasonPassExp(int addExp)
    {
        var season = GetSeasonPassData(CurrentSeasonPassId);
        if (season is null) return;
        // At the top level new experience is ignored, which keeps the full bar set by
        // AddSeasonPassPlayerLevel.
        if (_playerData.SeasonPassPlayerLevel >= (season.RewardList?.Count ?? 0)) return;

        // The half is an integer division, so odd amounts round down: 15 becomes 15 + 7 = 22.
        int amount = AppFlags.BuffEXPSeasonPassActive ? addExp + addExp / 2 : addExp;
        _playerData.SeasonPassExp += amount;

        int perLevel = season.ExpToNextLevel;
        // A season without a level size keeps the experience and gains no level (instead of dividing by zero).
        if (perLevel <= 0 || _playerData.SeasonPassExp < perLevel) return;
        // With 100 per level, 70 stored and 250 added make 320: 3 levels are gained and 20 stays.
        int levels = _playerData.SeasonPassExp / perLevel;
        // The remainder has to be stored before the levels are added, because reaching the top
        // level overwrites the experience with a full bar.
        _playerData.SeasonPassExp -= levels * perLevel;
        AddSeasonPassPlayerLevel(levels);
    }

    public static void SetSeasonPassToken(int amount) => _playerData.SeasonPassToken = amount;

    public static void AddSeasonPassToken(int amount) => _playerData.SeasonPassToken += amount;

    public static void AddPurchasedSeasonPassList(string seasonId)
    {
        var list = _playerData.PurchasedSeasonPassList ??= new List<string>();
        // Keeps each season once, so repeating a purchase notice for the same season changes
        // nothing.
        if (!list.Contains(seasonId)) list.Add(seasonId);
    }

    /// <summary>
    /// Here missionIndex is a position in the catalogue's daily pool. The index taken by the
    /// DoSeasonPass and Set...ClaimedReward methods is instead a position in the player's own list,
    /// in the order of these calls.
    /// </summary>
    public static void AddSeasonPassDailyMission(int missionIndex)
        => (_playerData.SeasonPassMissionDaily ??= new()).Add(new SeasonPassMissionPlayerData { MissionIndex = missionIndex });

    public static void AddSeasonPassWeeklyMission(int missionIndex)
        => (_playerData.SeasonPassMissionWeekly ??= new()).Add(new SeasonPassMissionPlayerData { MissionIndex = missionIndex });

    public static void AddSeasonPassChallengeMission(int missionIndex)
        => (_playerData.SeasonPassMissionChallenge ??= new()).Add(new SeasonPassMissionPlayerData { MissionIndex = missionIndex });

    /// <summary>
    /// Records the flag and nothing more: it pays no reward and does not look at whether the
    /// mission is complete.
    /// </summary>
    public static void SetDailyClaimedReward(int index, bool isClaimed) => SetClaimed(_playerData.SeasonPassMissionDaily, index, isClaimed);

    public static void SetWeeklyClaimedReward(int index, bool isClaimed) => SetClaimed(_playerData.SeasonPassMissionWeekly, index, isClaimed);

    public static void SetChallengeClaimedReward(int index, bool isClaimed) => SetClaimed(_playerData.SeasonPassMissionChallenge, index, isClaimed);

    public static void DoSeasonPassDailyMission(int index, int countValue) => DoSeasonMission(MissionKind.Daily, index, countValue);

    public static void DoSeasonPassWeeklyMission(int index, int countValue) => DoSeasonMission(MissionKind.Weekly, index, countValue);

    public static void DoSeasonPassChallenge(int index, int countValue) => DoSeasonMission(MissionKind.Challenge, index, countValue);

    /// <summary>
    /// Appends one default record per call, so the length of the list grows by one with each claim.
    /// </summary>
    public static void AddSeasonPassLvlRewardClaimed()
        => (_playerData.SeasonPassLvlRewardClaimed ??= new()).Add(new SeasonPassLvlRewardClaimedData());

    /// <summary>Starts the current season from zero, keeping earlier premium unlocks, and saves.</summary>
    public static void ResetSeasonPassPlayer()
    {
        _playerData.SeasonPassCurrentId = CurrentSeasonPassId;
        // The lists are emptied in place, so other code holding a reference to one sees it empty
        // too.
        _playerData.SeasonPassLvlRewardClaimed?.Clear();
        _playerData.SeasonPassMissionDaily?.Clear();
        _playerData.SeasonPassMissionWeekly?.Clear();
        _playerData.SeasonPassMissionChallenge?.Clear();
        _playerData.SeasonPassToken = 0;
        _playerData.SeasonPassExp = 0;
        // Going through the setter logs a level of 0 for players who have finished the tutorial.
        SetSeasonPassPlayerLevel(0);
        // Saving comes last, so that the record handed over already holds the whole reset.
        SaveManager.SaveData();
    }

    // Timed event -------------------------------------------------------------------

    public static string GetCurrentEventID() => CurrentEventId;

    /// <summary>
    /// Returns null without logging, both for an unknown id and when no events are loaded.
    /// </summary>
    public static EventData? GetEventData(string? eventId)
    {
        var events = _serverData.Events;
        if (events is null) return null;
        foreach (var e in events)
            if (e is not null && e.EventID == eventId) return e;
        return null;
    }

    /// <summary>Expired when missing, not yet started, or with less than one whole minute left.</summary>
    public static bool IsEventExpired()
    {
        var e = GetEventData(CurrentEventId);
        if (e is null) return true;
        // Start and end are both read in UTC, so the event opens at the same moment for every player.
        if (AsUtc(e.StartTimestamp) > TimeManager.UtcNow) return true;
        return HasLessThanAMinuteLeft(e.EndTimestamp);
    }

    public static void SetEventCurrency(int value) => _playerData.EventCurrency = value;

    public static void SetEventPoint(int value) => _playerData.EventPoint = value;

    public static void AddEventCurrency(int amount) => _playerData.EventCurrency += amount;

    public static void AddEventPoint(int amount) => _playerData.EventPoint += amount;

    public static void AddEventDailyMission(int missionIndex)
        => (_playerData.EventDailyMission ??= new()).Add(new EventMissionPlayerData { MissionIndex = missionIndex });

    /// <summary>
    /// An index outside the list is ignored, so a position kept from before a reset does no harm to
    /// the call.
    /// </summary>
    public static void SetDailyEventClaimedReward(int index, bool isClaimed)
    {
        var list = _playerData.EventDailyMission;
        if (list is null || index < 0 || index >= list.Count) return;
        list[index].Claimed = isClaimed;
    }

    /// <summary>Advances one event daily mission until its target; the completion is logged once, by the advance that reaches it.</summary>
    public static void DoEventDailyMission(int index, int countValue)
    {
        if (IsEventExpired()) return;
        var list = _playerData.EventDailyMission;
        if (list is null || index < 0 || index >= list.Count) return;
        var entry = list[index];
        // Two steps lead to the mission: index picks the player's entry, then its MissionIndex
        // picks the mission from the catalogue pool.
        var mission = PoolMission(GetEventData(CurrentEventId)?.DailyMission?.Missions, entry.MissionIndex);
        if (mission is null || entry.ClearedCount >= mission.TargetCount) return;
        // The count may pass the target: 4 plus 3 against a target of 5 stores 7. The check above
        // then stops later calls, which keeps the completion event to one.
        entry.ClearedCount += countValue;
        if (entry.ClearedCount >= mission.TargetCount) GameAnalytics.LogEvent("EVENT_DAILY_MISSION_COMPLETE", "EVENT_ID", CurrentEventId);
    }

    /// <summary>
    /// Advances every mission of that type in the three season lists (while the season runs) and in the event
    /// list: two missions of one type in a list both count the same deed.
    /// </summary>
    public static void AdvanceMissions(string missionType, int value)
    {
        // Checked once up front so an expired season skips all three lists; DoSeasonMission checks
        // again because it can also be reached directly.
        if (!IsSeasonPassExpired())
        {
            var season = GetSeasonPassData(CurrentSeasonPassId);
            AdvanceEach(MissionKind.Daily, _playerData.SeasonPassMissionDaily, season?.DailyMission, missionType, value);
            AdvanceEach(MissionKind.Weekly, _playerData.SeasonPassMissionWeekly, season?.WeeklyMission, missionType, value);
            AdvanceEach(MissionKind.Challenge, _playerData.SeasonPassMissionChallenge, season?.Challenge, missionType, value);
        }
        // No expiry test is needed for the event here, since DoEventDailyMission returns at once
        // when the event is not running.
        var entries = _playerData.EventDailyMission;
        if (entries is null) return;
        var pool = GetEventData(CurrentEventId)?.DailyMission?.Missions;
        for (int i = 0; i < entries.Count; i++)
        {
            if (PoolMission(pool, entries[i].MissionIndex)?.MissionType == missionType) DoEventDailyMission(i, value);
        }
    }

    /// <summary>Starts the current event from zero and saves.</summary>
    public static void ResetEventPlayer()
    {
        // Records which event the zeroed progress belongs to.
        _playerData.EventCurrentID = CurrentEventId;
        _playerData.EventPointRewardClaimed?.Clear();
        _playerData.EventDailyMission?.Clear();
        _playerData.EventCurrency = 0;
        _playerData.EventPoint = 0;
        SaveManager.SaveData();
    }

    // Helpers --------------------------------------------------------------------------

    private static bool HasLessThanAMinuteLeft(DateTime endUtc)
    {
        var remaining = endUtc - TimeManager.UtcNow;
        // TimeSpan parts are whole numbers cut towards zero. With 59 seconds left all three are 0
        // and the answer is true, with 60 seconds Minutes is 1 and it is false, and after the end
        // none is positive. The subtraction ignores DateTime.Kind, so the end must already be in
        // UTC.
        return remaining.Days <= 0 && remaining.Hours <= 0 && remaining.Minutes <= 0;
    }

    /// <summary>
    /// Comparing DateTime values ignores their kind, so a local time must really be converted:
    /// 12:00 at UTC+7 becomes 05:00. An unspecified time is taken as UTC already and keeps its
    /// clock value.
    /// </summary>
    private static DateTime AsUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);

    private static void AdvanceEach(MissionKind kind, List<SeasonPassMissionPlayerData>? entries, SeasonPassMissionData? pool, string missionType, int value)
    {
        if (entries is null) return;
        for (int i = 0; i < entries.Count; i++)
        {
            // Passes the entry's position i, not its MissionIndex, because DoSeasonMission expects
            // a place in the player's list. An entry that points outside the pool has no type and
            // is passed over.
            if (PoolMission(pool?.Missions, entries[i].MissionIndex)?.MissionType == missionType) DoSeasonMission(kind, i, value);
        }
    }

    // A complete mission stays at its count; the advance that reaches the target logs the completion, once.
    private static void DoSeasonMission(MissionKind kind, int index, int countValue)
    {
        if (IsSeasonPassExpired()) return;
        var season = GetSeasonPassData(CurrentSeasonPassId);
        // List and pool must come from the same kind, as MissionIndex has meaning just within its
        // own pool.
        var (list, pool) = kind switch
        {
            MissionKind.Daily => (_playerData.SeasonPassMissionDaily, season?.DailyMission),
            MissionKind.Weekly => (_playerData.SeasonPassMissionWeekly, season?.WeeklyMission),
            _ => (_playerData.SeasonPassMissionChallenge, season?.Challenge),
        };
        if (list is null || index < 0 || index >= list.Count) return;
        var entry = list[index];
        var mission = PoolMission(pool?.Missions, entry.MissionIndex);
        if (mission is null || entry.ClearedCount >= mission.TargetCount) return;

        entry.ClearedCount += countValue;
        // A zero or negative change is not reported as progress. The entry is passed on after its
        // count has been raised.
        if (countValue > 0)
        {
            switch (kind)
            {
                case MissionKind.Daily: MissionProgTempData.AddDailyIndexList(entry); break;
                case MissionKind.Weekly: MissionProgTempData.AddWeeklyIndexList(entry); break;
                default: MissionProgTempData.AddChallengeIndexList(entry); break;
            }
        }
        if (entry.ClearedCount < mission.TargetCount) return;
        string eventName = kind switch
        {
            MissionKind.Daily => "EVENT_DAILY_MISSION_COMPLETE",
            MissionKind.Weekly => "EVENT_WEEKLY_MISSION_COMPLETE",
            _ => "EVENT_CHALLENGE_MISSION_COMPLETE",
        };
        GameAnalytics.LogEvent(eventName, "SEASONPASS_ID", CurrentSeasonPassId);
    }

    private static void SetClaimed(List<SeasonPassMissionPlayerData>? list, int index, bool isClaimed)
    {
        if (list is null || index < 0 || index >= list.Count) return;
        list[index].Claimed = isClaimed;
    }

    /// <summary>
    /// Serves both season and event missions, hence the type parameter. An index that does not fit
    /// the loaded pool gives null instead of throwing, and callers treat that as no mission.
    /// </summary>
    private static T? PoolMission<T>(List<T>? missions, int missionIndex) where T : class
        => missions is not null && missionIndex >= 0 && missionIndex < missions.Count ? missions[missionIndex] : null;
}
