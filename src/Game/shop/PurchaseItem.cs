using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>
/// The soft-currency purchase step on the confirm button. All or nothing: the price is paid and the item granted
/// in memory, the record is saved once, and <see cref="Success"/> is raised only after the store has committed
/// that save. A shortage, a refused price or an item off sale changes nothing and raises <see cref="Failed"/>; a
/// save that fails raises <see cref="SaveFailed"/>, keeps the paid and granted record for the next save, and never
/// grants twice.
/// </summary>
public class PurchaseItem : Behaviour
{
    public delegate void Purchase();

    /// <summary>The purchase has been paid, granted and committed by the store.</summary>
    public static event Purchase? Success;

    /// <summary>Nothing was bought: too little money, a refused price or an item not on sale.</summary>
    public static event Purchase? Failed;

    /// <summary>Paid and granted in memory, but the save did not commit; the next save writes it.</summary>
    public static event Purchase? SaveFailed;

    public ShopItem? item;
    public ShopCurrency? currency;
    public int value;

    /// <summary>A purchase is waiting for its save; a second one is refused until it ends.</summary>
    public bool IsBusy { get; private set; }

    public virtual void SetItem(ShopItem? shopItem) => item = shopItem;

    public virtual void SetCurrency(ShopCurrency? shopCurrency) => currency = shopCurrency;

    public virtual void SetPrice(int price) => value = price;

    /// <summary>Runs the purchase; <paramref name="onEnd"/> is called once it has succeeded, failed or been refused.</summary>
    public virtual void OnPurchaseItem(Action? onEnd = null)
    {
        if (IsBusy)
        {
            Log.Warning(">>> shop purchase refused: another is still saving");
            onEnd?.Invoke();
            return;
        }
        bool valid = CanBuy() && currency!.CalculatePrice(value);
        Log.Info(">>> shop event valid : " + (valid ? "True" : "False"));
        if (!valid)
        {
            OnPurchaseFailed();
            ShopManager.UpdateItemDisplay();
            onEnd?.Invoke();
            return;
        }
        item!.AddItemToDatabase(currency!.currencyName, value);
        ShopManager.UpdateItemDisplay();
        IsBusy = true;
        ShopSave.Commit(committed =>
        {
            IsBusy = false;
            if (committed) OnPurchaseSuccess();
            else OnPurchaseSaveFailed();
            onEnd?.Invoke();
        });
    }

    public virtual void OnPurchaseSuccess() => Success?.Invoke();

    public virtual void OnPurchaseFailed() => Failed?.Invoke();

    public virtual void OnPurchaseSaveFailed() => SaveFailed?.Invoke();

    // The price must be one the item is sold at now, in that currency: no other path may buy what is not for sale.
    private bool CanBuy()
    {
        if (item is null || currency is null) return false;
        if (value < 0 || !ShopRules.IsOnSale(item) || ShopRules.IsOwned(item)) return false;
        foreach (var price in item.prices)
            if (price.currency == currency && ShopRules.IsForSale(price) && ShopRules.Charged(price) == value) return true;
        return false;
    }
}
