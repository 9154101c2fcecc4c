using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>A second ad network that is not set up: every rewarded request ends at once with no ad.</summary>
public sealed class LevelPlayAds : VTSingleton<LevelPlayAds>
{
    public string appKey = string.Empty;
    public bool getRewardedAds;

    public event Action<bool>? OnRewardedAction;

    public void ShowRewardedAds()
    {
        getRewardedAds = false;
        Log.Info("Rewarded Ads Video not available");
        Handlers.Raise(OnRewardedAction, false);
    }

    public bool IsRewardedAdsAvailable() => false;

    public void OnInitializationCompleted() => Log.Info("LevelPlay initialization completed");
}
