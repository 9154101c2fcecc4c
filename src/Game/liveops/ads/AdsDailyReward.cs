/*
 * Offers star tickets for a watched ad while the stored claimed flag is off. UpdateComponent shows
 * the button from that flag and the ad's availability, and ApplyReward credits the tickets, sets
 * the flag and saves.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>Star tickets for a rewarded ad, once a day.</summary>
public sealed class AdsDailyReward : Ads
{
    public int _ticketAmount = 10;

    private string Amount => _ticketAmount.ToString(CultureInfo.InvariantCulture);

    public override void ShowPanel()
    {
        reward = Amount;
        base.ShowPanel();
    }

    public override void UpdateComponent()
    {
        DataManager.GetDailyRewardAdsData(out bool claimed);
        _showPanelBtn?.GameObject.SetActive(!claimed && isAdsAvailable);
    }

    protected override void ApplyReward()
    {
        reward = Amount;
        DataManager.AddStarTicket(_ticketAmount);
        // The flag is set before SaveData, so the same save carries both the tickets and the
        // claim.
        DataManager.UpdateDailyRewardAdsData(true);
        SaveManager.SaveData();
        Objects.FindObjectOfType<MainMenuManagerUI>(includeInactive: true)?.UpdatePlayerCurrency();
    }

    protected override void LoadAd(Action<bool> onLoaded) => Wrapper.LoadDailyRewardedAds(onLoaded);

    protected override void ShowOwnAd(Action<bool> onOutcome) => Wrapper.ShowDailyRewardedAds(onOutcome);
}
