using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Daily;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>
/// The main menu's counted coin-pool ad: each reward refills the pool and uses one chance of the day. The count
/// lives in a local preference, which the daily reset sets back to 0.
/// </summary>
public sealed class AdsCoinPool : LimitedAds
{
    public int energyAmount = 20;
    private MainMenuManagerUI? _mainMenuManagerUI;
    private CoinPool? _coinPool;

    /// <summary>Raised when the used count changes, after the menu's chance text has been refreshed.</summary>
    public event Action<AdsCoinPool>? ChanceChanged;

    public MainMenuManagerUI? MainMenuManagerUI => _mainMenuManagerUI;

    protected override void Awake()
    {
        _mainMenuManagerUI = Objects.FindObjectOfType<MainMenuManagerUI>(includeInactive: true);
        _coinPool = Objects.FindObjectOfType<CoinPool>(includeInactive: true);
    }

    public override void LoadCurrentLimit()
    {
        if (PlayerPrefs.HasKey(PlayerPrefsKey.CoinPoolAdsChanceKey)) currentLimit = PlayerPrefs.GetInt(PlayerPrefsKey.CoinPoolAdsChanceKey);
    }

    public Task Initialize() => Task.CompletedTask;

    public void ShowAd() => _ = CoinPoolUtility.GetCurrentEnergy();

    public void OnUserRewarded(object? sender)
    {
        CoinPoolRestore.Add(_coinPool, energyAmount);
        currentLimit += 1;
        _mainMenuManagerUI?.UpdateAdsChance(this);
        Handlers.Raise(ChanceChanged, this);
        PlayerPrefs.SetInt(PlayerPrefsKey.CoinPoolAdsChanceKey, currentLimit);
    }
}
