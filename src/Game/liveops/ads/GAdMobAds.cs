using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>
/// The ads service as the offers use it: one loaded ad per placement, and one outcome report per shown ad,
/// given to the offer that showed it and to the subscribers of <see cref="OnRewardedAction"/>, always on the loop's thread.
/// </summary>
public sealed class GAdMobAds : VTSingleton<GAdMobAds>
{
    // Ad units of the placements: deployment settings, replaced by the app's settings when it has them.
    public static string _rewardedDailyRewardAdUnitId = "rewarded-daily-reward";
    public static string _rewardedRestoreCoinpoolAdUnitId = "rewarded-restore-coinpool";
    public static string _rewardedDoubleRewardBuffAdUnitId = "rewarded-double-reward-buff";
    public static string _interstitialAdUnitId = "interstitial";

    /// <summary>The outcome of every shown rewarded ad: true when the reward was earned.</summary>
    public event Action<bool>? OnRewardedAction;

    private readonly Dictionary<AdPlacement, Action<bool>> waiting = new();
    private AdService? service;
    private SynchronizationContext? loop;

    /// <summary>The ads service; the run's own unless a scene or test sets one.</summary>
    public AdService Service
    {
        get => service ??= Attach(GameCloud.Services?.Ads ?? new AdService(clock: CloudClockBridge.Instance));
        set
        {
            Detach();
            service = Attach(value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        loop = Runtime.SyncContext;
    }

    protected override void OnDestroy() => Detach();

    public void LoadDailyRewardedAds(Action<bool> onLoaded) => LoadRewarded(AdPlacement.DailyReward, "Loading daily rewarded ad.", onLoaded);

    public void LoadRestoreCoinPoolRewardedAds(Action<bool> onLoaded) => LoadRewarded(AdPlacement.RestoreCoinPool, "Loading restore coin pool rewarded ad.", onLoaded);

    public void LoadDoubleRewardBuffRewardedAds(Action<bool> onLoaded) => LoadRewarded(AdPlacement.DoubleRewardBuff, "Loading double reward buff rewarded ad.", onLoaded);

    public void ShowDailyRewardedAds(Action<bool> onOutcome) => ShowRewarded(AdPlacement.DailyReward, onOutcome);

    public void ShowRestoreCoinpoolRewardedAds(Action<bool> onOutcome) => ShowRewarded(AdPlacement.RestoreCoinPool, onOutcome);

    public void ShowDoubleRewardBuffRewardedAds(Action<bool> onOutcome) => ShowRewarded(AdPlacement.DoubleRewardBuff, onOutcome);

    public bool IsLoaded(AdPlacement placement) => Service.StateOf(placement) == AdState.Loaded;

    public void LoadInterstitialAd()
    {
        Log.Info("Loading the interstitial ad.");
        Service.Load(AdPlacement.Interstitial, loaded =>
        {
            if (!loaded) Log.Error("interstitial ad failed to load an ad with error : No fill");
        });
    }

    public void ShowInterstitialAd()
    {
        if (!Service.CanShow(AdPlacement.Interstitial))
        {
            Log.Error("Interstitial ad is not ready yet.");
            return;
        }
        Log.Info("Showing interstitial ad.");
        Service.Show(AdPlacement.Interstitial);
    }

    private void LoadRewarded(AdPlacement placement, string line, Action<bool> onLoaded)
    {
        Log.Info(line);
        Service.Load(placement, loaded =>
        {
            if (!loaded)
            {
                Log.Error("Rewarded ad failed to load an ad with error : No fill");
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + placement);
            OnLoop(() => onLoaded(true));
        });
    }

    private void ShowRewarded(AdPlacement placement, Action<bool> onOutcome)
    {
        // A second show of one ad, or a show with nothing loaded, ends at once with no reward for its caller only.
        bool refused;
        lock (waiting)
        {
            refused = waiting.ContainsKey(placement) || !Service.CanShow(placement);
            if (!refused) waiting[placement] = onOutcome;
        }
        if (refused)
        {
            Log.Warning("Rewarded ad not shown: " + placement);
            OnLoop(() =>
            {
                onOutcome(false);
                Handlers.Raise(OnRewardedAction, false);
            });
            return;
        }
        Service.Show(placement);
    }

    private void OnRewardedOutcome(AdPlacement placement, bool rewarded)
    {
        if (rewarded) Log.Info("Rewarded ad granted a reward: " + placement);
        Report(placement, rewarded);
    }

    private void OnShowFailed(AdPlacement placement, string reason)
    {
        Log.Error("Rewarded ad failed to open full screen content with error : " + reason);
        Report(placement, false);
    }

    private void Report(AdPlacement placement, bool rewarded)
    {
        Action<bool>? offer;
        lock (waiting)
        {
            if (!waiting.Remove(placement, out offer)) return;
        }
        OnLoop(() =>
        {
            offer(rewarded);
            Handlers.Raise(OnRewardedAction, rewarded);
        });
    }

    // The service may answer from another thread: the offers hear of it on the loop's.
    private void OnLoop(Action action)
    {
        var target = loop ?? SynchronizationContext.Current;
        if (target is null) action();
        else target.Post(static state => ((Action)state!)(), action);
    }

    private AdService Attach(AdService next)
    {
        next.RewardedOutcome += OnRewardedOutcome;
        next.ShowFailed += OnShowFailed;
        return next;
    }

    private void Detach()
    {
        if (service is null) return;
        service.RewardedOutcome -= OnRewardedOutcome;
        service.ShowFailed -= OnShowFailed;
        lock (waiting) waiting.Clear();
    }
}
