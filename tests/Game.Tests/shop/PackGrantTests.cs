/*
 * Grants real-money packs to a test player and checks the payouts, the refunds for owned items,
 * the save and the popup that follows. The constructor puts a store page and a popup manager on
 * one object, registers the popup templates and loads a small catalogue. Most tests hand a pack
 * straight to GrantPack with a transaction id, while two go through HandlePurchaseRequest and a
 * test store whose dialog has to be answered. Results are read back from the shared Player, Store
 * and DataManager state, so server data must be in place before a grant that depends on it.
 */
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Shop;

namespace Nettlerun.Game.Tests.Shop;

public sealed class PackGrantTests : ShopFixture
{
    private readonly IAPStorePage page;
    private readonly List<string> popups = new();

    public PackGrantTests()
    {
        var go = new GameObject("Store Page");
        page = go.AddComponent<IAPStorePage>();
        var manager = go.AddComponent<PopupNotificationManager>();
        foreach (var key in new[] { "Starter Reward", IAPStorePage.OrdinaryPackPopup })
            manager._notificationList.Add(new(key, new Template("Popups/" + key, p => p.AddComponent<PopupNotification>())));
        // The table in this popup says 999 for the phoenix, a figure that differs from the real
        // refund, so the message shows which of the two was used.
        manager._notificationList.Add(new("Starter Compensation", new Template("Popups/Compensation", p =>
        {
            var popup = p.AddComponent<SaleCompensationPopupNotification>();
            popup.CompensationTxt = p.AddComponent<Nettlerun.Engine.UI.UIText>();
            popup.CompensationsData.Add(new(null, "cos_zeraziz_phoenix", 999));
        })));
        // The sale is tied to its pack by the id "starter_sale". That link lets a grant pick
        // between the reward popup and the compensation popup, and lets the sale end for this
        // player once the pack is bought.
        page.IapSales.Add(new IAPStorePage.SaleData(null, "starter_sale", "01/01/2026 12:00:00 AM", "01/01/2027 12:00:00 AM", "Starter Reward", "Starter Compensation", "EVENT_IAP_STARTER_SALE"));
        // The phoenix is listed in two currencies so that the refund has to choose. The expected
        // totals use its 150 tickets and leave the 3000 coins out. No entry exists here for
        // "frame_gold".
        DataManager.SetServerData(new ServerData
        {
            ShopItemList = new()
            {
                new ShopItemsData { ShopItemId = "shop_cos_zeraziz_phoenix", ItemId = "cos_zeraziz_phoenix", Prices = new() { new PriceData { Currency = "Coin", Value = 3000 }, new PriceData { Currency = "StarTicket", Value = 150 } } },
            },
        });
    }

    private static StorePack Pack(string id, params PackPayout[] payouts) => new() { id = id, title = id, priceText = "$1", payouts = payouts.ToList() };

    private static PackPayout Item(string subtype, string id) => new() { type = PackPayout.PayoutType.Item, subtype = subtype, data = id };

    private static PackPayout Currency(string subtype, double quantity) => new() { type = PackPayout.PayoutType.Currency, subtype = subtype, quantity = quantity };

    /// <summary>
    /// Tests compare popup keys and not just a count, so opening the wrong kind of popup fails as
    /// well.
    /// </summary>
    private List<string> Shown() => Objects.FindObjectsOfType<PopupNotification>(true).Select(p => p.Key).ToList();

    [Fact]
    public void A_pack_pays_out_refunds_what_is_owned_and_is_saved_once()
    {
        Player.PurchasedCostumeList = new() { "cos_zeraziz_phoenix" };
        Player.PurchasedAvatarFrameList = new() { "frame_gold" };
        // Six payouts meet different fates: two items are already owned, the podium is new, the
        // coin amount has a fraction, the tickets are plain and "Hat" is a subtype that leaves no
        // trace in the results. Three transactions marked "IAPPayout" come out of the six.
        var pack = Pack("starter_sale", Item("Costume", "cos_zeraziz_phoenix"), Item("AvatarFrame", "frame_gold"), Item("Podium", "pillar_gold"),
            Currency("Coin", 500.9), Currency("StarTicket", 100), Item("Hat", "h"));

        page.GrantPack(pack, "TEST-1", "receipt");

        // 500.9 coins are cut down to 500. The tickets are 100 from the pack, 150 for the owned
        // phoenix at its listed ticket price and 100 for the owned frame, which has no listed
        // price.
        Assert.Equal((500, 100 + 150 + 100), (Player.Coin, Player.StarTicket));
        Assert.True(DataManager.CheckPurchasedPodium("pillar_gold"));
        // The whole pack goes out in a single write, so a stored save cannot hold half of its
        // payouts.
        Assert.Single(Store.Writes);
        Assert.Single(Player.IAPTransactionList!);
        Assert.Single(Store.Purchases);
        Assert.Equal(3, Player.ProductTransactionList!.Count(t => t.Currency == "IAPPayout"));
        Assert.False(DataManager.IsEligibleForSale("starter_sale"));
        // The popup names the tickets actually credited, not its own table's figure.
        var compensation = Objects.FindObjectOfType<SaleCompensationPopupNotification>(true)!;
        Assert.Equal("You have received new items.\nYou already have 2 of the items.\n(Converted to 250 Start Ticket)", compensation.CompensationTxt!.Text);
        // With duplicates in the pack, the compensation popup takes the place of "Starter Reward";
        // the two do not appear together.
        Assert.Equal(new[] { "Starter Compensation" }, Shown());
    }

