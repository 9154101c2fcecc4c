/*
 * Switches the currency counters per screen and writes balances into their labels. Both Show
 * methods start from HideAllCurrency, so the screens can follow each other in any order, while
 * SetBalances changes text only and leaves visibility alone.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Menu;

/// <summary>The currency counters: which show on the menu and which on the shop, and their balances.</summary>
public sealed class CurrencyManagerUI : Behaviour
{
    public GameObject? _ticket;
    public GameObject? _coin;
    public GameObject? _coinPool;
    public GameObject? _blizzardToken;
    public UIText? ticketText;
    public UIText? coinText;

    public void HideAllCurrency()
    {
        _ticket?.SetActive(false);
        _coin?.SetActive(false);
        _coinPool?.SetActive(false);
        _blizzardToken?.SetActive(false);
    }

    public void ShowOnMainMenu()
    {
        // Without this the token counter switched on by ShowOnShop would stay visible here.
        HideAllCurrency();
        _ticket?.SetActive(true);
        _coin?.SetActive(true);
        _coinPool?.SetActive(true);
    }

    public void ShowOnShop()
    {
        HideAllCurrency();
        _ticket?.SetActive(true);
        _coin?.SetActive(true);
        _blizzardToken?.SetActive(true);
    }

    public void SetBalances(int tickets, int coins)
    {
        Log.Info("Star: " + tickets + ", Coin: " + coins);
        // The invariant culture fixes the grouping, so 12500 reads 12,500 whatever the device's
        // language; an unassigned label is skipped.
        if (ticketText is not null) ticketText.Text = tickets.ToString("N0", CultureInfo.InvariantCulture);
        if (coinText is not null) coinText.Text = coins.ToString("N0", CultureInfo.InvariantCulture);
    }
}
