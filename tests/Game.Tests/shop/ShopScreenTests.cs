/*
 * Exercises buying and wearing items in the fully built shop, from the button press to the saved
 * record. The constructor prepares catalogue, season and balances, loads the scene and steps the
 * host until building ends, so a test begins with a finished shop. Tests then look up a page or
 * tile by character name and item id and invoke its handlers. A purchase takes two presses, a
 * price button and then the confirm button, and a few host steps before results are read. Results
 * are checked in the player's balances, in what DataManager reports as owned, in the store's
 * writes and on the tiles.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Shop;

namespace Nettlerun.Game.Tests.Shop;

/// <summary>The real "Shop" scene over the packaged catalogue, driven through its buttons.</summary>
public sealed class ShopScreenTests : ShopFixture
{
    /// <summary>
    /// Looked up after the scene has loaded and taken a step, so tests use it without a null check.
    /// </summary>
    private readonly ShopManagerUI ui;

    /// <summary>
    /// Content, season and balances are set before the scene loads, so the shop is built from them
    /// and not from what an earlier test left behind.
    /// </summary>
    public ShopScreenTests()
    {
        // Fresh items: a merged record would otherwise stay in them for the next test.
        ShopCatalogue.Content = ContentCatalogue.Load();
        ShopCatalogue.Content.InstallCosmetics();
        // The packaged season: its token's prices go to the event section.
        DataManager.SetServerData(new ServerData { SeasonPass = new() { new SeasonPassData { SeasonID = DataManager.CurrentSeasonPassId, Currency = "CarnivalToken", EndTimestamp = Noon.AddDays(30) } } });
        // The balances make the later sums exact: 2000 coins less 1500 for a costume leaves 500,
        // 100 tickets less 60 leaves 40, and 300 event currency ends at 50 after the lantern.
        Player.Coin = 2000;
        Player.StarTicket = 100;
        Player.EventCurrency = 300;
        UISystem.For(Host.Runtime);
        Host.Runtime.Scenes.Catalogue.Register(ShopScene.Name, ShopScene.Build);
        Host.Runtime.Scenes.LoadScene(ShopScene.Name);
        Host.Step();
        ui = Objects.FindObjectOfType<ShopManagerUI>(true)!;
        // Building runs over several steps. The limit turns a build that does not end into a
        // failed assertion here instead of a hang.
        Assert.True(Host.StepUntil(() => !ui.IsBuilding, 2000));
    }

    /// <summary>
    /// Matches the page title exactly; First throws when no page has it, so a missing character
    /// stops the test at the lookup. It reads the page without opening it.
    /// </summary>
    private CostumeLayout PageOf(string name) => ui.costumeLayouts.First(p => p.layoutTitle!.Text == name);

    /// <summary>
    /// Goes to a character the way a player does, through the action button of its tab.
    /// </summary>
    private void Open(string name) => ui.characterViews[name].ActionButton()!.OnClick.Invoke();

    /// <summary>
    /// Needs an item already in the detail pane, since the price button belongs to that pane. The
    /// three steps at the end give the purchase time to finish before the caller reads balances.
    /// </summary>
    private void BuyWith(ShopBuyBtn price)
    {
        price.GetComponent<Button>()!.OnClick.Invoke();
        ui.confirmBuyBtn!.OnClick.Invoke();
        Host.Step(3);
    }

    /// <summary>
    /// Initialize runs twice more on top of the scene's own build, with no wait between the calls.
    /// Tabs or pages added again by a later call would push the counts above the number of
    /// character products.
    /// </summary>
    [Fact]
    public void Every_character_gets_one_tab_and_one_page_however_often_the_shop_is_built()
    {
        ui.Initialize();
        ui.Initialize();
        Host.StepUntil(() => !ui.IsBuilding, 2000);
        int characters = ShopCatalogue.Content.CharacterProducts.Count;
        Assert.Equal(characters, ui.costumeLayouts.Count);
        Assert.Equal(characters, Objects.FindObjectsOfType<CharacterView>(true).Count);
        // Entered before the first page existed: that page opened once it did, with its own tab.
        Assert.Same(ui.costumeLayouts[0], ui.CurrentPage);
        foreach (var page in ui.costumeLayouts)
        {
            // Walks the enum's values, so a section type added later is checked on all pages
            // without a change here.
            foreach (ShopManager.ShopSectionType type in Enum.GetValues<ShopManager.ShopSectionType>())
                Assert.True(page.GetContainerByType(type)!.ChildCount > 0, page.layoutTitle!.Text + " has an empty " + type + " section");
        }
    }

    /// <summary>
    /// Follows one costume through buying, confirming the success message and equipping, reading
    /// the same tile after each stage: "Owned" first, "Equipped" at the end.
    /// </summary>
    [Fact]
    public void A_costume_bought_with_coins_is_owned_once_saved_and_can_be_worn()
    {
        Open("Dizer");
        var tile = PageOf("Dizer").costumeDisplays.First(t => t.GetItem()!.costume.costumeId == "cos_dizer_knight");
        tile.OnBuyButtonClick();
        Assert.True(ui.costumeDetail!._coinBuyBtn!.GameObject.ActiveSelf);
        // Describe presses the price button to get this text, so the confirmation is already open
        // and the confirm button can be pressed next without another price click.
        Assert.Equal("Are you sure want to buy Sir Dizer for 1500 Coin ?", Describe(ui.costumeDetail._coinBuyBtn));

        ui.confirmBuyBtn!.OnClick.Invoke();
        Host.Step(3);

        Assert.Equal(500, Player.Coin);
        Assert.True(DataManager.CheckPurchasedCostume("cos_dizer_knight"));
        Assert.True(ui.transactionSuccessLayout!.ActiveSelf);
        Assert.Equal("Owned", tile.ownedText!.Text);
        ui.confirmTransactionSuccessBtn!.OnClick.Invoke();
        Assert.True(ui.costumeDetail.equipBtn!.GameObject.ActiveSelf);

        ui.costumeDetail.equipBtn.OnClick.Invoke();
        Host.Step(3);
        Assert.Equal("cos_dizer_knight", DataManager.GetCharacterCostumeId("Dizer"));
        // Rivod's costume is read too, to show that equipping changed Dizer's entry alone.
        Assert.Equal("cos_rivod_default", DataManager.GetCharacterCostumeId("Rivod"));
        // Takes the latest write, because that one holds the state after equipping.
        Assert.Contains("\"cos_dizer_knight\"", Store.Writes[^1]);
        Assert.Equal("Equipped", tile.ownedText.Text);
    }

    /// <summary>
    /// The record from elsewhere is checked with no host step in between, so the tile has to redraw
    /// while the write is being delivered. The badge is first seen hidden, which proves that the
    /// new record turned it on.
    /// </summary>
    [Fact]
    public void A_newer_record_from_another_device_shows_on_the_tiles()
    {
        Open("Dizer");
        var tile = PageOf("Dizer").costumeDisplays.First(t => t.GetItem()!.costume.costumeId == "cos_dizer_knight");
        Assert.False(tile.ownedText!.GameObject.ActiveSelf);
        var elsewhere = new PlayerData { Coin = 7, PurchasedCostumeList = new() { "cos_dizer_knight" } };
        Store.WriteFromElsewhere(DataJson.Serialize(elsewhere));
        Assert.Equal("Owned", tile.ownedText.Text);
        Assert.True(tile.ownedText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Has a side effect: it opens the confirmation and leaves it open, so a caller can go straight
    /// on to confirm.
    /// </summary>
    private string Describe(ShopBuyBtn price)
    {
        price.GetComponent<Button>()!.OnClick.Invoke();
        return ui.buyConfirmDescriptionTxt!.Text;
    }

    /// <summary>
    /// Two purchases of podiums: one that is a single coin short and must leave everything as it
    /// was, then one paid with tickets that goes through.
    /// </summary>
    [Fact]
    public void A_podium_bought_with_star_tickets_and_a_shortage_that_changes_nothing()
    {
        var gold = PageOf("Rivod").pillarDisplays.First(t => t.GetItem()!.shopItemId == "shop_pillar_gold");
        gold.OnBuyButtonClick();
        // The gold podium costs 2000 coins: 2000 - 0 is enough, but make it short first.
        Player.Coin = 1999;
        BuyWith(ui.costumeDetail!._coinBuyBtn!);
        // The tuple holds balance, ownership and number of writes: a refused purchase takes no
        // coin, grants nothing and saves nothing.
        Assert.Equal((1999, false, 0), (Player.Coin, DataManager.CheckPurchasedPodium("pillar_gold"), Store.Writes.Count));
        Assert.Equal((1, true, true), (Failures, ui.currencyNotifLayout!.ActiveSelf, ui._coinCurrencyNotifPanel!.ActiveSelf));
        ui.OnTransactionFailBtnClick();

        // Built by hand with a price in star tickets alone, 60 of the 100 held, so 40 must remain.
        var ticketPodium = new PillarItem { shopItemId = "shop_pillar_candy_t", itemName = "Candy", pillar = new Pillar { pillarId = "pillar_candy" }, prices = { Price(ShopCatalogue.Content.GameCurrency.GetShopCurrency("StarTicket")!, 60) } };
        ui.costumeDetail.SetDetailPillar(ticketPodium);
        // The pane was filled directly and not by a tile's buy button, so the static item kind is
        // set here before the purchase.
        ShopManagerUI.SelectedShopItem = ShopItemType.Pillar;
        BuyWith(ui.costumeDetail._ticketBuyBtn!);
        Assert.Equal((40, true), (Player.StarTicket, DataManager.CheckPurchasedPodium("pillar_candy")));
    }

    /// <summary>
    /// Covers opening the event shop twice and then buying from it. Both the tile list and the
    /// container's children are counted, so neither a doubled list nor left-over objects would go
    /// unnoticed.
    /// </summary>
    [Fact]
    public void An_event_item_is_bought_with_the_event_currency_and_reopening_the_event_shop_adds_no_tiles()
    {
        var button = Objects.Find("Event Shop Button")!.GetComponent<Button>()!;
        var events = Objects.FindObjectOfType<EventShopManager>(true)!;
        button.OnClick.Invoke();
        int tiles = events.Tiles.Count;
        // Hides the event shop, so that the next press is a real reopening.
        events.GameObject.SetActive(false);
        button.OnClick.Invoke();
        Assert.Equal(tiles, events.Tiles.Count);
        Assert.Equal(tiles, events._container!.ChildCount);

        var lantern = events.Tiles.First(t => t._item!.shopItemId == "shop_cos_dizuduzov_lantern");
        Assert.Equal("Lantern Dizuduzov Dizuduzov", lantern.itemNameText!.Text);
        // Remembered because a purchase in the event shop must leave the main shop's selected kind
        // as it was; it is compared at the end.
        var kind = ShopManagerUI.SelectedShopItem;
        lantern.buyBtn!.HandleOnButtonClick();
        ui.confirmBuyBtn!.OnClick.Invoke();
        Host.Step(3);

        Assert.Equal((50, true), (Player.EventCurrency, DataManager.CheckPurchasedCostume("cos_dizuduzov_lantern")));
        Assert.False(lantern.buyBtn.GameObject.ActiveSelf);
        Assert.Equal(kind, ShopManagerUI.SelectedShopItem);
    }

    /// <summary>
    /// Escape is pressed twice: the first press has to cancel the confirmation with the 2000 coins
    /// untouched, the second has to leave the shop. An empty scene is registered under the menu's
    /// name so that there is something to load.
    /// </summary>
    [Fact]
    public void Escape_closes_the_open_dialog_first_and_then_leaves_for_the_menu()
    {
        Host.Runtime.Scenes.Catalogue.Register(ShopManagerUI.MainMenuSceneName, _ => { });
        PageOf("Revazidav").costumeDisplays[0].OnBuyButtonClick();
        ui.costumeDetail!._coinBuyBtn!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(ui.buyConfirmLayout!.ActiveSelf);
        // The dialog is laid out on the frame after it opens; the keys reach it from then on.
        Host.Step();
        Press(Key.Escape);
        Assert.False(ui.buyConfirmLayout.ActiveSelf);
        Assert.Equal(2000, Player.Coin);
        Press(Key.Escape);
        Host.Step(2);
        Assert.Equal(ShopManagerUI.MainMenuSceneName, Host.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so two calls in a row count as two
    /// separate presses.
    /// </summary>
    private void Press(Key key)
    {
        Host.Runtime.Input.SetKey(key, true);
        Host.Step();
        Host.Runtime.Input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>
    /// While the confirmation is open, new server data raises the ninja from 1500 to 1800 coins,
    /// another costume is opened and the data is refreshed. The pending purchase must still hold
    /// the same item object and the price of 1500.
    /// </summary>
    [Fact]
    public void A_refresh_while_confirming_keeps_the_item_and_price_the_player_agreed_to()
    {
        PageOf("Zeraziz").costumeDisplays.First(t => t.GetItem()!.costume.costumeId == "cos_zeraziz_ninja").OnBuyButtonClick();
        ui.costumeDetail!._coinBuyBtn!.GetComponent<Button>()!.OnClick.Invoke();
        var agreed = ui.Purchase!.item;
        DataManager.SetServerData(new ServerData { ShopItemList = new() { new ShopItemsData { ShopItemId = "shop_cos_zeraziz_ninja", ItemCategory = "Costume", ItemName = "Ninja", Prices = new() { new PriceData { Currency = "Coin", Value = 1800 } } } } });
        PageOf("Zeraziz").costumeDisplays.First(t => t.GetItem()!.costume.costumeId == "cos_zeraziz_phoenix").OnBuyButtonClick();
        ui.UpdateData();

        Assert.Same(agreed, ui.Purchase.item);
        Assert.Equal(1500, ui.Purchase.value);
    }
}
