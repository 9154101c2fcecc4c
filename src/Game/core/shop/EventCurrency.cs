/*
 * Takes event prices from the player's balance: with 50 held, a price of 50 leaves 0, while 51
 * returns false and changes nothing. The purchase event is logged only after payment.
 */
namespace Nettlerun.Game.Core;

/// <summary>The current timed event's currency.</summary>
public sealed class EventCurrency : ShopCurrency
{
    public override bool CalculatePrice(int price)
    {
        if (RefusesPrice(price)) return false;
        int balance = DataManager.GetPlayerData().EventCurrency - price;
        if (balance < 0) return false;
        DataManager.SetEventCurrency(balance);
        GameAnalytics.LogEvent("EVENT_BUY_EVENT_SHOP_ITEM", "EVENT_ID", DataManager.GetCurrentEventID());
        return true;
    }

    public override void AddAmount(int amount) => DataManager.AddEventCurrency(amount);
}
