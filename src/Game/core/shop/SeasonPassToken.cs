/*
 * Takes season prices from the player's token balance: 30 tokens cover a price of 30 and leave 0,
 * while 31 returns false with nothing changed or logged. Analytics runs only after payment.
 */
namespace Nettlerun.Game.Core;

/// <summary>The current season's token.</summary>
public sealed class SeasonPassToken : ShopCurrency
{
    public override bool CalculatePrice(int price)
    {
        if (RefusesPrice(price)) return false;
        int balance = DataManager.GetPlayerData().SeasonPassToken - price;
        if (balance < 0) return false;
        DataManager.SetSeasonPassToken(balance);
        GameAnalytics.LogEvent("EVENT_BUY_ITEM_SEASONPASS_TOKEN", "SEASONPASS_ID", DataManager.GetCurrentSeasonPassID());
        return true;
    }

    public override void AddAmount(int amount) => DataManager.AddSeasonPassToken(amount);
}
