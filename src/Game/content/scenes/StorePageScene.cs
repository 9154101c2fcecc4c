/*
 * Assembles the store page's interface in code and wires it to an IAPStorePage, which takes the
 * purchase requests. Build loads the packs and sales, lays out the canvas, then gives the page its
 * tile template, sale buttons, save-failed card and loading overlay. Icons are registered and
 * popups listed before the packs are handed over, and the page's setup calls come last. Clicks
 * lead back to components: a tile calls its own Purchase, while a sale button finds its pack by id
 * and asks the page to buy it. The overlay, save-failed card and test store dialog start hidden.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Shop;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Store Page": the product packs as tiles, cheapest first, bought through the test store (its dialog says no
/// money moves); the sale's button while its window is open; reward popups once a grant is saved.
/// </summary>
public static class StorePageScene
{
    public const string Name = "Store Page";

    private static readonly Color Ink = MenuArt.Ink;
    private static readonly Color Violet = Color.FromBytes(131, 56, 236);
    /// <summary>
    /// Indexed by a pack's place in the authored list, starting again after the last entry, so
    /// reordering either list recolours the drawn icons.
    /// </summary>
    private static readonly Color[] PackColours =
    {
        MenuArt.ChestColour, MenuArt.StealColour, Violet, MenuArt.BombColour, MenuArt.Leaf, Color.FromBytes(236, 72, 153),
    };

    public static void Build(Scene scene)
    {
        var data = StorePagePacks.Load();
        var content = ShopCatalogue.Content;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UIFactory.Canvas("Store Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = MenuArt.Background();
        background.RectTransform.Stretch();
        background.RaycastTarget = false;
        ShopScene.Header(canvas, "STORE", () => BackToMenu(canvas));
        canvas.GameObject.AddComponent<ScreenCancel>().onCancel = () => BackToMenu(canvas);
        ShopScene.Wallet(canvas, content.GameCurrency);

        var note = ShopScene.Label(canvas, "Test Store Note", 18f, new Vector2(0, 330), new Vector2(900, 26), Color.White.WithAlpha(0.85f));
        note.Text = Nettlerun.Cloud.TestStore.Label + ": packs are granted for free in this build.";

        var layout = UIFactory.Image(canvas, "IAP Store Layout", Color.White, new Vector2(0, 20), new Vector2(1200, 560));
        layout.Sprite = MenuArt.Panel();
        var grid = UIFactory.Rect(layout, "Content Panel", new Vector2(0, 20), new Vector2(1140, 500));
        var cells = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Four cells of 260 and three gaps of 22 take 1106 of the panel's 1140 width; two rows of
        // 236 and one gap take 494 of its 500 height. Eight tiles fit, and a ninth starts a row
        // that runs past the panel.
        cells.CellSize = new Vector2(260, 236);
        cells.Spacing = new Vector2(22, 22);
        cells.Constraint = GridConstraint.FixedColumnCount;
        cells.ConstraintCount = 4;
        cells.ChildAlignment = TextAnchor.UpperCenter;

        var page = canvas.GameObject.AddComponent<IAPStorePage>();
        page.iapStoreLayout = layout.GameObject;
        page.ContentPanel = grid.Transform;
        page.UIProductTemplate = new Template("Store/Pack Tile", PackTile);
        foreach (var sale in data.sales)
        {
            var button = ShopScene.Pill(canvas, "Sale Button " + sale.saleId, "SALE!", new Vector2(-200, -318), new Vector2(150, 50), MenuArt.BombColour, Color.White);
            // The click carries only the id. BuySale looks the pack up when the button is pressed,
            // so the button can be wired here although the packs are not set until the end of
            // Build.
            var id = sale.saleId;
            button.OnClick.AddListener(() => BuySale(page, id));
            // The dates go on as authored text; nothing here parses them or checks whether the
            // sale is open.
            page.IapSales.Add(new IAPStorePage.SaleData(button, sale.saleId, sale.startDateSale, sale.endDateSale, sale.rewardPopup, sale.rewardCompensatePopup, sale.eventTracker));
        }

        // Done ahead of SetPacks, so that each pack's icon path has a sprite behind it by the time
        // the packs reach the page.
        RegisterIcons(data);
        Popups(canvas, data);
        page.saveFailedLayout = SaveFailed(canvas, page);
        var cover = UIFactory.Image(canvas, "Loading Overlay", Color.FromBytes(10, 8, 24, 140));
        cover.RectTransform.Stretch();
        ShopScene.Label(cover, "Text", 30f, Vector2.Zero, new Vector2(400, 50), Color.White).Text = "Please wait...";
        page.LoadingOverlay = cover.GameObject;
        cover.GameObject.SetActive(false);
        TestStoreDialog(canvas);

        // These calls come last, when the sales list, tile template, content panel, icons and
        // popups are all in place for them.
        page.SetupSaleButton();
        page.SetPacks(data.packs);
        page.SetupSaleUI();
    }

    private static void BackToMenu(Canvas canvas)
    {
        // If the catalogue lacks the main menu scene, the back button and the cancel action do
        // nothing instead of asking for a scene that is not there.
        if (canvas.Runtime.Scenes.Catalogue.Contains(ShopManagerUI.MainMenuSceneName)) canvas.Runtime.Scenes.LoadScene(ShopManagerUI.MainMenuSceneName);
    }

    private static void BuySale(IAPStorePage page, string saleId)
    {
        // A sale is sold as the pack whose id equals the sale's id. While Packs is null, or when
        // no id matches, the click does nothing; with duplicate ids the first one wins.
        var pack = page.Packs?.FirstOrDefault(p => p.id == saleId);
        if (pack is not null) page.HandlePurchaseRequest(pack, () => { });
    }

    private static void RegisterIcons(StorePagePacks data)
    {
        var resources = EngineRuntime.Current.Resources;
        for (int i = 0; i < data.packs.Count; i++)
        {
            var pack = data.packs[i];
            // With six colours, packs 0 and 6 share the first one, since 6 % 6 = 0.
            var colour = PackColours[i % PackColours.Length];
            var path = IAPIconProvider.IconFolder + pack.id;
            // A sprite already found at the path is kept, and only a missing one gets a drawn
            // icon. The lambda captures this turn's pack and colour, both declared inside the
            // loop, so each path draws its own.
            if (resources.Load<Sprite>(path) is null) resources.RegisterSprite(path, () => ShopArt.PackIcon(pack.id, colour));
        }
    }

    /// <summary>
    /// Fills the object that the tile template passes in, handing each widget to the IAPProduct as
    /// it is made. Name, description and price get no text here; they are left for the component's
    /// side to fill.
    /// </summary>
    private static void PackTile(GameObject go)
    {
        var rect = RectTransform.Of(go);
        // The same size as the grid's CellSize in Build. Change the two together, because the
        // offsets of the children below are laid out for it.
        rect.SizeDelta = new Vector2(260, 236);
        go.AddComponent<UIImage>().Sprite = ShopArt.Card(Color.FromBytes(255, 255, 255, 240));
        var tile = go.AddComponent<IAPProduct>();
        tile.Icon = ShopScene.Picture(rect, "Icon", new Vector2(-70, -52), new Vector2(100, 100));
        tile.NameText = ShopScene.Label(rect, "Name", 20f, new Vector2(46, -74), new Vector2(150, 50), Ink);
        tile.NameText.Wrap = true;
        tile.DescriptionText = ShopScene.Label(rect, "Description", 14f, new Vector2(0, 34), new Vector2(236, 54), Ink.WithAlpha(0.75f));
        tile.DescriptionText.Wrap = true;
        var buy = UIFactory.Image(rect, "Purchase Button", Violet, new Vector2(0, 88), new Vector2(170, 44));
        buy.Sprite = ShopArt.Card(Violet);
        tile.PurchaseButton = buy.GameObject.AddComponent<Button>();
        tile.PriceText = ShopScene.Label(buy, "Price", 22f, Vector2.Zero, new Vector2(160, 40), Color.White);
        var discount = UIFactory.Image(rect, "Discount Icon", MenuArt.BombColour, new Vector2(92, -96), new Vector2(64, 26));
        ShopScene.Label(discount, "Text", 15f, Vector2.Zero, new Vector2(64, 26), Color.White).Text = "SALE";
        tile.DiscountIcon = discount.GameObject;
        // Bound to the component on this very object, so each tile built buys its own product.
        tile.PurchaseButton.OnClick.AddListener(tile.Purchase);
    }

    /// <summary>
    /// Lists the popups by name, each with a template that builds it. The name is the link: a
    /// sale's entries here use the same strings that Build passes into its SaleData, so both must
    /// come from the same data.
    /// </summary>
    private static void Popups(Canvas canvas, StorePagePacks data)
    {
        var container = UIFactory.Rect(canvas, "Popups", Vector2.Zero, new Vector2(1280, 720));
        var manager = canvas.GameObject.AddComponent<PopupNotificationManager>();
        manager._container = container.Transform;
        manager._notificationList.Add(new(IAPStorePage.OrdinaryPackPopup, new Template("Popups/Pack Reward", go => Popup<PopupNotification>(go, "Thank you!", "Your pack is in your account."))));
        // The key is the ordinary popup's name plus a suffix. The message starts empty because
        // Popup hands that label to the compensation component.
        manager._notificationList.Add(new(IAPStorePage.OrdinaryPackPopup + " Compensation", new Template("Popups/Pack Compensation", go => Popup<SaleCompensationPopupNotification>(go, "Thank you!", string.Empty))));
        foreach (var sale in data.sales)
        {
            manager._notificationList.Add(new(sale.rewardPopup, new Template("Popups/" + sale.rewardPopup, go => Popup<SalePopupNotification>(go, "Sale bought!", "Enjoy your new items."))));
            // The compensation popup is optional: a sale that names none gets only its reward
            // popup.
            if (sale.rewardCompensatePopup.Length > 0)
                manager._notificationList.Add(new(sale.rewardCompensatePopup, new Template("Popups/" + sale.rewardCompensatePopup, go => Popup<SaleCompensationPopupNotification>(go, "Sale bought!", string.Empty))));
        }
    }

    /// <summary>A popup card that scales in, waits for its button and scales out.</summary>
    private static void Popup<T>(GameObject go, string title, string message) where T : PopupNotification, new()
    {
        var rect = RectTransform.Of(go);
        rect.Stretch();
        go.AddComponent<UIImage>().Color = Color.FromBytes(10, 8, 24, 150);
        var card = UIFactory.Image(rect, "Panel", Color.White, Vector2.Zero, new Vector2(520, 300));
        card.Sprite = MenuArt.Panel();
        ShopScene.Label(card, "Title", 34f, new Vector2(0, -100), new Vector2(460, 44), Ink).Text = title;
        var text = ShopScene.Label(card, "Message", 22f, new Vector2(0, -10), new Vector2(460, 110), Ink);
        text.Wrap = true;
        text.Text = message;
        var close = UIFactory.Image(card, "Close Button", Violet, new Vector2(0, 100), new Vector2(170, 54)).GameObject.AddComponent<Button>();
        ShopScene.Label(close, "Text", 22f, Vector2.Zero, new Vector2(160, 50), Color.White).Text = "OK";
        var popup = go.AddComponent<T>();
        popup._closeBtn = close;
        var anim = go.AddComponent<TweenSet>();
        var panel = card.RectTransform;
        // The small start scale is set inside the delegate, so it is applied each time the
        // delegate runs and not just when the card is built. Show grows the panel from 0.6 to 1 in
        // 0.25 s, hide shrinks it to 0.6 in 0.15 s, and each is given the popup's own callback for
        // its end.
        anim.Add("show", () => { panel.LocalScale = new Vector2(0.6f, 0.6f); return panel.ScaleTo(1f, 0.25f); }, popup.OnShowAnimDone);
        anim.Add("hide", () => panel.ScaleTo(0.6f, 0.15f), popup.OnExitAnimDone);
        popup._anim = anim;
        if (popup is SaleCompensationPopupNotification compensation) compensation.CompensationTxt = text;
    }

    /// <summary>
    /// Returns the layout for the page to switch on and off. Retry calls the page and does not
    /// itself hide the card; Later hides it and starts no save.
    /// </summary>
    private static GameObject SaveFailed(Canvas canvas, IAPStorePage page)
    {
        var card = ShopScene.Card(canvas, "Save Failed", new Vector2(560, 300), "Not saved yet", out var layout);
        ShopScene.Label(card, "Message", 22f, new Vector2(0, -10), new Vector2(500, 90), Ink).Text = "Your pack is kept on this device, but it could not be saved yet.";
        ShopScene.Pill(card, "Retry Button", "Retry", new Vector2(-100, 90), new Vector2(170, 56), Violet, Color.White).OnClick.AddListener(page.OnRetrySaveBtnClick);
        ShopScene.Pill(card, "Later Button", "Later", new Vector2(100, 90), new Vector2(170, 56), Color.FromBytes(220, 214, 236), Ink).OnClick.AddListener(() => layout.SetActive(false));
        layout.SetActive(false);
        return layout;
    }

    private static void TestStoreDialog(Canvas canvas)
    {
        var card = ShopScene.Card(canvas, "Test Store", new Vector2(600, 320), "Test store", out var layout);
        // The component sits on the canvas and not on the layout, so hiding the layout leaves the
        // dialog's own object active.
        var dialog = canvas.GameObject.AddComponent<TestStoreDialogUI>();
        dialog.layout = layout;
        // Taken while the card holds only what ShopScene.Card put there. The message and the
        // buttons add texts of their own, so a search made after them could return a different
        // label.
        dialog.titleText = card.GetComponentInChildren<UIText>(includeInactive: true);
        dialog.messageText = ShopScene.Label(card, "Message", 22f, new Vector2(0, -4), new Vector2(540, 120), Ink);
        dialog.messageText.Wrap = true;
        dialog.buyButton = ShopScene.Pill(card, "Buy Button", "Buy", new Vector2(-110, 100), new Vector2(180, 56), Violet, Color.White);
        dialog.cancelButton = ShopScene.Pill(card, "Cancel Button", "Cancel", new Vector2(110, 100), new Vector2(180, 56), Color.FromBytes(220, 214, 236), Ink);
        layout.SetActive(false);
    }
}
