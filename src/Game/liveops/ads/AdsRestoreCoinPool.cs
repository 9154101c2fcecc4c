/*
 * Offers coin-pool energy for an ad, limited by a stored count of uses left and a wait after each
 * use. UpdateComponent reads both from DataManager, sets the button, Watch and the count text, and
 * starts a countdown while a wait remains. ApplyReward adds the energy, then stores the lowered
 * count with the current moment, from which the next refresh derives the new wait.
 */
using System.Collections;
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Daily;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>Twenty coin-pool energy for a rewarded ad: five a day, five minutes apart, offered at 80 or less.</summary>
public sealed class AdsRestoreCoinPool : Ads
{
    public const int RestoreAmount = 20;
    public const int RestoreWaitSeconds = 300;

    public int _maxRestoreCount = 5;
    public int _restoreCount;
    public int _currentCooldown;
    public UIText? _countdownTMP;
    public UIText? _amountLeftTMP;
    public bool _onCountdown;
    private Coroutine? countdown;
    private CoinPool? _coinPool;
    private readonly CachedMoment lastRestore = new("Coin pool restore ad");
    /// <summary>
    /// Starts at -1, a count the store is not expected to hold, so the first refresh writes the
    /// text even when 0 uses are left.
    /// </summary>
    private int shownCount = -1;

    protected override void Awake()
    {
        base.Awake();
        _coinPool = Objects.FindObjectOfType<CoinPool>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CoinPoolUtility.OnCoinPoolChanged += HandleOnCoinPoolUpdated;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CoinPoolUtility.OnCoinPoolChanged -= HandleOnCoinPoolUpdated;
    }

    public override void ShowPanel()
    {
        reward = "+20 Coin Pool";
        base.ShowPanel();
    }

    public override void UpdateComponent()
    {
        _restoreCount = ReadCount(out int waitLeft);
        if (_restoreCount != shownCount && _amountLeftTMP is not null)
        {
            shownCount = _restoreCount;
            _amountLeftTMP.Text = _restoreCount.ToString(CultureInfo.InvariantCulture) + "/" + _maxRestoreCount.ToString(CultureInfo.InvariantCulture);
        }
        HandleOnCoinPoolUpdated(CoinPoolUtility.GetCurrentEnergy());
        if (_adsPanel?.ShowBtn is { } watch) watch.Interactable = waitLeft <= 0 && _restoreCount > 0;
        if (waitLeft > 0)
        {
            _currentCooldown = waitLeft;
            // One coroutine at a time: a running one picks up the value just written to
            // _currentCooldown, so each refresh also corrects its drift.
            if (!_onCountdown) countdown = StartCoroutine(WaitCountdown());
            return;
        }
        ShowCountTexts();
    }

    /// <summary>
    /// Reads the store rather than the fields, so the answer holds even before a refresh; AdsPanel
    /// asks it whenever it enables its buttons.
    /// </summary>
    public override bool CanWatch() => ReadCount(out int waitLeft) > 0 && waitLeft <= 0;

    public void HandleOnCoinPoolUpdated(int energy)
    {
        // The offer appears only when the whole refill fits: with a maximum of 100, energy 80
        // shows the button and 81 hides it.
        if (this.IsOnCurrentLoop()) _showPanelBtn?.GameObject.SetActive(energy <= CoinPoolData.GetMaxEnergy() - RestoreAmount && isAdsAvailable);
    }

    protected override void ApplyReward()
    {
        reward = "You restored 20 Coin Pool";
        CoinPoolRestore.Add(_coinPool, RestoreAmount);
        _coinPool?.ResetCooldown();
        // Taken from the stored count, not the field, and kept from falling below 0.
        _restoreCount = Math.Max(0, ReadCount(out _) - 1);
        DataManager.UpdateRestoreCoinAdsData(_restoreCount, StoredMoment.ToText(TimeManager.UtcNow));
        SaveManager.SaveData();
    }

    protected override void LoadAd(Action<bool> onLoaded) => Wrapper.LoadRestoreCoinPoolRewardedAds(onLoaded);

    protected override void ShowOwnAd(Action<bool> onOutcome) => Wrapper.ShowRestoreCoinpoolRewardedAds(onOutcome);

    // A restore moment that does not read counts as none: the offer is not held back by it.
    private int ReadCount(out int waitLeft)
    {
        DataManager.GetRestoreCoinAdsData(out int count, out string? time);
        // A restore 100 seconds ago leaves 300 - 100 = 200; once the wait is over the result is 0
        // or negative, which callers treat as ready.
        waitLeft = lastRestore.Read(time) is { } moment ? AdsManager.CalculateCooldown(moment, RestoreWaitSeconds) : 0;
        return count;
    }

    private IEnumerator WaitCountdown()
    {
        _onCountdown = true;
        _amountLeftTMP?.GameObject.SetActive(false);
        _countdownTMP?.GameObject.SetActive(true);
        var second = new WaitForSecondsRealtime(1f);
        while (_currentCooldown > 0)
        {
            // 125 seconds left shows as 00:02:05.
            if (_countdownTMP is not null) _countdownTMP.Text = TimeSpan.FromSeconds(_currentCooldown).ToString("c", CultureInfo.InvariantCulture);
            yield return second;
            _currentCooldown -= 1;
        }
        // Cleared before UpdateComponent, which can then start a new countdown if the stored
        // moment still leaves time, as when the ticks ran ahead of the clock.
        _onCountdown = false;
        countdown = null;
        ShowCountTexts();
        UpdateComponent();
    }

    private void ShowCountTexts()
    {
        _amountLeftTMP?.GameObject.SetActive(true);
        if (_countdownTMP is null) return;
        _countdownTMP.Text = string.Empty;
        _countdownTMP.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (countdown is not null) StopCoroutine(countdown);
    }
}
