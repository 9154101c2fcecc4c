/*
 * Runs the event panel from the player record and the event catalogue. Start prepares the record
 * and waits for the reward sprites; LoadEvent then builds the tiles over several frames, binds the
 * mission rows and refreshes. UpdateEventUIData redraws the panel from the record and recomputes
 * the reached level, which the claim button and claim-all rely on. A claim changes the record in
 * memory first, then SaveThenShow saves it and shows either the popup or the failure notice.
 * claimRunning refuses new claims while one is in progress.
 */
using System.Collections;
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Season;

namespace Nettlerun.Game.LiveOps.Events;

/// <summary>
/// The timed event's panel: its four daily missions paying event points and currency, the point milestones with
/// their rewards, the balances and the countdown. Claims are saved and shown only once the save commits; an event
/// missing from the catalogue shows the empty state.
/// </summary>
public sealed class EventMission : Behaviour
{
    public const int MissionsPerDraw = 4;

    public List<EventMissionComponent> _eventDailyMissionComponents = new();
    public Func<RectTransform, EventPointReward>? _eventPointRewardTemplates;
    public RectTransform? _eventPointRewardParent;
    public EventRewardNotification? _eventRewardNotification;
    public GameObject? _notificationClaimable;
    public GameObject? _eventMenuButton;
    public UIText? _eventMenuEndsInText;
    public UIText? _eventTitleText;
    public UIText? _eventEndsInText;
    public UIText? _eventCurrencyText;
    public UIText? _eventPointText;
    public Button? _claimAllButton;
    public Slider? _pointRewardBar;
    public GameObject? _eventMissionPanel;
    public GameObject? _pleaseWaitCover;
    public GameObject? _emptyState;
    public GameObject? _failedNotif;
    /// <summary>
    /// Number of milestones reached as of the last UpdateEventUIData. AnyClaimable and ClaimAll
    /// read this copy, so refresh after points change.
    /// </summary>
    public int _playerEventLevel;

    private readonly List<EventPointReward> tiles = new();
    /// <summary>
    /// Set while claim-all walks its tiles and while a save is pending; both save callbacks must
    /// clear it, or later claims would be refused.
    /// </summary>
    private bool claimRunning;
    /// <summary>
    /// Starts at -1, which no real second equals, so the first Update writes the texts.
    /// </summary>
    private long lastCountdownSecond = -1;

    public IReadOnlyList<EventPointReward> Tiles => tiles;

    public bool IsBuilt { get; private set; }

    /// <summary>Raised when a claim has been saved and its popup shown.</summary>
    public event Action? OnSaved;

    /// <summary>
    /// Looked up afresh on each call and null when there is no such event, so callers check before
    /// use.
    /// </summary>
    public static EventData? Event() => DataManager.GetEventData(DataManager.GetCurrentEventID());

    /// <summary>Points needed for milestone i: the sum of its own and every earlier step.</summary>
    public static int Threshold(IReadOnlyList<EventPointRewardData> milestones, int index)
    {
        // Steps of 100, 200 and 300 give 300 for index 1. An index of -1 gives 0, and one past the
        // end gives the full sum.
        int sum = 0;
        for (int i = 0; i <= index && i < milestones.Count; i++) sum += milestones[i].PointNeeded;
        return sum;
    }

    public static bool IsMilestoneClaimed(int index)
    {
        // A missing list or an index outside it reads as not claimed.
        var claimed = DataManager.GetPlayerData().EventPointRewardClaimed;
        return claimed is not null && index >= 0 && index < claimed.Count && claimed[index];
    }

    /// <summary>
    /// The event is static, so a handler left on it would keep this panel referenced and still be
    /// called after it is disabled.
    /// </summary>
    protected override void OnDisable() => EventRewardSpriteProvider.OnLoadComplete -= LoadEvent;

    protected override void Start()
    {
        var e = Event();
        bool running = e is not null && !DataManager.IsEventExpired();
        _eventMenuButton?.SetActive(running);
        _emptyState?.SetActive(!running);
        _eventMissionPanel?.SetActive(running);
        if (!running) return;
        var player = DataManager.GetPlayerData();
        // A record left from another event is reset first. The flags and missions below are filled
        // only when null or empty, so returning within the same event keeps its progress.
        if (player.EventCurrentID != DataManager.GetCurrentEventID()) DataManager.ResetEventPlayer();
        if (player.EventPointRewardClaimed is not { Count: > 0 }) AssignRewardClaimedList();
        if (player.EventDailyMission is not { Count: > 0 }) GetNewDailyEventMission();
        // Subscribed before Initialize, so a load that completes inside that call still reaches
        // LoadEvent.
        EventRewardSpriteProvider.OnLoadComplete += LoadEvent;
        EventRewardSpriteProvider.Initialize();
    }

