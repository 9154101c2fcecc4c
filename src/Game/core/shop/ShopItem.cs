using System.Globalization;
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>An item the shop sells; after payment <see cref="AddItemToDatabase"/> grants it and records the transaction. Nothing saves here.</summary>
public abstract class ShopItem
{
    public string shopItemId = string.Empty;
    public string itemName = string.Empty;
    public string description = string.Empty;
    public List<Price> prices = new();
    public bool useTime;
    public string startTimeStamp = "04/04/2021 05:00:00 AM";
    public string endTimeStamp = "18/05/2022 11:59:00 PM";

    public virtual void AddItemToDatabase(string currency, int price)
    {
    }

    /// <summary>The transaction time: UTC now in the invariant general form, readable on any machine.</summary>
    protected static string TransactionTime() => TimeManager.UtcNow.ToString(CultureInfo.InvariantCulture);

    protected static void RecordTransaction(string productId, string currency, int price)
        => DataManager.AddProductTransaction(productId, TransactionTime(), currency, price);

    /// <summary>One price of an item: the currency, the amount charged and the discount shown.</summary>
    public readonly struct Price
    {
        public readonly ShopCurrency currency;
        public readonly int value;
        public readonly int discountPercentage;

        /// <summary>A price needs its currency: one looked up by name goes through <see cref="GameCurrency.TryGetPrice"/>.</summary>
        public Price(ShopCurrency currency, int value, int discountPercentage)
        {
            ArgumentNullException.ThrowIfNull(currency);
            this.currency = currency;
            this.value = value;
            this.discountPercentage = discountPercentage;
            Log.Info("Price : " + currency.currencyName + " " + value.ToString(CultureInfo.InvariantCulture) + " (" + discountPercentage.ToString(CultureInfo.InvariantCulture) + "%)");
        }
    }
}
