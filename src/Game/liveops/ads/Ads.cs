/*
 * Drives one rewarded-ad offer from loading to outcome through a few flags. Start wires the panels
 * and asks for an ad; ShowPanel opens the card and uses up the availability; ShowAd starts the ad,
 * whose callback only sets flags. FixedUpdate sees those flags and calls OnAdsClosed, which grants
 * the reward or deals with the layout. Subclasses supply the loading, showing, granting and
 * refreshing, and UpdateComponent must bear repeated calls, since it runs in each physics step
 * while an ad is available.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>
/// Base of the main menu's rewarded-ad offers: the card, the ad through the wrapper, and the outcome, which is
/// only noted when it arrives and applied in the next physics step on the loop's thread.
/// </summary>
public abstract class Ads : Behaviour
{
    public string _adsType = string.Empty;
    public AdsPanel? _adsPanel;
    public AdsNotif? _adsNotif;
    public GameObject? _waitPanel;
    public Button? _showPanelBtn;
    public string reward = string.Empty;
    protected AdsManager? _adsManager;
    public bool isRewardGet;
    public bool isAdsShow;
    public bool isAdsClose;
    public bool isAdsAvailable;

    protected static GAdMobAds Wrapper => GAdMobAds.Instance;

    protected override void Awake() => _adsManager = Objects.FindObjectOfType<AdsManager>(includeInactive: true);

    protected override void OnEnable() => Daily.DailyReset.OnDailyReset += OnDailyReset;

    protected override void OnDisable() => Daily.DailyReset.OnDailyReset -= OnDailyReset;

    private void OnDailyReset()
    {
        // The event is static and reaches each enabled offer, so one that is not on the current
        // loop must ignore it.
        if (this.IsOnCurrentLoop()) UpdateComponent();
    }

    protected override void Start()
    {
        _adsPanel?.InitComponent(this);
        _adsNotif?.InitComponent(this);
        _waitPanel?.SetActive(false);
        _showPanelBtn?.OnClick.AddListener(OnShowPanelBtnClick);
        UpdateComponent();
        LoadAd(OnAdsLoaded);
    }

    protected override void FixedUpdate()
    {
        // Both flags are needed: isAdsShow marks an ad started by ShowAd, isAdsClose its outcome.
        // OnAdsClosed clears both, so one outcome is applied once.
        if (isAdsShow && isAdsClose) OnAdsClosed();
        if (isAdsAvailable) UpdateComponent();
    }

    /// <summary>The menu button of the offer.</summary>
    protected virtual void OnShowPanelBtnClick() => ShowPanel();

    public virtual void ShowPanel()
    {
        _waitPanel?.SetActive(false);
        isAdsShow = false;
        if (!isAdsAvailable)
        {
            Log.Error("Ads is unavailable");
            return;
        }
        if (_adsManager is not null) _adsManager.CloseLayoutOnComplete = true;
        _adsPanel?.UpdateRewardDesc(reward);
        _adsPanel?.PlayAdsPanelAnim();
        isAdsAvailable = false;
    }

    public virtual void OnAdsLoaded(bool loaded)
    {
        // A failed load leaves the flag alone, so it does not withdraw an ad already reported as
        // loaded.
        if (loaded) isAdsAvailable = true;
    }

    public virtual void LoadRewardedAds()
    {
        _waitPanel?.SetActive(true);
        ShowPanel();
    }

    public virtual void ShowAd()
    {
        if (_adsManager is not null)
        {
            _adsManager.CloseLayoutOnComplete = false;
            _adsManager.TrackEvent(string.Empty, _adsType + "_YES");
        }
        _adsPanel?.PlayAdsPanelBackwardsAnim();
        // The flags are reset before the ad is asked for, so an outcome reported during that call
        // is not overwritten.
        isRewardGet = false;
        isAdsShow = true;
        isAdsClose = false;
        _waitPanel?.SetActive(true);
        ShowOwnAd(OnUserRewarded);
    }

    public virtual void OnUserRewarded(bool earned)
    {
        isRewardGet = earned;
        isAdsClose = true;
    }

    public virtual void OnAdsClosed()
    {
        // Granting comes first because it replaces reward with the text the notice shows below.
        if (isRewardGet) ApplyReward();
        isAdsClose = false;
        isAdsShow = false;
        if (isRewardGet)
        {
            _adsNotif?.UpdateRewardDesc(reward);
            _adsNotif?.PlayAdsNotifAnim();
        }
        else if (_adsManager is not null)
        {
            _adsManager.CloseLayoutOnComplete = true;
            // With no reward there is no notice; the layout is closed here only when the card is
            // absent or already hidden.
            if (_adsPanel is null || _adsPanel.IsHidden) _adsManager.ToggleLayout(false);
        }
        _waitPanel?.SetActive(false);
        UpdateComponent();
    }

    public void CloseAd() => _adsPanel?.PlayAdsPanelBackwardsAnim();

    /// <summary>Whether the card's Watch may be pressed now; offers with waits or counts narrow it.</summary>
    public virtual bool CanWatch() => true;

    public abstract void UpdateComponent();

    /// <summary>Grants the offer's reward and saves; sets <see cref="reward"/> to the notice's text.</summary>
    protected abstract void ApplyReward();

    protected abstract void LoadAd(Action<bool> onLoaded);

    protected abstract void ShowOwnAd(Action<bool> onOutcome);
}
