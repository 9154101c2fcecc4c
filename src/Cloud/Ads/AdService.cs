namespace Nettlerun.Cloud;

/// <summary>
/// Stand-in for the ads service: rewarded and interstitial placements that load, show as a card the game
/// draws from <see cref="CurrentAd"/>, and report opened, closed, failed and rewarded. A shown rewarded ad
/// ends with exactly one <see cref="RewardedOutcome"/>. Callbacks go through the context of the call that
/// caused them (the engine loop).
/// </summary>
public sealed class AdService
{
    private readonly AdSettings settings;
    private readonly ICloudClock clock;
    private readonly ICloudLog log;
    private readonly AdState[] states = new AdState[Enum.GetValues<AdPlacement>().Length];
    private SerialDispatcher? showDispatcher;

    public AdService(AdSettings? settings = null, ICloudClock? clock = null, ICloudLog? log = null)
    {
        this.settings = settings ?? new AdSettings();
        this.clock = clock ?? SystemCloudClock.Instance;
        this.log = log ?? NullCloudLog.Instance;
    }

    public event Action<AdPlacement>? Loaded;

    public event Action<AdPlacement, string>? LoadFailed;

    public event Action<AdPlacement>? Opened;

    public event Action<AdPlacement>? Closed;

    public event Action<AdPlacement, string>? ShowFailed;

    public event Action<AdPlacement>? UserEarnedReward;

    /// <summary>One report per shown rewarded ad: true when the reward was earned.</summary>
    public event Action<AdPlacement, bool>? RewardedOutcome;

    /// <summary>The ad on screen now, or none.</summary>
    public ShowingAd? CurrentAd { get; private set; }

    public AdState StateOf(AdPlacement placement) => states[(int)placement];

    public bool CanShow(AdPlacement placement) => states[(int)placement] == AdState.Loaded && CurrentAd is null;

    /// <summary>Loads an ad; onLoaded answers true when loaded, false when the load failed.</summary>
    public void Load(AdPlacement placement, Action<bool>? onLoaded = null)
    {
        var dispatcher = SerialDispatcher.ForCaller(log);
        if (states[(int)placement] == AdState.Showing)
        {
            dispatcher.Post(() => onLoaded?.Invoke(false));
            return;
        }
        if (settings.FailLoads)
        {
            states[(int)placement] = AdState.None;
            log.Write(CloudLogLevel.Warning, "Ad failed to load: " + placement);
            dispatcher.Post(() =>
            {
                LoadFailed?.Invoke(placement, "No fill");
                onLoaded?.Invoke(false);
            });
            return;
        }
        states[(int)placement] = AdState.Loaded;
        dispatcher.Post(() =>
        {
            Loaded?.Invoke(placement);
            onLoaded?.Invoke(true);
        });
    }

    public void Show(AdPlacement placement)
    {
        var dispatcher = SerialDispatcher.ForCaller(log);
        if (!CanShow(placement))
        {
            var reason = CurrentAd is null ? "Ad is not ready." : "Another ad is on screen.";
            log.Write(CloudLogLevel.Warning, "Ad not shown: " + placement + ": " + reason);
            dispatcher.Post(() =>
            {
                ShowFailed?.Invoke(placement, reason);
                if (placement != AdPlacement.Interstitial)
                {
                    RewardedOutcome?.Invoke(placement, false);
                }
            });
            return;
        }
        states[(int)placement] = AdState.Showing;
        CurrentAd = new ShowingAd(placement, clock.UtcNow, settings.CountdownSeconds);
        showDispatcher = dispatcher;
        dispatcher.Post(() => Opened?.Invoke(placement));
    }

    /// <summary>The card's Close button: allowed once the countdown is over; a rewarded ad then pays out.</summary>
    public bool Close()
    {
        var ad = CurrentAd;
        if (ad is null || !ad.CanClose(clock.UtcNow))
        {
            return false;
        }
        Finish(ad, rewarded: ad.IsRewarded);
        return true;
    }

    /// <summary>The card went away before its end (the app lost the screen): no reward.</summary>
    public void Abandon()
    {
        var ad = CurrentAd;
        if (ad is null)
        {
            return;
        }
        Finish(ad, rewarded: false);
    }

    private void Finish(ShowingAd ad, bool rewarded)
    {
        var dispatcher = showDispatcher ?? SerialDispatcher.ForCaller(log);
        CurrentAd = null;
        showDispatcher = null;
        // A shown ad is spent; the next show needs a new load.
        states[(int)ad.Placement] = AdState.None;
        dispatcher.Post(() =>
        {
            if (rewarded)
            {
                UserEarnedReward?.Invoke(ad.Placement);
            }
            if (ad.IsRewarded)
            {
                RewardedOutcome?.Invoke(ad.Placement, rewarded);
            }
            Closed?.Invoke(ad.Placement);
        });
    }
}
