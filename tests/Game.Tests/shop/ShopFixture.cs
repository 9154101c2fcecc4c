/*
 * Sets up the state that shop tests share and takes it down again. The constructor makes the
 * headless runtime current, fills the currency list, subscribes counters to the purchase events
 * and resets costume data; OnDispose removes the listeners. Helpers build items with matching ids,
 * and Buy runs a purchase from setup to its end callback.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Shop;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Shop;

/// <summary>A headless runtime over the fake store, with the shop's currencies and a few items, and the purchase events counted.</summary>
public abstract class ShopFixture : StoreTestBase
{
    internal readonly HeadlessHost Host = new();
    internal readonly Coin Coins = new();
    internal readonly StarTicket Tickets = new();
    internal readonly EventCurrency Lanterns = new() { currencyName = "RamadanLantern" };
    internal readonly GameCurrency Currencies = new();
    internal int Successes, Failures, SaveFailures;

    protected ShopFixture()
    {
        // GameObjects are created without naming a runtime, so one has to be current before a test
        // or helper makes its first object.
        Host.Runtime.MakeCurrent();
        Currencies.shopCurrencies.AddRange(new ShopCurrency[] { Coins, Tickets, Lanterns });
        // These events are static and outlive the fixture. Named methods are used so that
        // OnDispose can remove the same handlers; left in place, they would keep reacting to
        // purchases made by later tests.
        PurchaseItem.Success += OnSuccess;
        PurchaseItem.Failed += OnFailure;
        PurchaseItem.SaveFailed += OnSaveFailure;
        ShopManager.ClearItemDisplayUpdateListener();
        // The storage is a shared instance, so its list is replaced to keep costumes from another
        // test out of this one.
        CostumeStorage.Instance.costumeCollectionList = new();
        Player.SelectedCostumeList = new() { new SelectedCostume("Dizer", "cos_dizer_default"), new SelectedCostume("Rivod", "cos_rivod_default") };
    }

    private void OnSuccess() => Successes++;

    private void OnFailure() => Failures++;

    private void OnSaveFailure() => SaveFailures++;

    protected override void OnDispose()
    {
        PurchaseItem.Success -= OnSuccess;
        PurchaseItem.Failed -= OnFailure;
        PurchaseItem.SaveFailed -= OnSaveFailure;
        ShopManager.ClearItemDisplayUpdateListener();
    }

    /// <summary>
    /// The shop id is the costume id with "shop_" in front. Ownership checks use the bare id, so
    /// tests must not mix up the two.
    /// </summary>
    internal static CostumeItem Costume(string id, string grade = "Rare", params ShopItem.Price[] prices)
    {
        var item = new CostumeItem { shopItemId = "shop_" + id, itemName = id, costume = new Costume { costumeId = id }, itemGrade = new ItemGrade { itemGrade = grade } };
        item.prices.AddRange(prices);
        return item;
    }

    internal static PillarItem Podium(string id, params ShopItem.Price[] prices)
    {
        var item = new PillarItem { shopItemId = "shop_" + id, itemName = id, pillar = new Pillar { pillarId = id } };
        item.prices.AddRange(prices);
        return item;
    }

    internal static ShopItem.Price Price(ShopCurrency currency, int value, int discount = 0) => new(currency, value, discount);

    internal PurchaseItem NewPurchase() => new GameObject("Confirm Button").AddComponent<PurchaseItem>();

    /// <summary>Runs a purchase as the confirm button does and reports whether it ended.</summary>
    internal static bool Buy(PurchaseItem step, ShopItem item, ShopCurrency currency, int value)
    {
        // Item, currency and price have to be set before OnPurchaseItem, which takes only the
        // callback. The price is passed separately from the item's own list, so a test can offer
        // one that is not listed.
        step.SetItem(item);
        step.SetCurrency(currency);
        step.SetPrice(value);
        bool ended = false;
        step.OnPurchaseItem(() => ended = true);
        // The flag is read right after the call without stepping the host, so false means that the
        // purchase is still waiting, for example on a held write.
        return ended;
    }
}
