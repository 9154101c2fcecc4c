/*
 * Builds the shop screen in code, without a stored layout. Build is the entry point: it reads the
 * shared catalogue, creates the canvas and its managers, and has the private helpers create one
 * region each and store the widgets they make in the fields of ShopManagerUI and the other
 * components. Repeated pieces, such as tabs, pages and tiles, are handed over as Template objects
 * whose callbacks fill a given GameObject. The managers are started last, once those fields are
 * filled. In the positions used here a smaller y is higher on the screen, so -318 is the header
 * row. Header, Wallet, Card, Pill, Label and Picture are public so that other screens can share
 * them.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Shop;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Shop": a page per character behind a strip of tabs, each with its sections of tiles; the detail pane with the
/// character on a stage, the price and equip buttons; the event shop; and the buy flow's dialogs.
/// </summary>
public static class ShopScene
{
    public const string Name = "Shop";

    private static readonly Color Ink = MenuArt.Ink;
    private static readonly Color Violet = Color.FromBytes(131, 56, 236);

    /// <summary>
    /// The order matters: Page makes the section buttons in this order and leaves the section at
    /// index 0 visible, so whichever entry comes first is the one a page opens on. The label also
    /// names the section and button objects.
    /// </summary>
    private static readonly (ShopManager.ShopSectionType Type, string Label)[] Sections =
    {
        (ShopManager.ShopSectionType.Costume, "Costumes"), (ShopManager.ShopSectionType.Emote, "Emotes"),
        (ShopManager.ShopSectionType.ScoreBoard, "Scoreboards"), (ShopManager.ShopSectionType.Podium, "Podiums"),
        (ShopManager.ShopSectionType.Event, "Event"),
    };

    /// <summary>
    /// Wires the whole scene in one pass. The helpers write into the ui and content objects created
    /// here, so a new widget that ShopManagerUI depends on has to be assigned before the two calls
    /// at the end.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The first read loads and dresses the catalogue; later reads return the same object until
        // another is assigned. Pictures and looks filled in below are therefore still there when
        // the scene is built again.
        var content = ShopCatalogue.Content;
        ShopCatalogue.DressEmotes(EngineRuntime.Current.Resources);
        // Fills only the costumes that have no wardrobe look yet, so calling it at each build does
        // not replace a look set earlier.
        ShopCatalogue.DressInstalledCostumes();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UIFactory.Canvas("Shop Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = MenuArt.Background();
        background.RectTransform.Stretch();
        // The picture covers the whole canvas, so it is taken out of pointer hits and cannot catch
        // clicks meant for the controls.
        background.RaycastTarget = false;

        // Each character gets the look of its default costume as its default animation. Look
        // returns null when the roster has no costume with that id, so defaultAnim can be null
        // here.
        var manager = canvas.GameObject.AddComponent<ShopManager>();
        foreach (var product in content.CharacterProducts)
            manager._shopCharAnimList.Add(new ShopCharAnim { charName = product.charName, defaultAnim = ShopCatalogue.Look(TrialCosmeticsManager.DefaultCostumeId(product.charName)) });

        // These are references to the catalogue's own products, not copies, so whatever the UI
        // changes on them is changed in ShopCatalogue.Content too.
        var ui = canvas.GameObject.AddComponent<ShopManagerUI>();
        ui.charProduct = content.CharacterProducts;
        ui.pillarProduct = content.PillarProduct;
        ui.scoreboardProduct = content.ScoreboardProduct;
        ui.emoticonProduct = content.EmoticonProduct;
        ui.currencyProduct = content.CurrencyProduct;
        ui.frameProduct = content.FrameProduct;
        ui.gameCurrency = content.GameCurrency;

        Header(canvas, "SHOP", ui.OnCharacterBackBtnClick);
        Wallet(canvas, content.GameCurrency);

        // The strip only holds the layout; the tabs themselves come from characterViewTemplate,
        // with this transform given as their container. The layout group places them, which is why
        // CharacterTab sets a size but no position.
        var tabs = UIFactory.Rect(canvas, "Character Tabs", new Vector2(-290, -248), new Vector2(660, 76));
        var row = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        ui.charProductContainer = tabs.Transform;
        ui.characterViewTemplate = new Template("Shop/Character Tab", go => CharacterTab(go, content));

        var pages = UIFactory.Rect(canvas, "Pages", new Vector2(-290, 60), new Vector2(680, 540));
        ui.costumeContainer = pages.Transform;
        // One grade table is made per build and captured by the page callback, so the tiles of all
        // pages share the same card pictures instead of drawing a set for each tile.
        var rarity = Rarity();
        ui.costumeLayoutTemplate = new Template("Shop/Costume Layout", go => Page(go, rarity, content.GameCurrency));
        ui.charLayout = pages.GameObject;

        Detail(canvas, ui);
        EventShop(canvas, content);
        Dialogs(canvas, ui);
        // Runs after Detail, EventShop and Dialogs because they fill the fields of ui and create
        // the components next to it. Moving either call up would start the manager with the detail
        // pane, dialogs or loading screen still unassigned.
        ui.Initialize();
        ui.HandleOnShopOpened();
    }

    // Frame ------------------------------------------------------------------------------

    /// <summary>The title and the Back button at the top left (Escape and the gamepad's B do the same).</summary>
    public static void Header(Canvas canvas, string title, Action back)
    {
        // The handler is supplied by the caller, so the same header serves screens with different
        // ways back.
        var button = Pill(canvas, "Back Button", "Back", new Vector2(-560, -318), new Vector2(130, 50), MenuArt.Cream, Ink);
        button.OnClick.AddListener(back);
        var heading = UIFactory.Text(canvas, "Title", title, 40f, new Vector2(-300, -318), new Vector2(300, 54));
        heading.Color = Color.White;
        heading.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>The balances of the four currencies, top right.</summary>
    public static ShopWallet Wallet(Canvas canvas, GameCurrency currencies)
    {
        var wallet = canvas.GameObject.AddComponent<ShopWallet>();
        wallet.coinText = Counter(canvas, "Coins", CosmeticArt.Coin(), new Vector2(40, -318));
        wallet.ticketText = Counter(canvas, "Star Tickets", CosmeticArt.StarTicket(), new Vector2(200, -318));
        // Coins and star tickets have fixed pictures, while these two come from the catalogue and
        // are recognised by type. If several currencies match, the last one wins; if none does,
        // the icon stays null and the counter is still made, without a sprite.
        Sprite? token = null, lantern = null;
        foreach (var c in currencies.shopCurrencies)
        {
            if (c is SeasonPassToken) token = c.icon;
            if (c is EventCurrency) lantern = c.icon;
        }
        wallet.tokenText = Counter(canvas, "Season Tokens", token, new Vector2(360, -318));
        wallet.eventText = Counter(canvas, "Event Currency", lantern, new Vector2(520, -318));
        return wallet;
    }

    /// <summary>
    /// Returns only the number's text, since that is the part the wallet has to update; it reads
    /// "0" until then. Each pill is 150 wide and Wallet places them 160 apart (40, 200, 360, 520),
    /// which leaves a gap of 10. A wider pill needs a wider step.
    /// </summary>
    private static UIText Counter(Component parent, string name, Sprite? icon, Vector2 at)
    {
        var pill = UIFactory.Image(parent, name + " Counter", Color.White, at, new Vector2(150, 42));
        pill.Sprite = MenuArt.Pill();
        var image = UIFactory.Image(pill, "Icon", Color.White, new Vector2(-54, 0), new Vector2(34, 34));
        image.Sprite = icon;
        image.PreserveAspect = true;
        var value = UIFactory.Text(pill, "Value", "0", 20f, new Vector2(14, 0), new Vector2(100, 34));
        value.Color = Color.White;
        return value;
    }

    // Tabs and pages ---------------------------------------------------------------------------

    private static void CharacterTab(GameObject go, ContentCatalogue content)
    {
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(84, 76);
        var image = go.AddComponent<UIImage>();
        image.Sprite = ShopArt.Card(Color.FromBytes(255, 255, 255, 230));
        var button = go.AddComponent<Button>();
        button.Transition = SelectableTransition.SpriteSwap;
        var face = UIFactory.Image(rect, "Face", Color.White, new Vector2(0, -4), new Vector2(60, 60));
        face.PreserveAspect = true;
        face.RaycastTarget = false;
        // The view has to be added before the count below, because the count includes it: with one
        // view present the index is 1 - 1 = 0, the first character. Inactive tabs are counted as
        // well, so hiding a tab does not shift the later ones.
        var view = go.AddComponent<CharacterView>();
        view.actionButton = button;
        view.iconImage = face;
        // Tabs are made in roster order; each takes the next character's standing picture.
        int index = Objects.FindObjectsOfType<CharacterView>(includeInactive: true).Count - 1;
        // A tab beyond the roster keeps its empty face and touches no product, instead of indexing
        // past the end of the list.
        if (index >= 0 && index < content.CharacterProducts.Count)
        {
            var look = ShopCatalogue.Look(TrialCosmeticsManager.DefaultCostumeId(content.CharacterProducts[index].charName));
            if (look is not null) face.Sprite = CharacterAnimations.StandingSprite(look);
            // The selected card is stored on the catalogue's product rather than on the tab, and
            // is made only if the product has none, so a picture already set there is kept.
            content.CharacterProducts[index].charIconSelected ??= ShopArt.Card(MenuArt.Gold, true);
        }
    }

    /// <summary>
    /// Fills one character's page: a title, a row of section buttons, and one grid per section. The
    /// sections lie on top of each other at the same position, so only one may be active at a time;
    /// the buttons switch between them through the page's OpenSection.
    /// </summary>
    private static void Page(GameObject go, CostumeRarity rarity, GameCurrency currencies)
    {
        var rect = RectTransform.Of(go);
        rect.Stretch();
        var panel = go.AddComponent<UIImage>();
        panel.Sprite = MenuArt.Panel();
        var page = go.AddComponent<CostumeLayout>();
        page.layoutTitle = UIFactory.Text(rect, "Title", string.Empty, 30f, new Vector2(-160, -226), new Vector2(300, 40));
        page.layoutTitle.Color = Ink;
        page.layoutTitle.Alignment = TextAnchor.MiddleLeft;

        // Five buttons 116 wide with four gaps of 8 take 580 + 32 = 612 of the 620 available, so a
        // sixth section needs narrower buttons or a wider strip.
        var strip = UIFactory.Rect(rect, "Section Buttons", new Vector2(0, -180), new Vector2(620, 44));
        var strip1 = strip.GameObject.AddComponent<HorizontalLayoutGroup>();
        strip1.Spacing = 8;
        strip1.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < Sections.Length; i++)
        {
            var (type, label) = Sections[i];
            var section = UIFactory.Rect(rect, label + " Section", new Vector2(0, 40), new Vector2(640, 400));
            var grid = section.GameObject.AddComponent<GridLayoutGroup>();
            // Cells match the 116 by 146 that Tile sets. Five columns and four gaps of 14 take 580
            // + 56 = 636 of the section's 640.
            grid.CellSize = new Vector2(116, 146);
            grid.Spacing = new Vector2(14, 14);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 5;
            grid.ChildAlignment = TextAnchor.UpperCenter;
            page._shopSectionList.Add(new ShopSection(type, section.GameObject, section.Transform));
            var button = Pill(strip, label + " Button", label, Vector2.Zero, new Vector2(116, 40), Violet, Color.White);
            // Pill sets its label to size 22; this reduces it so that the longer section names
            // suit the 116 wide button.
            button.GetComponentInChildren<UIText>(includeInactive: true)!.FontSize = 16f;
            // Declared inside the loop, so each handler captures its own section. A variable
            // shared between the rounds would make every button open the last one.
            var target = section.GameObject;
            button.OnClick.AddListener(() => page.OpenSection(target));
            section.GameObject.SetActive(i == 0);
        }
        // Must name the section the loop left active, which is index 0 in both places. If the two
        // differ, the page's idea of the open section no longer matches what is shown.
        page.currentSection = page._shopSectionList[0].Section;
        page.bundleContainer = rect.Transform;
        // The six templates share one builder and differ in the tile component they add. Each
        // callback captures the grade table and the currencies, so a tile has both as soon as it
        // is built.
        page.costumeTemplate = new Template("Shop/Costume Tile", t => Tile<CostumeDisplay>(t, rarity, currencies));
        page.pillarTemplate = new Template("Shop/Podium Tile", t => Tile<PillarDisplay>(t, rarity, currencies));
        page.scoreboardTemplate = new Template("Shop/Scoreboard Tile", t => Tile<ScoreboardDisplay>(t, rarity, currencies));
        page.emotTemplate = new Template("Shop/Emote Tile", t => Tile<EmoticonDisplay>(t, rarity, currencies));
        page.currencyTemplate = new Template("Shop/Currency Tile", t => Tile<CurrencyItemDisplay>(t, rarity, currencies));
        page.frameShopTemplate = new Template("Shop/Frame Tile", t => Tile<FrameShopDisplay>(t, rarity, currencies));
    }

    /// <summary>
    /// Lays out the parts common to all shop tiles and hands them to the component T through the
    /// ShopTile fields. Texts start empty and the card starts in the "Uncommon" colour; the
    /// product's own data is not known here.
    /// </summary>
    private static void Tile<T>(GameObject go, CostumeRarity rarity, GameCurrency currencies) where T : ShopTile, new()
    {
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(116, 146);
        var background = go.AddComponent<UIImage>();
        background.Sprite = ShopArt.Card(ShopArt.GradeColour("Uncommon"));
        var button = go.AddComponent<Button>();
        button.Transition = SelectableTransition.SpriteSwap;
        var icon = UIFactory.Image(rect, "Icon", Color.White, new Vector2(0, -24), new Vector2(80, 80));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var tile = go.AddComponent<T>();
        tile.boxBackground = background;
        tile.icon = icon;
        tile.rarity = rarity;
        tile.gameCurrency = currencies;
        var name = UIFactory.Text(rect, "Name", string.Empty, 13f, new Vector2(0, 33), new Vector2(108, 30));
        name.Color = Color.White;
        name.Wrap = true;
        tile.nameText = name;
        var timer = UIFactory.Text(rect, "Time Limit", string.Empty, 13f, new Vector2(0, 58), new Vector2(108, 18));
        timer.Color = Color.White;
        tile.timeLimitTxt = timer;
        var ribbon = UIFactory.Image(rect, "Badge", Color.White, new Vector2(18, -62), new Vector2(76, 22));
        ribbon.Sprite = ShopArt.Ribbon();
        ribbon.RaycastTarget = false;
        var badge = UIFactory.Text(ribbon, "Text", string.Empty, 13f);
        RectTransform.Of(badge.GameObject).Stretch();
        badge.Color = MenuArt.Gold;
        tile.ownedText = badge;
        // The tile holds the ribbon and its text separately: the text is a child of the ribbon, so
        // switching the badge object off hides both, while ownedText changes only the wording.
        tile.badge = ribbon.GameObject;
        // Only currency tiles have an amount. The icon shrinks from 80 to 56 and moves up from y
        // -24 to -36, so its lower edge goes from -24 + 40 = 16 to -36 + 28 = -8 and makes room
        // for the amount centred at 8.
        if (tile is CurrencyItemDisplay currency)
        {
            // The amount sits under a smaller picture of the currency.
            RectTransform.Of(icon.GameObject).SizeDelta = new Vector2(56, 56);
            RectTransform.Of(icon.GameObject).AnchoredPosition = new Vector2(0, -36);
            var amount = UIFactory.Text(rect, "Amount", string.Empty, 20f, new Vector2(0, 8), new Vector2(108, 24));
            amount.Color = Ink;
            currency.amountText = amount;
        }
    }

    /// <summary>
    /// Draws two cards per grade, one plain and one selected, under the grade names listed here. An
    /// item whose grade is spelt differently has no entry in this table.
    /// </summary>
    private static CostumeRarity Rarity()
    {
        var table = new CostumeRarity();
        foreach (var grade in new[] { "Legendary", "Unique", "Rare", "Uncommon", "Common" })
        {
            var colour = ShopArt.GradeColour(grade);
            table.itemsRarityList.Add(new ItemGrade { itemGrade = grade, backgroundShop = ShopArt.Card(colour), backgroundShopSelected = ShopArt.Card(colour, true) });
        }
        return table;
    }

    // Detail pane --------------------------------------------------------------------------------

    private static void Detail(Canvas canvas, ShopManagerUI ui)
    {
        // The pane's image object also carries the CostumeDetail component, so ui gets the same
        // object twice: as the component to fill and as the layout to show or hide.
        var pane = UIFactory.Image(canvas, "Costume Detail", Color.White, new Vector2(370, 60), new Vector2(500, 540));
        pane.Sprite = MenuArt.Panel();
        var detail = pane.GameObject.AddComponent<CostumeDetail>();
        ui.costumeDetail = detail;
        ui.detailCostumeLayout = pane.GameObject;

        var stage = UIFactory.Image(pane, "Item Detail Preview", Color.White, new Vector2(0, -110), new Vector2(300, 250));
        stage.Sprite = ShopArt.Stage();
        stage.RaycastTarget = false;
        detail.itemDetailPreview = stage.GameObject;
        detail.scoreboardPreview = Picture(stage, "Scoreboard Preview", new Vector2(0, -70), new Vector2(190, 70));
        detail.pillarPreview = Picture(stage, "Podium Preview", new Vector2(0, 80), new Vector2(150, 80));
        // The pictures of the default podium and scoreboard are looked up once, when the pane is
        // built, and kept as the detail's fallback sprites.
        detail.pillarDefault = PillarStorage.Instance.GetSprite(PillarStorage.Instance.GetDefaultPillarId());
        detail.scoreboardDefault = ScoreboardStorage.Instance.GetSprite(ScoreboardStorage.Instance.GetDefaultScoreboardId());
        var second = Picture(stage, "Item Costume Preview", new Vector2(0, 10), new Vector2(120, 130));
        // The detail gets the sprite target attached to the picture, not the picture itself. The
        // same is done for the main costume preview below.
        detail.itemCostumePreview = UIImageSpriteTarget.Attach(second);
        var main = Picture(stage, "Costume Preview", new Vector2(0, 10), new Vector2(120, 130));
        detail.costumePreview = UIImageSpriteTarget.Attach(main);
        detail.emoticonPreview = Picture(stage, "Emote Preview", new Vector2(70, -60), new Vector2(90, 90));
        detail.framePreview = Picture(stage, "Frame Preview", new Vector2(0, 0), new Vector2(150, 150));
        // The emote and frame pictures share the stage with the costume, so they start hidden.
        detail.emoticonPreview.GameObject.SetActive(false);
        detail.framePreview.GameObject.SetActive(false);

        var nameBox = UIFactory.Rect(pane, "Costume Name", new Vector2(0, 44), new Vector2(460, 40));
        detail.costumeNameContainer = nameBox.GameObject;
        detail.costumeNameTxt = Label(nameBox, "Name", 30f, Vector2.Zero, new Vector2(460, 40), Ink);
        detail.grade = Label(pane, "Grade", 18f, new Vector2(0, 78), new Vector2(460, 24), Violet);
        detail.description = Label(pane, "Description", 18f, new Vector2(0, 108), new Vector2(440, 30), Ink.WithAlpha(0.75f));
        detail.description.Wrap = true;
        // Both fields point to the same label, so a text written through one replaces what was
        // written through the other.
        detail.title = detail.costumeNameTxt;

        // The layout group places the buttons side by side, so they are created at position zero
        // and only their sizes count. The trial time label is outside this row, directly on the
        // pane.
        var buttons = UIFactory.Rect(pane, "Product Detail Bottom Buttons", new Vector2(0, 196), new Vector2(470, 64));
        ui.productDetailBottomBtn = buttons.GameObject;
        var line = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 10;
        line.ChildAlignment = TextAnchor.MiddleCenter;
        detail._coinBuyBtn = PriceButton(buttons, "Coin Buy Button", MenuArt.ChestColour);
        detail._ticketBuyBtn = PriceButton(buttons, "Ticket Buy Button", MenuArt.StealColour);
        detail._blizzardTokenBuyBtn = PriceButton(buttons, "Token Buy Button", MenuArt.BombColour);
        detail.equipBtn = Pill(buttons, "Equip Button", "Equip", Vector2.Zero, new Vector2(170, 56), MenuArt.Leaf, Ink);
        detail.equipTxt = detail.equipBtn.GetComponentInChildren<UIText>(includeInactive: true);
        detail.equipTrialBtn = Pill(buttons, "Trial Equip Button", "Equip", Vector2.Zero, new Vector2(130, 56), Color.FromBytes(190, 240, 200), Ink);
        detail.equipTrialTxt = detail.equipTrialBtn.GetComponentInChildren<UIText>(includeInactive: true);
        var season = Pill(buttons, "Season Pass Button", "Season Pass", Vector2.Zero, new Vector2(170, 56), MenuArt.Gold, Ink);
        detail.seasonPassBtn = season.GameObject;
        detail.trialTimeTxt = Label(pane, "Trial Time", 18f, new Vector2(0, 150), new Vector2(300, 24), Violet);
        var loading = UIFactory.Image(pane, "Equip Loading", Color.FromBytes(10, 8, 24, 120));
        loading.RectTransform.Stretch();
        detail.equipLoadingPanel = loading.GameObject;
        loading.GameObject.SetActive(false);
        // Both calls come after the detail's fields are assigned. The name, the costume preview
        // and the stage are then switched on explicitly, and the prompt is written last, so the
        // pane opens with a hint whatever the reset left behind.
        detail.HideBuyButton();
        detail.ResetPreview();
        detail.costumeNameContainer.SetActive(true);
        detail.costumePreview.GameObject.SetActive(true);
        stage.GameObject.SetActive(true);
        detail.costumeNameTxt.Text = "Pick an item";
        detail.grade.Text = string.Empty;
        detail.description.Text = "Touch a tile to see it here.";
    }

    /// <summary>
    /// Makes a buy button with its own icon and price, so it passes null as the factory's label.
    /// The discount tag is a child of the discount image and starts hidden with it; the original
    /// price is a separate label that starts empty.
    /// </summary>
    private static ShopBuyBtn PriceButton(RectTransform parent, string name, Color colour)
    {
        var button = UIFactory.Button(parent, name, null, Vector2.Zero, new Vector2(134, 56));
        button.Image!.Sprite = MenuArt.Pill();
        button.Image.Color = colour;
        var buy = button.GameObject.AddComponent<ShopBuyBtn>();
        buy._icon = UIFactory.Image(button, "Icon", Color.White, new Vector2(-42, 0), new Vector2(36, 36));
        buy._icon.PreserveAspect = true;
        buy._priceTMP = Label(button, "Price", 22f, new Vector2(18, 0), new Vector2(90, 34), Color.White);
        var discount = UIFactory.Image(button, "Discount", MenuArt.BombColour, new Vector2(40, -30), new Vector2(64, 22));
        buy._discountComponent = discount.GameObject;
        buy._discountedTagTMP = Label(discount, "Tag", 14f, Vector2.Zero, new Vector2(64, 22), Color.White);
        buy._originalPriceTMP = Label(button, "Original Price", 13f, new Vector2(18, 20), new Vector2(90, 16), Color.White.WithAlpha(0.7f));
        discount.GameObject.SetActive(false);
        return buy;
    }

    // Event shop -----------------------------------------------------------------------------------

    private static void EventShop(Canvas canvas, ContentCatalogue content)
    {
        // The event shop is an overlay on the same canvas rather than a page: this button shows
        // the layout and the Close button hides it.
        var open = Pill(canvas, "Event Shop Button", "Event Shop", new Vector2(-160, -318), new Vector2(170, 50), MenuArt.Gold, Ink);
        var layout = UIFactory.Image(canvas, "Event Shop Layout", Color.FromBytes(10, 8, 24, 170));
        layout.RectTransform.Stretch();
        var card = UIFactory.Image(layout, "Event Shop Panel", Color.White, Vector2.Zero, new Vector2(900, 560));
        card.Sprite = MenuArt.Panel();
        Label(card, "Title", 34f, new Vector2(0, -240), new Vector2(600, 44), Ink).Text = "Event Shop";
        var grid = UIFactory.Rect(card, "Event Items", new Vector2(0, 30), new Vector2(840, 420));
        var cells = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Cells match the size EventTile sets. Five columns take 5 * 150 + 4 * 14 = 806 of 840,
        // and two rows take 2 * 200 + 14 = 414 of 420, so ten items fit the grid's box.
        cells.CellSize = new Vector2(150, 200);
        cells.Spacing = new Vector2(14, 14);
        cells.Constraint = GridConstraint.FixedColumnCount;
        cells.ConstraintCount = 5;
        cells.ChildAlignment = TextAnchor.UpperCenter;
        layout.GameObject.AddComponent<EventShopLayout>();
        // The manager sits on the layout object itself, so it is switched off and on together with
        // the overlay.
        var events = layout.GameObject.AddComponent<EventShopManager>();
        events._container = grid.Transform;
        // The last event currency in the list is used; without one the field keeps its initial
        // value.
        foreach (var c in content.GameCurrency.shopCurrencies)
            if (c is EventCurrency) events._eventCurrency = c;
        // A new list, so adding or removing entries in the manager leaves the catalogue's list as
        // it was. The items themselves are not cloned.
        events._itemList = new List<ShopItem>(content.ShopItems);
        events._itemDisplayTemplate = new Template("Shop/Event Tile", EventTile);
        var close = Pill(card, "Close Button", "Close", new Vector2(0, 222), new Vector2(160, 50), Violet, Color.White);
        close.OnClick.AddListener(() => layout.GameObject.SetActive(false));
        open.OnClick.AddListener(() => layout.GameObject.SetActive(true));
        // Hidden only after its components are added and their fields set.
        layout.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one event item. The buy button and the "owned" label are both centred at y 70, so
    /// they are meant to replace each other; the label starts hidden and the button starts visible.
    /// </summary>
    private static void EventTile(GameObject go)
    {
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(150, 200);
        go.AddComponent<UIImage>().Sprite = ShopArt.Card(MenuArt.ChestColour);
        var tile = go.AddComponent<EventShopDisplay>();
        tile.iconBox = new Vector2(80, 80);
        tile.icon = Picture(rect, "Icon", new Vector2(0, -46), new Vector2(80, 80));
        tile.itemNameText = Label(rect, "Name", 14f, new Vector2(0, 14), new Vector2(136, 40), Ink);
        tile.itemNameText.Wrap = true;
        var buy = UIFactory.Button(rect, "Buy Button", null, new Vector2(0, 70), new Vector2(120, 34));
        buy.Image!.Sprite = MenuArt.Pill();
        var price = buy.GameObject.AddComponent<EventShopBuyBtn>();
        price._icon = Picture(buy, "Icon", new Vector2(-36, 0), new Vector2(26, 26));
        price._priceTMP = Label(buy, "Price", 18f, new Vector2(14, 0), new Vector2(70, 28), Color.White);
        tile.buyBtn = price;
        var owned = Label(rect, "Owned", 18f, new Vector2(0, 70), new Vector2(120, 30), Color.White);
        tile.ownedText = owned;
        owned.GameObject.SetActive(false);
    }

    // Dialogs --------------------------------------------------------------------------------------

    private static void Dialogs(Canvas canvas, ShopManagerUI ui)
    {
        // Most dialog buttons report to this component on the canvas instead of calling ui
        // directly. The Later button of the save dialog is the exception: it calls ui's own close
        // handler.
        var relay = canvas.GameObject.AddComponent<ShopNotification>();
        var confirm = Card(canvas, "Buy Confirm", new Vector2(560, 280), "Buy this item?", out var confirmLayout);
        ui.buyConfirmLayout = confirmLayout;
        ui.buyConfirmDescriptionTxt = Label(confirm, "Description", 22f, new Vector2(0, -4), new Vector2(500, 80), Ink);
        ui.buyConfirmDescriptionTxt.Wrap = true;
        // The button has two parts to its work: the PurchaseItem component placed on it and the
        // click listener that goes to the relay.
        ui.confirmBuyBtn = Pill(confirm, "Confirm Button", "Buy", new Vector2(-100, 84), new Vector2(170, 56), Violet, Color.White);
        ui.confirmBuyBtn.GameObject.AddComponent<PurchaseItem>();
        ui.confirmBuyBtn.OnClick.AddListener(relay.HandleOnConfirmButtonClicked);
        ui.cancelConfirmBuyBtn = Pill(confirm, "Cancel Button", "Cancel", new Vector2(100, 84), new Vector2(170, 56), Color.FromBytes(220, 214, 236), Ink);
        ui.cancelConfirmBuyBtn.OnClick.AddListener(relay.HandleOnCancelbuttonClicked);

        var success = Card(canvas, "Transaction Success", new Vector2(520, 260), "Purchased!", out var successLayout);
        ui.transactionSuccessLayout = successLayout;
        ui.transactionSuccessTxt = Label(success, "Message", 24f, new Vector2(0, -4), new Vector2(460, 70), Ink);
        ui.confirmTransactionSuccessBtn = Pill(success, "OK Button", "OK", new Vector2(0, 80), new Vector2(170, 56), Violet, Color.White);
        ui.confirmTransactionSuccessBtn.OnClick.AddListener(relay.HandleOnTransactionSuccessButtonClick);

        var shortage = Card(canvas, "Currency Notif", new Vector2(560, 300), "Not enough!", out var shortageLayout);
        ui.currencyNotifLayout = shortageLayout;
        // The three panels occupy the same place on one card and differ in their message, so one
        // of them should be visible at a time.
        ui._coinCurrencyNotifPanel = Message(shortage, "Coin Panel", "You need more coins. Win matches to earn them!");
        ui._tokenCurrencyNotifPanel = Message(shortage, "Token Panel", "You need more of this currency. Play the season and events to earn it!");
        ui._ticketCurrencyNotifPanel = Message(shortage, "Ticket Panel", "You need more star tickets.");
        // Parented to the ticket panel, so it appears and disappears with that message, while the
        // OK button below belongs to the card and stays for all three. The panel is centred on the
        // card, so both buttons line up at y 100.
        var toStore = Pill(ui._ticketCurrencyNotifPanel.GetComponent<RectTransform>()!, "Buy Tickets Button", "Get Tickets", new Vector2(-100, 100), new Vector2(180, 56), MenuArt.Gold, Ink);
        toStore.OnClick.AddListener(relay.HandleOnBuyTicketButtonClick);
        var closeShortage = Pill(shortage, "Close Button", "OK", new Vector2(100, 100), new Vector2(170, 56), Violet, Color.White);
        closeShortage.OnClick.AddListener(relay.HandleOnTransactionFailedButtonClick);
        // Called once all three panel fields are set, to choose an initial panel before the dialog
        // is first shown.
        ui.SetCurrencyNotifComponent(Coin.CurrencyName);

        var failed = Card(canvas, "Save Failed", new Vector2(560, 300), "Not saved yet", out var failedLayout);
        ui.saveFailedLayout = failedLayout;
        Label(failed, "Message", 22f, new Vector2(0, -10), new Vector2(500, 90), Ink).Text = "Your purchase is kept on this device, but it could not be saved yet.";
        ui.retrySaveBtn = Pill(failed, "Retry Button", "Retry", new Vector2(-100, 90), new Vector2(170, 56), Violet, Color.White);
        ui.retrySaveBtn.OnClick.AddListener(relay.HandleOnRetrySaveButtonClick);
        Pill(failed, "Later Button", "Later", new Vector2(100, 90), new Vector2(170, 56), Color.FromBytes(220, 214, 236), Ink).OnClick.AddListener(ui.OnSaveFailedCloseBtnClick);

        var cover = UIFactory.Image(canvas, "Loading Screen", Color.FromBytes(10, 8, 24, 140));
        cover.RectTransform.Stretch();
        Label(cover, "Text", 30f, Vector2.Zero, new Vector2(400, 50), Color.White).Text = "Please wait...";
        ui._loadingScreen = cover.GameObject;

        // The dialogs and the loading cover are built active and hidden together at the end. A new
        // dialog has to be added to this list, or the shop opens with it on the screen.
        foreach (var layout in new[] { confirmLayout, successLayout, shortageLayout, failedLayout, cover.GameObject }) layout.SetActive(false);
    }

    /// <summary>
    /// Returns the box rather than the label, so the caller can show or hide the message with
    /// anything later added to the box.
    /// </summary>
    private static GameObject Message(RectTransform card, string name, string text)
    {
        var box = UIFactory.Rect(card, name, Vector2.Zero, new Vector2(520, 200));
        var label = Label(box, "Text", 22f, new Vector2(0, -10), new Vector2(480, 80), Ink);
        label.Wrap = true;
        label.Text = text;
        return box.GameObject;
    }

    // Helpers shared by the shop screens -------------------------------------------------------------

    public static RectTransform Card(Canvas canvas, string name, Vector2 size, string title, out GameObject layout)
    {
        // Two objects come back. The returned rectangle is the card, to which contents are added;
        // layout is the dimmed, full-screen parent, and that is the one to switch on and off.
        // Hiding only the card would leave the screen dimmed.
        var dim = UIFactory.Image(canvas, name + " Layout", Color.FromBytes(10, 8, 24, 150));
        dim.RectTransform.Stretch();
        var card = UIFactory.Image(dim, name + " Panel", Color.White, Vector2.Zero, size);
        card.Sprite = MenuArt.Panel();
        // The title's position follows the card's size: for a height of 280, y is -140 + 40 =
        // -100, which is 40 in from the top edge, and for a width of 560 the text box is 520 wide.
        Label(card, "Title", 32f, new Vector2(0, -size.Y / 2 + 40), new Vector2(size.X - 40, 44), Ink).Text = title;
        layout = dim.GameObject;
        return card.RectTransform;
    }

    /// <summary>
    /// The text child is used without a null check, so the factory has to create one: pass a label,
    /// even a placeholder. The size is fixed at 22 here; a caller wanting another changes it
    /// afterwards, as Page does.
    /// </summary>
    public static Button Pill(Component parent, string name, string label, Vector2 position, Vector2 size, Color colour, Color textColour)
    {
        var button = UIFactory.Button(parent, name, label, position, size);
        button.Image!.Color = colour;
        var text = button.GetComponentInChildren<UIText>(includeInactive: true)!;
        text.FontSize = 22f;
        text.Color = textColour;
        return button;
    }

    /// <summary>
    /// Starts with empty text; callers either set it on the returned label or store the label for a
    /// component to fill later.
    /// </summary>
    public static UIText Label(Component parent, string name, float size, Vector2 at, Vector2 box, Color colour)
    {
        var label = UIFactory.Text(parent, name, string.Empty, size, at, box);
        label.Color = colour;
        return label;
    }

    /// <summary>
    /// Has no sprite until someone assigns one. It ignores the pointer, so a picture placed on a
    /// button does not block the button's clicks.
    /// </summary>
    public static UIImage Picture(Component parent, string name, Vector2 at, Vector2 size)
    {
        var image = UIFactory.Image(parent, name, Color.White, at, size);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
