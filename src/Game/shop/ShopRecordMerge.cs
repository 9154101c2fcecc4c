using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>
/// Merges a downloaded shop record into the item a tile shows: the name, window, description and prices
/// (a price in a currency no asset bears is dropped). The item is shared, so the pane and the buy flow see the
/// merged values too; nothing is saved.
/// </summary>
public static class ShopRecordMerge
{
    /// <summary>What the merge says about the tile's visibility: left alone, shown, or hidden.</summary>
    public enum Visibility
    {
        Unchanged,
        Shown,
        Hidden,
    }

    /// <summary>Applies the record when its category is the tile's; returns the visibility rule's verdict.</summary>
    public static Visibility Merge(ShopItem item, ShopItemsData record, ShopItemType kind, GameCurrency? currencies)
    {
        if (record.ItemCategory != kind.ToString()) return Visibility.Unchanged;
        CopyDetails(item, record);
        item.prices = Prices(record, currencies);

        var first = record.Prices is { Count: > 0 } list ? list[0] : null;
        if (first is not null && first.Value == -1) return ShopRules.IsOwned(item) ? Visibility.Shown : Visibility.Hidden;
        if (kind != ShopItemType.Currency && IsSeasonRecord(record) && DataManager.IsSeasonPassExpired())
            return ShopRules.IsOwned(item) ? Visibility.Shown : Visibility.Hidden;
        return Visibility.Unchanged;
    }

    public static void CopyDetails(ShopItem item, ShopItemsData record)
    {
        item.itemName = record.ItemName ?? item.itemName;
        item.startTimeStamp = record.StartTimeStamp ?? item.startTimeStamp;
        item.endTimeStamp = record.EndTimeStamp ?? item.endTimeStamp;
        item.description = record.Description ?? item.description;
        item.useTime = record.UseTime;
    }

    /// <summary>The record's prices in record order, each matched to every currency asset of that name.</summary>
    public static List<ShopItem.Price> Prices(ShopItemsData record, GameCurrency? currencies)
    {
        var prices = new List<ShopItem.Price>();
        if (record.Prices is null || currencies is null) return prices;
        foreach (var price in record.Prices)
        {
            if (price is null) continue;
            foreach (var currency in currencies.shopCurrencies)
                if (currency.currencyName == price.Currency) prices.Add(new ShopItem.Price(currency, price.Value, price.Discount));
        }
        return prices;
    }

    private static bool IsSeasonRecord(ShopItemsData record)
    {
        if (record.Prices is null) return false;
        var token = DataManager.GetCurrentSeasonTokenName();
        foreach (var price in record.Prices)
        {
            if (price is null) continue;
            if (price.Currency == ShopRules.SeasonPassCurrency || (!string.IsNullOrEmpty(token) && price.Currency == token)) return true;
        }
        return false;
    }
}