    public void AssignRewardClaimedList()
    {
        // One false flag per milestone, in catalogue order, because IsMilestoneClaimed looks them
        // up by the same index.
        var claimed = new List<bool>();
        foreach (var _ in Event()?.EventPointReward ?? new()) claimed.Add(false);
        DataManager.GetPlayerData().EventPointRewardClaimed = claimed;
        SaveManager.SaveData();
    }

    public void GetNewDailyEventMission()
    {
        // The old entries are dropped before the draw. Before the panel is built the rows are left
        // alone, as Build binds them itself.
        DataManager.GetPlayerData().EventDailyMission = new();
        RandomizeDailyMission();
        if (IsBuilt) AssignDailyMissionUI();
    }

    public void RandomizeDailyMission()
    {
        var e = Event();
        if (e is null) return;
        // What is stored is an index into the event's mission pool, not the mission, so reordering
        // the pool changes what a saved entry means. The save comes once, after the whole draw.
        foreach (int index in SeasonPass.DrawIndices(e.DailyMission?.Missions?.Count ?? 0, EngineRuntime.Current.Random)) DataManager.AddEventDailyMission(index);
        SaveManager.SaveData();
    }

    public void LoadEvent()
    {
        // IsBuilt turns true only at the end of Build, so it is this removal that keeps a second
        // load signal from starting another build in the meantime.
        EventRewardSpriteProvider.OnLoadComplete -= LoadEvent;
        if (IsBuilt || GameObject is null) return;
        StartCoroutine(Build());
    }

    private IEnumerator Build()
    {
        // Tiles and rows come before the refresh, which walks both; IsBuilt marks the point from
        // which a new draw may rebind the rows.
        yield return GenerateReward();
        AssignDailyMissionUI();
        IsBuilt = true;
        UpdateEventUIData();
    }

    // One tile per frame.
    public IEnumerator GenerateReward()
    {
        var milestones = Event()?.EventPointReward;
        if (milestones is null || _eventPointRewardParent is null || _eventPointRewardTemplates is null) yield break;
        for (int i = 0; i < milestones.Count; i++)
        {
            var tile = _eventPointRewardTemplates(_eventPointRewardParent);
            tile.GameObject.Name = "eventPointReward" + (i + 1).ToString(CultureInfo.InvariantCulture);
            tile.SetRewardUIData(i, _eventRewardNotification);
            // The tile is declared inside the loop, so each listener keeps its own tile.
            tile._claimRewardButton?.OnClick.AddListener(() => ClaimMilestoneClick(tile));
            tiles.Add(tile);
            yield return null;
        }
    }

    public void AssignDailyMissionUI()
    {
        var e = Event();
        if (e is null) return;
        var entries = DataManager.GetPlayerData().EventDailyMission;
        var pool = e.DailyMission;
        for (int i = 0; i < _eventDailyMissionComponents.Count; i++)
        {
            var row = _eventDailyMissionComponents[i];
            var entry = entries is not null && i < entries.Count ? entries[i] : null;
            // A row is hidden when it has no entry or when its entry points outside the pool.
            var mission = entry is null ? null : PoolMission(entry);
            row.GameObject.SetActive(mission is not null);
            if (entry is null || mission is null) continue;
            // The callbacks need their own copy: they would share the loop variable i, and after
            // the loop each would claim the index past the last row.
            int position = i;
            row.SetMissionUI(mission.MissionTitle ?? string.Empty, entry.ClearedCount, mission.TargetCount, pool?.EventPointReward ?? 0, pool?.EventCurrencyReward ?? 0, entry.Claimed, _eventRewardNotification);
            // A click goes to ClaimMissionClick, which checks and calls the row's
            // ClaimMissionReward; the row then calls back to mark the entry and finally to
            // refresh.
            row.Bind(() => ClaimMissionClick(position), () => DataManager.SetDailyEventClaimedReward(position, true), UpdateEventUIData);
        }
    }

    private static EventMissionListData? PoolMission(EventMissionPlayerData entry)
    {
        var missions = Event()?.DailyMission?.Missions;
        return missions is not null && entry.MissionIndex >= 0 && entry.MissionIndex < missions.Count ? missions[entry.MissionIndex] : null;
    }

