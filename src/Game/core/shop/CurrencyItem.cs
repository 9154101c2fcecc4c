using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>An amount of a currency for sale.</summary>
public sealed class CurrencyItem : ShopItem
{
    public ShopCurrency? shopCurrency;
    public int amount;
    public Sprite? itemImg;

    /// <summary>Grants the amount in whichever currency is sold (not only coins), then records the transaction.</summary>
    public override void AddItemToDatabase(string currency, int price)
    {
        if (shopCurrency is null)
        {
            Log.Warning("Currency item " + shopItemId + " sells no currency; nothing granted.");
            return;
        }
        shopCurrency.AddAmount(amount);
        RecordTransaction(shopCurrency.currencyName, currency, price);
        GameAnalytics.LogEvent("EVENT_BUY_ITEM", "ITEM_NAME", shopItemId);
    }
}
