/*
 * Runs the offer's cycle of ready, buff hour and wait from a saved pair of active flag and moment.
 * UpdateComponent turns that record into button, image and remaining seconds, and starts the
 * countdown coroutine when time is left. The coroutine lowers _currentCooldown, and at zero
 * OnCountdownEnd writes the next state and refreshes again. AppFlags.BuffDoubleRewardActive
 * mirrors the record and tells the coroutine's helpers whether the hour or the wait is being
 * counted, so it must change together with the record.
 */
using System.Collections;
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>
/// Double coins and experience for an hour for a rewarded ad, offered again two hours after the buff ends.
/// Stored as (false, none) ready, (true, start) running, (false, wait start) waiting.
/// </summary>
public sealed class AdsBuffDoubleReward : Ads
{
    public const int BuffSeconds = 3600;
    public const int WaitSeconds = 7200;

    public int _currentCooldown;
    public UIText? _countdownTMP;
    public UIImage? _countdownIMG;
    public GameObject? _buffActivePanel;
    public bool _onCountdown;
    private Coroutine? countdown;
    private readonly CachedMoment chargeTime = new("Double reward buff");

    public override void ShowPanel()
    {
        reward = "Activate double reward buff";
        base.ShowPanel();
    }

    protected override void OnShowPanelBtnClick() => LoadRewardedAds();

    public override void LoadRewardedAds()
    {
        // While the buff runs the button stays pressable, but a press only opens the notice that
        // it is active; no second ad is offered.
        if (AppFlags.BuffDoubleRewardActive && _currentCooldown > 0)
        {
            _buffActivePanel?.SetActive(true);
            return;
        }
        base.LoadRewardedAds();
    }

    public override void UpdateComponent()
    {
        DataManager.GetBuffDoubleRewardAdsData(out bool active, out string? time);
        AppFlags.BuffDoubleRewardActive = active;
        if (_countdownTMP is not null) _countdownTMP.Color = active ? Color.White : new Color(1f, 0f, 0f, 1f);
        var moment = chargeTime.Read(time);
        // A record without a readable moment skips the countdown and is treated as having no time
        // left.
        if (moment is { } start)
        {
            int left = AdsManager.CalculateCooldown(start, active ? BuffSeconds : WaitSeconds);
            if (left > 0)
            {
                _currentCooldown = left;
                if (_showPanelBtn is not null)
                {
                    _showPanelBtn.GameObject.SetActive(true);
                    _showPanelBtn.Interactable = active;
                }
                _countdownIMG?.GameObject.SetActive(!active);
                // Only one coroutine may count. One already running goes on from the
                // _currentCooldown just set, which also corrects any drift against the stored
                // moment.
                if (!_onCountdown) countdown = StartCoroutine(Countdown());
                return;
            }
        }
        _currentCooldown = 0;
        if (!active)
        {
            if (_showPanelBtn is not null)
            {
                // A ready offer stays hidden until an ad has loaded; the base's refresh in
                // FixedUpdate then brings the button up.
                _showPanelBtn.GameObject.SetActive(isAdsAvailable);
                _showPanelBtn.Interactable = true;
            }
            _countdownTMP?.GameObject.SetActive(false);
            _countdownIMG?.GameObject.SetActive(false);
            return;
        }
        // The hour ran out while nothing counted it: the wait is reckoned from the buff's start.
        AppFlags.BuffDoubleRewardActive = false;
        DataManager.UpdateBuffDoubleRewardAdsData(false, moment is { } began ? StoredMoment.ToText(began.AddSeconds(WaitSeconds)) : null);
        SaveManager.SaveData();
        // The second pass reads the record just written as inactive, so it ends in the wait or the
        // ready state and does not recurse again.
        UpdateComponent();
    }

    protected override void ApplyReward()
    {
        reward = "Double reward buff activated";
        AppFlags.BuffDoubleRewardActive = true;
        // Only the record is written here; the UpdateComponent call that ends OnAdsClosed starts
        // the countdown from it.
        DataManager.UpdateBuffDoubleRewardAdsData(true, StoredMoment.ToText(TimeManager.UtcNow));
        SaveManager.SaveData();
    }

    protected override void LoadAd(Action<bool> onLoaded) => Wrapper.LoadDoubleRewardBuffRewardedAds(onLoaded);

    protected override void ShowOwnAd(Action<bool> onOutcome) => Wrapper.ShowDoubleRewardBuffRewardedAds(onOutcome);

    private IEnumerator Countdown()
    {
        _onCountdown = true;
        _countdownTMP?.GameObject.SetActive(true);
        var second = new WaitForSecondsRealtime(1f);
        while (true)
        {
            // Shown before the first wait, so the starting value appears at once. From 2 the text
            // runs 2, 1, and the loop ends at 0 without showing it.
            ShowCountdown();
            yield return second;
            _currentCooldown -= 1;
            if (_currentCooldown <= 0) break;
        }
        // Both fields are cleared before OnCountdownEnd, because its refresh may start the wait's
        // coroutine: a set flag would block that, and clearing later would lose the new handle.
        _onCountdown = false;
        countdown = null;
        OnCountdownEnd();
    }

    private void ShowCountdown()
    {
        if (_countdownTMP is not null) _countdownTMP.Text = TimeSpan.FromSeconds(_currentCooldown).ToString("c", CultureInfo.InvariantCulture);
        if (_countdownIMG is null || AppFlags.BuffDoubleRewardActive) return;
        // The cast keeps the division from truncating to zero: 1800 seconds left of 7200 fill 0.25
        // of the image.
        _countdownIMG.FillAmount = (float)_currentCooldown / WaitSeconds;
        _countdownIMG.GameObject.SetActive(_currentCooldown > 0);
    }

    private void OnCountdownEnd()
    {
        if (_countdownTMP is not null)
        {
            _countdownTMP.Text = string.Empty;
            _countdownTMP.GameObject.SetActive(false);
        }
        // Counted to its end, the hour starts the wait now; a wait counted to its end makes the offer ready.
        bool hourEnded = AppFlags.BuffDoubleRewardActive;
        AppFlags.BuffDoubleRewardActive = false;
        // An hour counted out at 11:00 stores (false, 11:00) and so begins the wait; a wait
        // counted out stores (false, null), which is ready.
        DataManager.UpdateBuffDoubleRewardAdsData(false, hourEnded ? StoredMoment.ToText(TimeManager.UtcNow) : null);
        SaveManager.SaveData();
        UpdateComponent();
    }

    protected override void OnDestroy()
    {
        if (countdown is not null) StopCoroutine(countdown);
    }
}