    public static bool IsMissionClaimable(int index)
    {
        var entries = DataManager.GetPlayerData().EventDailyMission;
        if (entries is null || index < 0 || index >= entries.Count) return false;
        var mission = PoolMission(entries[index]);
        // Claimable means still in the pool, not yet claimed, and cleared at least as often as the
        // target asks.
        return mission is not null && !entries[index].Claimed && entries[index].ClearedCount >= mission.TargetCount;
    }

    // Refresh ----------------------------------------------------------------------------

    public void UpdateEventUIData()
    {
        var e = Event();
        if (e is null) return;
        var player = DataManager.GetPlayerData();
        var milestones = e.EventPointReward ?? new();
        _playerEventLevel = 0;
        // At least 1, so the bar keeps a range when the event has no milestones.
        if (_pointRewardBar is not null) _pointRewardBar.MaxValue = Math.Max(milestones.Count, 1);
        if (_eventTitleText is not null) _eventTitleText.Text = e.EventName ?? string.Empty;
        if (_eventCurrencyText is not null) _eventCurrencyText.Text = player.EventCurrency.ToString(CultureInfo.InvariantCulture);
        float bar = BarValue(milestones, player.EventPoint, out _playerEventLevel);
        if (_pointRewardBar is not null) _pointRewardBar.Value = bar;
        if (_eventPointText is not null) _eventPointText.Text = player.EventPoint.ToString(CultureInfo.InvariantCulture) + "/" + Threshold(milestones, milestones.Count - 1).ToString(CultureInfo.InvariantCulture);
        foreach (var tile in tiles) tile.UpdateRewardUI();
        var entries = player.EventDailyMission;
        for (int i = 0; entries is not null && i < _eventDailyMissionComponents.Count && i < entries.Count; i++)
            _eventDailyMissionComponents[i].UpdateMissionCount(entries[i].ClearedCount, entries[i].Claimed);
        // Must follow BarValue above, since AnyClaimable reads the level it has just set.
        bool any = AnyClaimable();
        _claimAllButton?.GameObject.SetActive(any);
        _notificationClaimable?.SetActive(any);
    }

    /// <summary>Milestones reached plus the fraction of the next step; past the last, the last step's share.</summary>
    public static float BarValue(IReadOnlyList<EventPointRewardData> milestones, int points, out int reached)
    {
        // With steps of 100 and 200 and 150 points, the first step is reached and 50 of the next
        // 200 remain as a fraction: 1 + 0.25 = 1.25.
        reached = 0;
        int sum = 0;
        for (int i = 0; i < milestones.Count; i++)
        {
            int step = milestones[i].PointNeeded;
            if (points >= sum + step)
            {
                sum += step;
                reached++;
                continue;
            }
            return reached + (step > 0 ? (points - sum) / (float)step : 0f);
        }
        if (milestones.Count == 0) return 0f;
        int last = milestones[^1].PointNeeded;
        // All milestones are reached here and the cap fills the bar: steps of 100 and 200 with 300
        // points give min(2 + 1.5, 2) = 2.
        return Math.Min(reached + (last > 0 ? points / (float)last : 0f), milestones.Count);
    }

    private bool AnyClaimable()
    {
        int count = DataManager.GetPlayerData().EventDailyMission?.Count ?? 0;
        for (int i = 0; i < count; i++)
            if (IsMissionClaimable(i)) return true;
        for (int i = 0; i < _playerEventLevel; i++)
            if (!IsMilestoneClaimed(i)) return true;
        return false;
    }

    protected override void Update()
    {
        var e = Event();
        if (e is null) return;
        var now = TimeManager.UtcNow;
        // The texts change once a second; between ticks there is nothing to write.
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        // After expiry the texts keep what was last written.
        if (second == lastCountdownSecond || DataManager.IsEventExpired()) return;
        lastCountdownSecond = second;
        var left = e.EndTimestamp - now;
        if (_eventEndsInText is not null)
        {
            _eventEndsInText.GameObject.SetActive(left >= TimeSpan.Zero);
            _eventEndsInText.Text = "Mission Ends in " + SeasonPass.DaysHoursMinutes(left);
        }
        if (_eventMenuEndsInText is not null) _eventMenuEndsInText.Text = MenuEndsInText(left);
    }

