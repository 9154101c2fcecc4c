namespace Nettlerun.Game.Core;

/// <summary>
/// Positions of the season missions that advanced since the results screen last showed them, each once,
/// in the order they first advanced. Not saved.
/// </summary>
public static class MissionProgTempData
{
    private static List<int>? dailyProgressingIndex;
    private static List<int>? weeklyProgressingIndex;
    private static List<int>? challengeProgressingIndex;

    public static IReadOnlyList<int>? DailyProgressingIndex => dailyProgressingIndex;

    public static IReadOnlyList<int>? WeeklyProgressingIndex => weeklyProgressingIndex;

    public static IReadOnlyList<int>? ChallengeProgressingIndex => challengeProgressingIndex;

    public static void AddDailyIndexList(int index) => AddOnce(ref dailyProgressingIndex, index);

    public static void AddWeeklyIndexList(int index) => AddOnce(ref weeklyProgressingIndex, index);

    public static void AddChallengeIndexList(int index) => AddOnce(ref challengeProgressingIndex, index);

    public static void ResetData()
    {
        dailyProgressingIndex = new List<int>();
        weeklyProgressingIndex = new List<int>();
        challengeProgressingIndex = new List<int>();
    }

    private static void AddOnce(ref List<int>? list, int index)
    {
        list ??= new List<int>();
        if (!list.Contains(index)) list.Add(index);
    }
}
