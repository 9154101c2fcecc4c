using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>
/// The main menu's coin pool: credits the time since the pool was last saved, runs the refill countdown once a
/// real second while the menu is open, and writes the countdown and the moment on every way out of the menu.
/// </summary>
public sealed class CoinPool : Behaviour
{
    private static CoinPool? live;

    /// <summary>The countdown text; the menu screen has none of its own yet.</summary>
    public UIText? energyCooldown;

    public int _currentEnergy;
    public DateTime _currentDatetime;
    public DateTime _lastDatetime;
    public float _currentCooldown;
    public bool _isRecharge;
    private Coroutine? recharge;
    private MainMenuManagerUI? _mainMenuManagerUI;
    private bool initialized;
    private bool exitWritten;

    /// <summary>The start-up has credited the time away; from then on leaving writes the state.</summary>
    public bool IsInitialized => initialized;

    protected override void Awake() => _mainMenuManagerUI = Objects.FindObjectOfType<MainMenuManagerUI>(includeInactive: true);

    protected override void OnEnable()
    {
        live = this;
        exitWritten = false;
    }

    protected override void Start() => Initialization();

    protected override void OnDisable()
    {
        WriteExitMoment();
        if (live == this) live = null;
    }

    /// <summary>The app is closing with the menu open: the window's close is a way out of the menu too.</summary>
    public static void OnAppQuit() => live?.WriteExitMoment();

    public async void Initialization()
    {
        try
        {
            ResetCooldown();
            await Task.WhenAll(TimeManager.GetDatetime(SetDateTime), LoadEnergyData());
            if (!this.IsAlive()) return;
            int max = CoinPoolData.GetMaxEnergy();
            if (_lastDatetime == DateTime.MinValue)
            {
                _currentEnergy = max;
                ShowEnergy();
                ClearCountdown();
                CoinPoolUtility.AddEnergy(_currentEnergy);
            }
            else if (_currentEnergy < max)
            {
                double passed = CoinPoolUtility.GetPassedSeconds(_lastDatetime, _currentDatetime);
                _currentCooldown = CoinPoolUtility.CalculateCooldownAfterExit(passed);
                int credit = CoinPoolUtility.CalculateEnergyAfterExit(passed);
                if (_currentEnergy + credit < max)
                {
                    _currentEnergy += credit;
                }
                else
                {
                    _currentEnergy = max;
                    ClearCountdown();
                }
                CoinPoolUtility.AddEnergy(credit);
                ShowEnergy();
                RechargeEnergy();
            }
            else
            {
                ShowEnergy();
                ClearCountdown();
            }
            initialized = true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    public async Task LoadEnergyData()
    {
        _currentEnergy = CoinPoolUtility.GetCurrentEnergy();
        _lastDatetime = CoinPoolUtility.GetLastDatetime();
        await Task.Yield();
    }

    public void RechargeEnergy()
    {
        if (_isRecharge) return;
        recharge = StartCoroutine(Recharge());
    }

    public void ResetCooldown() => _currentCooldown = CoinPoolData.GetCooldown();

    public void StopRecharge()
    {
        if (recharge is not null) StopCoroutine(recharge);
        recharge = null;
        _isRecharge = false;
    }

    public void SetCurrentEnergy(int value) => _currentEnergy = value;

    public void SetDateTime(DateTime value) => _currentDatetime = value;

    /// <summary>The menu's texts follow the stored energy (an ad restored it).</summary>
    public void ShowEnergy() => _mainMenuManagerUI?.UpdateEnergy(_currentEnergy);

    public void ClearCountdown()
    {
        if (energyCooldown is not null) energyCooldown.Text = string.Empty;
    }

    private IEnumerator Recharge()
    {
        _mainMenuManagerUI ??= Objects.FindObjectOfType<MainMenuManagerUI>(includeInactive: true);
        var second = new WaitForSecondsRealtime(1f);
        int max = CoinPoolData.GetMaxEnergy();
        while (_currentEnergy < max)
        {
            _isRecharge = true;
            ShowCountdown();
            yield return second;
            if (_currentCooldown > 1)
            {
                _currentCooldown -= 1;
                continue;
            }
            int add = CoinPoolData.GetEnergyToAdd();
            if (_currentEnergy + add < max)
            {
                _currentEnergy += add;
                CoinPoolUtility.AddEnergy(add);
                _currentCooldown = CoinPoolData.GetCooldown();
                ShowEnergy();
            }
            else
            {
                _currentEnergy = max;
                CoinPoolUtility.AddEnergy(max);
                ShowEnergy();
                ClearCountdown();
                _isRecharge = false;
            }
        }
        _isRecharge = false;
        recharge = null;
    }

    private void ShowCountdown()
    {
        if (energyCooldown is not null) energyCooldown.Text = TimeSpan.FromSeconds(_currentCooldown).ToString("c", System.Globalization.CultureInfo.InvariantCulture);
    }

    // Once per visit, and only after the start-up credited the time away: an earlier write would drop that time.
    private void WriteExitMoment()
    {
        if (!initialized || exitWritten) return;
        exitWritten = true;
        CoinPoolUtility.SaveLastCooldown(_currentCooldown);
        CoinPoolUtility.SaveLastDatetime(TimeManager.UtcNow);
    }
}