    /// <summary>The menu button's countdown: hours and minutes within the last day, else days and hours.</summary>
    public static string MenuEndsInText(TimeSpan left)
    {
        // Hours is the part left after whole days, 0 to 23 for a positive span. 29 hours 30
        // minutes gives "1d 5h " with a trailing space; 5 hours 30 minutes gives "5h 30m".
        string hours = left.Hours.ToString(CultureInfo.InvariantCulture) + "h ";
        return left.Days < 1
            ? hours + left.Minutes.ToString(CultureInfo.InvariantCulture) + "m"
            : left.Days.ToString(CultureInfo.InvariantCulture) + "d " + hours;
    }

    // Claims ---------------------------------------------------------------------------------

    public void ClaimMissionClick(int index)
    {
        // The row does not check the claim itself, so completion and the claimed flag are tested
        // here first.
        if (claimRunning || !IsMissionClaimable(index) || index >= _eventDailyMissionComponents.Count) return;
        _eventDailyMissionComponents[index].ClaimMissionReward();
        StartCoroutine(SaveThenShow());
    }

    public void ClaimMilestoneClick(EventPointReward tile)
    {
        if (claimRunning || !CanClaim(tile) || tile.Milestone is not { } m) return;
        // A refused claim returns false and starts no save.
        if (!tile.ClaimReward(m.Type, m.Amount, m.Title)) return;
        StartCoroutine(SaveThenShow());
    }

    /// <summary>
    /// Compares the current points with the tile's own threshold instead of trusting
    /// _playerEventLevel, which may be older.
    /// </summary>
    private static bool CanClaim(EventPointReward tile)
        => tile.Milestone is not null && DataManager.GetPlayerData().EventPoint >= tile.Threshold && !IsMilestoneClaimed(tile._rewardIndex);

    public void ClaimAllReward()
    {
        if (claimRunning || Event() is null) return;
        ShowPleaseWait();
        StartCoroutine(ClaimAll());
    }

    private IEnumerator ClaimAll()
    {
        claimRunning = true;
        bool any = false;
        // Copied because the loop spans frames and a refresh may rewrite the field. Milestones go
        // before missions, so one first reached through mission points below is left for a later
        // claim.
        int reached = _playerEventLevel;
        for (int i = 0; i < reached && i < tiles.Count; i++)
        {
            var tile = tiles[i];
            // The |= operator runs ClaimReward on each pass; a short-circuiting || would stop
            // claiming after the first success.
            if (CanClaim(tile) && tile.Milestone is { } m) any |= tile.ClaimReward(m.Type, m.Amount, m.Title);
            yield return null;
        }
        int count = DataManager.GetPlayerData().EventDailyMission?.Count ?? 0;
        for (int i = 0; i < count && i < _eventDailyMissionComponents.Count; i++)
        {
            if (!IsMissionClaimable(i)) continue;
            _eventDailyMissionComponents[i].ClaimMissionReward();
            any = true;
            yield return null;
        }
        claimRunning = false;
        if (!any)
        {
            // Nothing claimed: there is no popup to build, so the cover closes here.
            ClosePleaseWaitPanel();
            UpdateEventUIData();
            yield break;
        }
        // All claims of the pass share one save and one popup; SaveThenShow raises claimRunning
        // again.
        yield return SaveThenShow();
    }

    private IEnumerator SaveThenShow()
    {
        claimRunning = true;
        // The first callback runs on success, the second on failure. On success the cover stays
        // until ShowThen calls back, or closes at once without a popup.
        yield return SaveConfirmation.Save(() =>
        {
            claimRunning = false;
            UpdateEventUIData();
            if (_eventRewardNotification is null) ClosePleaseWaitPanel();
            else _eventRewardNotification.ShowThen(() =>
            {
                ClosePleaseWaitPanel();
                UpdateEventUIData();
            });
            OnSaved?.Invoke();
        }, () =>
        {
            // Failure must also release the flag and the cover, or the panel would stay blocked
            // behind them.
            claimRunning = false;
            ClosePleaseWaitPanel();
            UpdateEventUIData();
            _failedNotif?.SetActive(true);
        });
    }

    public void OnOpenEventMission()
    {
        _eventMissionPanel?.SetActive(true);
        // Redrawn on opening, as the record may have changed while the panel was closed.
        UpdateEventUIData();
    }

    public void OnCloseEventMission() => _eventMissionPanel?.SetActive(false);

    public void ShowPleaseWait() => _pleaseWaitCover?.SetActive(true);

    public void ClosePleaseWaitPanel() => _pleaseWaitCover?.SetActive(false);
}
