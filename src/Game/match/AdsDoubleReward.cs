/*
 * Settles one results-screen choice: OfferAd opens the panel, and the player's answer arrives
 * through ShowAd or CloseAd. ShowAd hands over to the ad service, whose RewardedOutcome and
 * ShowFailed events lead back to OnUserRewarded, where the coins are multiplied if the ad was
 * watched. CloseAd settles without an ad. Both ways set answered, which makes OnUserRewarded
 * ignore a later outcome, and both allow the currency animation before saving. The events are
 * subscribed in OnEnable, so ads has to be set by then for an outcome to arrive.
 */
using System.Globalization;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Ads;

namespace Nettlerun.Game.Match;

/// <summary>
/// The results screen's offer to double the match coins by watching a rewarded ad. Watching to the end credits
/// the doubled coins, declining or leaving early the normal ones; either way the reward is credited once.
/// </summary>
public sealed class AdsDoubleReward : LimitedAds
{
    public const AdPlacement Placement = AdPlacement.DoubleMatchCoins;

    public int multiplier = 2;
    public AdService? ads;
    public GameObject? adCard;
    public UIText? adCountdown;
    public Button? adCloseBtn;
    private LevelRankManager? levelRankManager;
    private LevelRankManagerUI? levelRankManagerUI;
    private MatchReward? matchReward;
    /// <summary>
    /// The countdown value last drawn; -1 means none has been drawn yet.
    /// </summary>
    private int shownSeconds = -1;
    private bool answered;

    protected override void Awake()
    {
        levelRankManager = Objects.FindObjectOfType<LevelRankManager>(includeInactive: true);
        levelRankManagerUI = Objects.FindObjectOfType<LevelRankManagerUI>(includeInactive: true);
        matchReward = Objects.FindObjectOfType<MatchReward>(includeInactive: true);
        LoadCurrentLimit();
    }

    public override void LoadCurrentLimit()
    {
        // With no saved value, currentLimit keeps the one it already has.
        if (!PlayerPrefs.HasKey(PlayerPrefsKey.DoubleRewardChanceKey)) return;
        currentLimit = PlayerPrefs.GetInt(PlayerPrefsKey.DoubleRewardChanceKey);
        Log.Info("ads current limit: " + currentLimit.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnEnable()
    {
        if (ads is null) return;
        ads.RewardedOutcome += OnRewardedOutcome;
        ads.ShowFailed += OnShowFailed;
    }

    protected override void OnDisable()
    {
        if (ads is null) return;
        ads.RewardedOutcome -= OnRewardedOutcome;
        ads.ShowFailed -= OnShowFailed;
        // Leaving with the card up counts as not watched.
        if (ads.CurrentAd is { Placement: Placement }) ads.Abandon();
    }

    protected override void Start()
    {
        ads?.Load(Placement);
        adCloseBtn?.OnClick.AddListener(CloseAdCard);
    }

    protected override void Update()
    {
        var ad = ads?.CurrentAd;
        // A null ad fails the pattern too, so the card is hidden when no ad runs. The pattern
        // compiles only while Placement is a constant.
        adCard?.SetActive(ad is { Placement: Placement });
        if (ad is not { Placement: Placement }) return;
        int left = ad.SecondsLeft(TimeManager.UtcNow);
        // Redraws only when the whole second changes: at 3 the label reads "3" and the button is
        // off, at 0 it reads "Close" and the button works.
        if (left == shownSeconds) return;
        shownSeconds = left;
        if (adCountdown is not null) adCountdown.Text = left > 0 ? left.ToString(CultureInfo.InvariantCulture) : "Close";
        if (adCloseBtn is not null) adCloseBtn.Interactable = left == 0;
    }

    /// <summary>Opens the offer with the doubled amount; nothing when there is no reward to double.</summary>
    public void OfferAd()
    {
        // A missing match reward counts as 0 coins, so the panel stays shut.
        int coins = matchReward?.GetCoinReward() ?? 0;
        if (coins <= 0 || levelRankManagerUI is null) return;
        levelRankManagerUI.UpdateAdsCalculationReward(coins, multiplier);
        levelRankManagerUI.PlayAdsPanelAnim();
    }

    public void ShowAd()
    {
        GameAnalytics.LogEvent("EVENT_DOUBLE_REWARD_ADS_YES");
        levelRankManagerUI?.PlayAdsPanelBackwardsAnim();
        if (ads is null || !ads.CanShow(Placement))
        {
            // With no ad to show, no outcome event would follow, so the normal coins are settled
            // here.
            OnUserRewarded(false);
            return;
        }
        ads.Show(Placement);
    }

    public void CloseAd()
    {
        GameAnalytics.LogEvent("EVENT_DOUBLE_REWARD_ADS_NO");
        levelRankManagerUI?.PlayAdsPanelBackwardsAnim();
        answered = true;
        LevelRankManager.CanPlayCurrencyAnim = true;
        levelRankManager?.SavePlayerRewardData();
    }

    public void CloseAdCard() => ads?.Close();

    public void OnUserRewarded(bool rewarded)
    {
        // The service can report more than once; only the first answer may change the coins, or
        // they would be multiplied again.
        if (answered) return;
        answered = true;
        int coins = matchReward?.GetCoinReward() ?? 0;
        if (rewarded)
        {
            // With 50 coins and a multiplier of 2, 100 is stored in the match reward, saved and
            // shown. Unwatched, 50 is saved and the match reward stays untouched.
            coins *= multiplier;
            matchReward?.SetCoinReward(coins);
        }
        LevelRankManager.CanPlayCurrencyAnim = true;
        levelRankManager?.SavePlayerRewardData(coins);
        levelRankManagerUI?.UpdateAdsNotifDescription(rewarded, coins);
    }

    public bool CanShowAds() => false;

    private void OnRewardedOutcome(AdPlacement placement, bool rewarded)
    {
        if (placement == Placement) OnUserRewarded(rewarded);
    }

    private void OnShowFailed(AdPlacement placement, string reason)
    {
        if (placement != Placement) return;
        Log.Warning("Double reward ad not shown: " + reason);
        OnUserRewarded(false);
    }
}
