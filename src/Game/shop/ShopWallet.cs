/*
 * Copies four balances from the player record onto text labels. Enabling subscribes to three
 * static events and disabling drops the same three, so the two lists must stay matched. Each
 * trigger ends in Refresh, which rereads the record, so no balance is kept here.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>The shop screens' balances: coins, star tickets, season tokens and event currency, redrawn after every purchase or grant.</summary>
public sealed class ShopWallet : Behaviour
{
    public UIText? coinText;
    public UIText? ticketText;
    public UIText? tokenText;
    public UIText? eventText;

    protected override void OnEnable()
    {
        ShopManager.OnItemDisplayUpdated += Refresh;
        PurchaseItem.Success += Refresh;
        IAPStorePage.PackGranted += OnPackGranted;
        Refresh();
    }

    protected override void OnDisable()
    {
        ShopManager.OnItemDisplayUpdated -= Refresh;
        PurchaseItem.Success -= Refresh;
        IAPStorePage.PackGranted -= OnPackGranted;
    }

    protected override void Start() => Refresh();

    private void OnPackGranted(StorePack pack) => Refresh();

    public void Refresh()
    {
        var record = DataManager.GetPlayerData();
        Set(coinText, record.Coin);
        Set(ticketText, record.StarTicket);
        Set(tokenText, record.SeasonPassToken);
        Set(eventText, record.EventCurrency);
    }

    private static void Set(UIText? label, int value)
    {
        // Invariant grouping with no decimals, so 12500 reads "12,500" whatever the device's
        // language; an unassigned label is skipped.
        if (label is not null) label.Text = value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
