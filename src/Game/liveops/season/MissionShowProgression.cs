/*
 * Lists the season missions that a match advanced. Start subscribes to the rank managers, whose
 * event runs SetProgressionUI and then opens page 1. SetProgressionUI copies the advanced entries
 * from MissionProgTempData into three lists, fills the rows in the order daily, weekly, challenge,
 * and clears the temporary data. The shared progressionCounter is both the index of the next free
 * row and the measure by which ShowProgression tells whether a page holds anything.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>
/// The results screen's list of the season missions that advanced since the last list: up to four pages of
/// three rows, opened page by page. Rows name the advanced entries themselves, so a list renewed meanwhile lists
/// nothing it no longer holds, and advances beyond the last row are not listed.
/// </summary>
public sealed class MissionShowProgression : Behaviour
{
    public const int RowsPerPage = 3;
    public const string OpenPageTween = "openPage";
    public const string ClosePageTween = "closePage";

    public List<GameObject> _pagesList = new();
    public List<GameObject> _componentList = new();
    public float _pageStayDuration = 3f;
    public int progressionCounter;

    /// <summary>
    /// These lists hold references to the player's mission entries, not indexes; Fill looks the
    /// same objects up in the current season entries.
    /// </summary>
    private readonly List<SeasonPassMissionPlayerData> _dailyProgressingIndex = new();
    private readonly List<SeasonPassMissionPlayerData> _weeklyProgressingIndex = new();
    private readonly List<SeasonPassMissionPlayerData> _challengeProgressingIndex = new();
    private readonly List<RankManager> rankManagers = new();

    /// <summary>The page opened last (1 to 4), 0 before any.</summary>
    public int OpenedPage { get; private set; }

    protected override void Start()
    {
        // The rank manager of the played mode announces when the match's missions have advanced.
        foreach (var manager in Objects.FindObjectsOfType<RankManager>(includeInactive: true))
        {
            manager.OnMissionsAdvanced += OnMissionsAdvanced;
            rankManagers.Add(manager);
        }
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the managers remembered in Start, so none of them calls into this
        // component after it is destroyed.
        foreach (var manager in rankManagers) manager.OnMissionsAdvanced -= OnMissionsAdvanced;
        rankManagers.Clear();
    }

    private void OnMissionsAdvanced()
    {
        // The rows must be filled first, because ShowProgression refuses a page that the counter
        // has not reached.
        SetProgressionUI();
        ShowProgression(1);
    }

    public void SetProgressionUI()
    {
        if (DataManager.IsSeasonPassExpired()) return;
        CopyNew(MissionProgTempData.DailyProgressingIndex, _dailyProgressingIndex);
        CopyNew(MissionProgTempData.WeeklyProgressingIndex, _weeklyProgressingIndex);
        CopyNew(MissionProgTempData.ChallengeProgressingIndex, _challengeProgressingIndex);
        Fill(SeasonPass.MissionGroup.Daily, _dailyProgressingIndex);
        Fill(SeasonPass.MissionGroup.Weekly, _weeklyProgressingIndex);
        Fill(SeasonPass.MissionGroup.Challenge, _challengeProgressingIndex);
        // Cleared only after the three copies, as the entries would otherwise be lost. An expired
        // season returns earlier and leaves the temporary data as it is.
        MissionProgTempData.ResetData();
        // Hides the rows from the first free index on: with 12 rows and 4 filled, indexes 4 to 11
        // are switched off.
        for (int i = progressionCounter; i < _componentList.Count; i++) _componentList[i].SetActive(false);
    }

    public void AddDailyProgIndexList(SeasonPassMissionPlayerData entry) => AddOnce(_dailyProgressingIndex, entry);

    public void AddWeeklyProgIndexList(SeasonPassMissionPlayerData entry) => AddOnce(_weeklyProgressingIndex, entry);

    public void AddChallengeProgIndexList(SeasonPassMissionPlayerData entry) => AddOnce(_challengeProgressingIndex, entry);

    private static void CopyNew(IReadOnlyList<SeasonPassMissionPlayerData>? from, List<SeasonPassMissionPlayerData> into)
    {
        if (from is null) return;
        foreach (var entry in from) AddOnce(into, entry);
    }

    private static void AddOnce(List<SeasonPassMissionPlayerData> list, SeasonPassMissionPlayerData entry)
    {
        // Compares by reference, so the same entry is listed once, while two separate entries with
        // equal contents both stay.
        foreach (var known in list)
            if (ReferenceEquals(known, entry)) return;
        list.Add(entry);
    }

    private void Fill(SeasonPass.MissionGroup group, List<SeasonPassMissionPlayerData> advanced)
    {
        var current = SeasonPass.Entries(group);
        foreach (var entry in advanced)
        {
            // The counter runs on from the previous group, so daily missions take rows first and
            // challenges get what is left.
            if (progressionCounter >= _componentList.Count) return;
            // An entry that is no longer current, or has no mission in the pool, is passed over
            // without using a row, so the list keeps no gaps.
            if (current is null || !current.Contains(entry)) continue;
            if (SeasonPass.PoolMission(group, entry) is not { } mission) continue;
            var row = _componentList[progressionCounter];
            row.SetActive(true);
            row.GetComponent<MissionShowComponent>()?.SetMissionShowUI(mission.MissionTitle ?? string.Empty, entry.ClearedCount, mission.TargetCount);
            progressionCounter++;
        }
    }

    /// <summary>Opens page 1 to 4 when it holds a row.</summary>
    public void ShowProgression(int page)
    {
        if (page < 1 || page > _pagesList.Count || DataManager.IsSeasonPassExpired()) return;
        // A page needs its first row filled: page 2 asks for (2 - 1) * 3 + 1 = 4 rows, so with 3
        // filled only page 1 opens.
        if (progressionCounter < (page - 1) * RowsPerPage + 1) return;
        var target = _pagesList[page - 1];
        target.SetActive(true);
        OpenedPage = page;
        target.GetComponent<TweenSet>()?.Restart(OpenPageTween);
    }

    /// <summary>After the page's stay, plays its closing.</summary>
    public void CloseProgression(TweenSet pageAnimation) => StartCoroutine(CloseAfterStay(pageAnimation));

    /// <summary>
    /// Only starts the closing tween after the wait; the page object stays active and OpenedPage
    /// keeps its number.
    /// </summary>
    private IEnumerator CloseAfterStay(TweenSet pageAnimation)
    {
        yield return new WaitForSeconds(_pageStayDuration);
        pageAnimation.Restart(ClosePageTween);
    }
}
