using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>At the menu's start: fetches the configuration, then prepares the calendar and runs the reset check.</summary>
public sealed class DailyRewardInit : Behaviour
{
    public DateTime _currentDateTime;
    private DailyReward? _dailyReward;

    /// <summary>This visit's reset check has run, or could not: the start-up popups decide after it.</summary>
    public bool IsCheckDone { get; private set; }

    protected override void Awake() => _dailyReward = GetComponent<DailyReward>();

    protected override async void Start()
    {
        try
        {
            var reset = DailyReset.Instance;
            reset.GetSavedResetTime();
            await RemoteConfigs.InitializeRemoteConfigAsync();
            RemoteConfigs.FetchRemoteConfiguration();
            await TimeManager.GetDatetime(now => _currentDateTime = now);
            if (!this.IsAlive()) return;
            _dailyReward?.Initialization(_currentDateTime);
            // The reset check runs even without a calendar in force: the ad limits renew all the same.
            reset.Initialization(_currentDateTime);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        finally
        {
            IsCheckDone = true;
        }
    }
}
