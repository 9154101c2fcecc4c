using System.Globalization;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Newtonsoft.Json;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>
/// The daily-reward calendar: picks the collection in force, restarts the day index for a new collection,
/// and takes today's reward once, in sequence. The board listens to its two events.
/// </summary>
public sealed class DailyReward : Behaviour
{
    public static event Action? OnInitializationComplete;
    public static event Action? OnRewardClaim;

    public UIText? _dailyResetText;
    public DailyRewardData? _dailyReward;
    public RewardCollection? _rewardCollection;
    public bool _claimingReward;
    public DateTime _currentTime;
    public DateTime _targetDailyReset;
    /// <summary>The board's own screen opens the board as it starts.</summary>
    public bool openOnStart;
    private int shownMinutes = -1;

    protected override void OnEnable()
    {
        RemoteConfigs.FetchCompleted += OnFetchConfigComplete;
        DailyReset.OnDailyReset += OnDailyResetDone;
    }

    protected override void OnDisable()
    {
        RemoteConfigs.FetchCompleted -= OnFetchConfigComplete;
        DailyReset.OnDailyReset -= OnDailyResetDone;
    }

    protected override void Start()
    {
        if (openOnStart) ShowDailyRewardBoard();
    }

    protected override void Update()
    {
        if (_dailyResetText is null) return;
        var now = TimeManager.UtcNow;
        _targetDailyReset = now.Date + DailyReset.Instance.GetTodayResetTime().TimeOfDay + TimeSpan.FromDays(1);
        var span = _targetDailyReset - now;
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        // The text changes once a minute: it is built only then.
        int shown = span.Hours * 60 + span.Minutes;
        if (shown == shownMinutes) return;
        shownMinutes = shown;
        _dailyResetText.Text = span.Hours.ToString(CultureInfo.InvariantCulture) + "h " + span.Minutes.ToString(CultureInfo.InvariantCulture) + "m";
    }

    /// <summary>Prepares the calendar for now; raises <see cref="OnInitializationComplete"/> when a collection is in force.</summary>
    public bool Initialization(DateTime now)
    {
        try
        {
            if (!SetCurrentReward(now)) return false;
            if (_rewardCollection is null) return false;
            ResetRewardIndex();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("Daily reward calendar cannot be read: " + ex.Message);
            return false;
        }
        Handlers.Raise(OnInitializationComplete);
        Log.Info("Initialize Daily reward");
        return true;
    }

    public bool SetCurrentReward(DateTime now)
    {
        _dailyReward ??= DailyRewardData.Parse(RemoteConfigs.GetJson(RemoteConfigs.DailyRewardDataKey, "{}"));
        if (_dailyReward is null) return false;
        _rewardCollection = _dailyReward.GetCurrentReward(now);
        return true;
    }

    /// <summary>A collection that started after the one the index belongs to restarts the player at day 1.</summary>
    public void ResetRewardIndex()
    {
        if (_rewardCollection is null) return;
        var start = TimeManager.StringToDate(_rewardCollection._startTime ?? string.Empty);
        var saved = TimeManager.TryStringToDate(DataManager.GetDailyRewardStartDate(), out var date) ? date : DateTime.MinValue;
        if (start <= saved) return;
        DataManager.SetDailyRewardIndex(0);
        DataManager.SetSavedDailyRewardDate(_rewardCollection._startTime);
        SaveManager.SaveData();
    }

    public RewardCollection? GetCurrentReward() => _rewardCollection;

    public bool IsRewardClaimable() => !DataManager.IsDailyRewardClaimed();

    /// <summary>Takes the reward of a day; only today's day, once, and only while it lies inside the collection.</summary>
    public void ClaimReward(int rewardIndex)
    {
        if (_claimingReward) return;
        _claimingReward = true;
        try
        {
            if (!IsRewardClaimable() || _rewardCollection is null) return;
            if (rewardIndex != DataManager.GetDailyRewardIndex())
            {
                Log.Warning("Daily reward: only today's day can be taken.");
                return;
            }
            if (!_rewardCollection.ClaimReward(rewardIndex)) return;
            GameAnalytics.LogEvent("EVENT_DAILY_REWARD_CLAIM");
            Handlers.Raise(OnRewardClaim);
        }
        finally
        {
            _claimingReward = false;
        }
    }

    public void AutoClaimDailyReward() => ClaimReward(DataManager.GetDailyRewardIndex());

    public void OnDailyRewardIconClick() => ShowDailyRewardBoard();

    /// <summary>Opens the board: a fresh fetch, the clock, the reset check, then the calendar.</summary>
    public async void ShowDailyRewardBoard()
    {
        try
        {
            RemoteConfigs.FetchRemoteConfiguration();
            await TimeManager.GetDatetime(OnGetCurrentTimeComplete);
            if (!this.IsAlive()) return;
            GameAnalytics.LogEvent("EVENT_DAILY_REWARD_BUTTON");
            DailyReset.Instance.Initialization(_currentTime);
            Initialization(_currentTime);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    public void OnFetchConfigComplete(ConfigFetchResult response)
    {
        if (!this.IsOnCurrentLoop()) return;
        switch (response.Origin)
        {
            case ConfigOrigin.Default:
                Log.Info("No settings loaded this session; using default values.");
                return;
            case ConfigOrigin.Cached:
                Log.Info("No settings loaded this session; using cached values from a previous session.");
                return;
        }
        Log.Info("> Get daily reward data from remote config");
        try
        {
            _dailyReward = DailyRewardData.Parse(RemoteConfigs.GetJson(RemoteConfigs.DailyRewardDataKey, "{}")) ?? _dailyReward;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // The calendar read before stays in use.
            Log.Error("Daily reward calendar cannot be read: " + ex.Message);
        }
    }

    public void OnGetCurrentTimeComplete(DateTime now) => _currentTime = now;

    // A reset that waited for the fetched reset time moves the day on; the board follows it.
    private void OnDailyResetDone()
    {
        if (this.IsOnCurrentLoop()) Initialization(TimeManager.UtcNow);
    }
}