    [Fact]
    public void The_season_boost_unlocks_the_pass_its_bonus_costume_and_its_levels()
    {
        var catalogue = RunningSeasonAndEvent(rewardCount: 10);
        // The bonus costume is set on the season at index 1, the one the boost unlocks, and this
        // must happen before the catalogue is handed to DataManager.
        catalogue.SeasonPass![1].SkinBonusId = "cos_vidir_carnival";
        DataManager.SetServerData(catalogue);
        var boost = new PackPayout { type = PackPayout.PayoutType.Other, subtype = "SeasonPassBoostUnlock", quantity = 20.7 };

        page.GrantPack(Pack(IAPStorePage.SeasonPassBoostPackId, boost), "TEST-3", "r");

        Assert.Contains(DataManager.CurrentSeasonPassId, Player.PurchasedSeasonPassList!);
        Assert.True(DataManager.CheckPurchasedCostume("cos_vidir_carnival"));
        // The boost is worth 20.7 levels but the season was built with 10 rewards, so the level
        // stops at 10.
        Assert.Equal(10, Player.SeasonPassPlayerLevel);
        Assert.Single(Store.Writes);
    }

    [Fact]
    public void The_same_transaction_is_never_granted_twice()
    {
        var pack = Pack("tickets_small", Currency("StarTicket", 60));
        page.GrantPack(pack, "TEST-1", "r");
        // The repeated transaction id is what stops the second grant: the balance stays at 60
        // instead of 120, and one transaction is on record.
        page.GrantPack(pack, "TEST-1", "r");
        Assert.Equal(60, Player.StarTicket);
        Assert.Single(Player.IAPTransactionList!);
    }

    [Fact]
    public void A_grant_whose_save_fails_shows_no_popup_until_a_retry_commits()
    {
        page.saveFailedLayout = new GameObject("Save Failed");
        page.saveFailedLayout.SetActive(false);
        Store.FailWrites = true;
        page.GrantPack(Pack("tickets_small", Currency("StarTicket", 60)), "TEST-2", "r");

        // The tickets are credited in memory even though the write failed. The popup is held back
        // and the save-failed layout is switched on in its place.
        Assert.Equal(60, Player.StarTicket);
        Assert.Empty(Shown());
        Assert.True(page.saveFailedLayout.ActiveSelf);

        Store.FailWrites = false;
        // Retrying repeats the save and not the grant, so the balance is still 60 afterwards. The
        // popup that was held back appears now that the write has gone through.
        page.OnRetrySaveBtnClick();
        Assert.Equal(60, Player.StarTicket);
        Assert.Single(Store.Writes);
        Assert.Equal(new[] { IAPStorePage.OrdinaryPackPopup }, Shown());
    }

    [Fact]
    public void A_pack_bought_through_the_test_store_is_granted_once_confirmed()
    {
        var board = new DialogBoard();
        var pack = Pack("coins_pack", Currency("Coin", 5000));
        page.store = new TestStore(new[] { new StoreProduct(pack.id, pack.title, pack.priceText) }, board);
        bool done = false;

        page.HandlePurchaseRequest(pack, () => done = true);
        // The request runs over several frames, so the host is stepped until the dialog is up.
        // Until it is answered, no coins are paid.
        Assert.True(Host.StepUntil(() => board.Current is not null, TimeSpan.FromSeconds(5)));
        Assert.Contains("no money moves", board.Current!.Message);
        Assert.Equal(0, Player.Coin);
        board.Answer(new DialogAnswer(true));

        // Waits for the callback and for the write, because the callback alone does not prove that
        // the grant was saved.
        Assert.True(Host.StepUntil(() => done && Store.Writes.Count > 0, TimeSpan.FromSeconds(5)));
        Assert.Equal(5000, Player.Coin);
        Assert.StartsWith("TEST-", Player.IAPTransactionList!.Single().TransactionId);
    }

    [Fact]
    public void A_cancelled_test_store_purchase_grants_nothing()
    {
        var board = new DialogBoard();
        var pack = Pack("coins_pack", Currency("Coin", 5000));
        page.store = new TestStore(new[] { new StoreProduct(pack.id, pack.title, pack.priceText) }, board);
        bool done = false;
        page.HandlePurchaseRequest(pack, () => done = true);
        Assert.True(Host.StepUntil(() => board.Current is not null, TimeSpan.FromSeconds(5)));
        board.Cancel();
        // The callback runs after a cancel too, so a caller waiting on it is released although
        // nothing was bought.
        Assert.True(Host.StepUntil(() => done, TimeSpan.FromSeconds(5)));
        Assert.Equal((0, 0), (Player.Coin, Store.Writes.Count));
    }

    [Fact]
    public void Tiles_list_ordinary_packs_cheapest_first_and_sale_packs_not_at_all()
    {
        // The icon provider is static and outlives the test, so it is cleared at the start and
        // again at the end.
        IAPIconProvider.Clear();
        page.UIProductTemplate = new Template("Store/Tile", go => go.AddComponent<IAPProduct>());
        page.ContentPanel = page.Transform;
        var packs = new List<StorePack> { Pack("coins"), Pack("tickets"), Pack("big_sale"), Pack("tickets_b") };
        (packs[0].price, packs[1].price, packs[2].price, packs[3].price) = (1.99m, 0.99m, 4.99m, 0.99m);
        // No icon is packaged for any of them: the tiles are still built.
        page.SetPacks(packs);
        Host.Step(10);
        // Two packs cost 0.99 and keep the order they were given in, then comes 1.99. "big_sale"
        // at 4.99 gets no tile.
        Assert.Equal(new[] { "tickets", "tickets_b", "coins" }, page.Tiles.Select(t => t.Model!.id));
        IAPIconProvider.Clear();
    }
}
