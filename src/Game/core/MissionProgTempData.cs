namespace Nettlerun.Game.Core;

/// <summary>
/// The season mission entries that advanced since the results screen last showed them, each once, in the
/// order they first advanced. Entries, not positions: a list renewed meanwhile must not lend its position to
/// another mission. Not saved.
/// </summary>
public static class MissionProgTempData
{
    private static List<SeasonPassMissionPlayerData>? dailyProgressingIndex;
    private static List<SeasonPassMissionPlayerData>? weeklyProgressingIndex;
    private static List<SeasonPassMissionPlayerData>? challengeProgressingIndex;

    public static IReadOnlyList<SeasonPassMissionPlayerData>? DailyProgressingIndex => dailyProgressingIndex;

    public static IReadOnlyList<SeasonPassMissionPlayerData>? WeeklyProgressingIndex => weeklyProgressingIndex;

    public static IReadOnlyList<SeasonPassMissionPlayerData>? ChallengeProgressingIndex => challengeProgressingIndex;

    public static void AddDailyIndexList(SeasonPassMissionPlayerData entry) => AddOnce(ref dailyProgressingIndex, entry);

    public static void AddWeeklyIndexList(SeasonPassMissionPlayerData entry) => AddOnce(ref weeklyProgressingIndex, entry);

    public static void AddChallengeIndexList(SeasonPassMissionPlayerData entry) => AddOnce(ref challengeProgressingIndex, entry);

    public static void ResetData()
    {
        dailyProgressingIndex = new List<SeasonPassMissionPlayerData>();
        weeklyProgressingIndex = new List<SeasonPassMissionPlayerData>();
        challengeProgressingIndex = new List<SeasonPassMissionPlayerData>();
    }

    private static void AddOnce(ref List<SeasonPassMissionPlayerData>? list, SeasonPassMissionPlayerData entry)
    {
        list ??= new List<SeasonPassMissionPlayerData>();
        foreach (var known in list)
            if (ReferenceEquals(known, entry)) return;
        list.Add(entry);
    }
}
