using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Newtonsoft.Json;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>
/// Rolls the player's day over at the remote reset time of day (UTC): moves the calendar on after a claimed day,
/// renews the day's ad limits and notifications, clears the daily mission lists, and stores the next moment.
/// </summary>
public sealed class DailyReset : VTSingleton<DailyReset>
{
    public const string TitleSceneName = "Title Screen";
    public const string CoinPoolAdsChanceKey = "coinPoolAdsChance";

    public static event Action? OnDailyReset;

    public DateTime _savedResetTime;
    public DateTime _todayResetTime;
    public DailyResetTime _remoteTime = new();
    public bool _saveResetTime;
    public DateTime _currentTime;
    private bool remoteTimeRead;
    private bool checkWaiting;

    /// <summary>The fetched reset time has been read; checks wait for it.</summary>
    public bool HasRemoteTime => remoteTimeRead;

    protected override void OnEnable() => RemoteConfigs.FetchCompleted += OnFetchComplete;

    protected override void OnDisable() => RemoteConfigs.FetchCompleted -= OnFetchComplete;

    protected override void Update() => SaveResetTime();

    public void SetCurrentTime(DateTime time) => _currentTime = time;

    /// <summary>The reset check; before the fetched reset time is known it waits for it, then checks with the time of that moment.</summary>
    public void Initialization(DateTime currentTime)
    {
        if (Runtime.Scenes.ActiveScene.Name == TitleSceneName) return;
        _currentTime = currentTime;
        if (!remoteTimeRead)
        {
            checkWaiting = true;
            return;
        }
        GetSavedResetTime();
        CreateTodayResetTime(currentTime);
        if (_savedResetTime == DateTime.MinValue) _savedResetTime = _todayResetTime;
        if (!IsDailyReset(currentTime)) return;
        CreateTomorrowResetTime(currentTime);
        _saveResetTime = true;
        ResetDaily();
        // Stored at once, so a second check in this frame finds the new moment and resets nothing twice.
        SaveResetTime();
        Handlers.Raise(OnDailyReset);
    }

    public void GetSavedResetTime()
        => _savedResetTime = TimeManager.TryStringToDate(DataManager.GetLastLoginTime(), out var saved) ? saved : DateTime.MinValue;

    public void CreateTodayResetTime(DateTime currentTime) => _todayResetTime = currentTime.Date + _remoteTime.TimeOfDay;

    public bool IsDailyReset(DateTime currentTime) => currentTime >= _savedResetTime;

    /// <summary>The next reset moment after the check: today's when the whole time of day is still ahead, else tomorrow's.</summary>
    public void CreateTomorrowResetTime(DateTime currentTime)
    {
        var today = currentTime.Date + _remoteTime.TimeOfDay;
        _savedResetTime = currentTime < today ? today : today.AddDays(1);
    }

    public void ResetDaily()
    {
        ResetAdsWithLimit();
        ResetDailyReward();
        ResetDailyNotificatons();
        ResetAdsData();
        // The season and event screens draw new daily missions from an empty list when they next open.
        var record = DataManager.GetPlayerData();
        record.SeasonPassMissionDaily = new();
        if (record.EventDailyMission is not null) record.EventDailyMission = new();
    }

    public void ResetAdsWithLimit() => PlayerPrefs.SetInt(CoinPoolAdsChanceKey, 0);

    public void ResetDailyReward()
    {
        if (!DataManager.IsDailyRewardClaimed()) return;
        DataManager.SetDailyRewardIndex(DataManager.GetDailyRewardIndex() + 1);
        DataManager.SetIsDailyRewardClaimed(false);
        SaveManager.SaveData();
    }

    public void ResetDailyNotificatons()
    {
        DataManager.ResetDailyNotification();
        SaveManager.SaveData();
    }

    public void ResetAdsData() => DataManager.ResetDailyAdsData();

    /// <summary>Reads the reset time; a value that is not a time of day leaves the last one and answers false.</summary>
    public bool GetRemoteTime()
    {
        try
        {
            var read = JsonConvert.DeserializeObject<DailyResetTime>(RemoteConfigs.GetJson(RemoteConfigs.DailyResetTimeKey, "{}"));
            if (read is null || !read.IsValid) throw new JsonException("not a time of day");
            _remoteTime = read;
            remoteTimeRead = true;
            return true;
        }
        catch (JsonException ex)
        {
            Log.Warning("Daily reset time cannot be read: " + ex.Message);
            return false;
        }
    }

    public DateTime GetTodayResetTime() => _todayResetTime;

    public void SaveResetTime()
    {
        if (!_saveResetTime) return;
        _saveResetTime = false;
        DataManager.SetLastLoginTime(TimeManager.DateToString(_savedResetTime));
    }

    public void OnFetchComplete(ConfigFetchResult response)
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
        if (!GetRemoteTime()) return;
        checkWaiting = false;
        Initialization(TimeManager.UtcNow);
    }

    /// <summary>A check asked for before the reset time was fetched is still to run.</summary>
    public bool IsCheckWaiting => checkWaiting;
}
