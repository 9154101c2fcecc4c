/*
 * Runs the shop from building its pages to finishing a purchase. Initialize starts a coroutine
 * that makes a tab and a page per character; HandleOnShopOpened shows the first page, or leaves a
 * flag for the build to act on. A tile click fills the detail pane and sets SelectedShopItem,
 * which UpdateData and the buy flow read to know which item is open. Preparing a purchase loads
 * the PurchaseItem step, the confirm button runs it, and its events bring up the success, shortage
 * or save-failed dialog.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Shop;

/// <summary>
/// The shop screen: one page per character behind a strip of tabs, the detail pane, and the buy flow's dialogs
/// (confirmation, success, currency shortage, and a save that did not commit). Pages are built once, one tile per
/// frame; asking again while they are being built or after adds nothing.
/// </summary>
public class ShopManagerUI : Behaviour, ICancelHandler
{
    public const string MainMenuSceneName = "Main Menu";
    public const string StorePageSceneName = "Store Page";
    public const string DefaultCharacter = "Dizer";

    /// <summary>The kind of the item last opened in the detail pane.</summary>
    public static ShopItemType SelectedShopItem { get; set; }

    public GameObject? charLayout;
    public Transform? charProductContainer;
    public List<CharacterProduct> charProduct = new();
    public PillarProduct pillarProduct = new();
    public ScoreboardProduct scoreboardProduct = new();
    public EmoticonProduct emoticonProduct = new();
    public CurrencyProduct currencyProduct = new();
    public FrameProduct frameProduct = new();
    public Transform? costumeContainer;
    public Template? costumeLayoutTemplate;

    /// <summary>The tab template of characters whose product names none.</summary>
    public Template? characterViewTemplate;

    public GameObject? detailCostumeLayout;
    public CostumeDetail? costumeDetail;
    public GameObject? productDetailBottomBtn;
    public GameCurrency gameCurrency = new();

    public GameObject? buyConfirmLayout;
    public Button? confirmBuyBtn;
    public Button? cancelConfirmBuyBtn;
    public UIText? buyConfirmDescriptionTxt;
    public GameObject? _loadingScreen;
    public GameObject? transactionSuccessLayout;
    public UIText? transactionSuccessTxt;
    public Button? confirmTransactionSuccessBtn;
    public GameObject? currencyNotifLayout;
    public GameObject? _coinCurrencyNotifPanel;
    public GameObject? _ticketCurrencyNotifPanel;
    public GameObject? _tokenCurrencyNotifPanel;
    public GameObject? saveFailedLayout;
    public Button? retrySaveBtn;

    public GameObject? currentLayout;
    public GameObject? prevLayout;
    public GameObject? currentCostumeLayout;
    /// <summary>
    /// Finished pages in build order. Index 0 is the page the shop opens with.
    /// </summary>
    public readonly List<CostumeLayout> costumeLayouts = new();
    /// <summary>
    /// Tabs by character name. The build skips names already here, which is what makes a repeated
    /// Initialize harmless to existing pages.
    /// </summary>
    public readonly Dictionary<string, CharacterView> characterViews = new(StringComparer.Ordinal);

    private readonly Dictionary<CharacterView, CostumeLayout> pages = new();
    private ShopManager? _shopManager;
    private bool building;
    /// <summary>
    /// Set when the shop is entered before any page exists; the build reads it once the first page
    /// is ready.
    /// </summary>
    private bool openWhenBuilt;
    /// <summary>
    /// The shortage panel for the currency of the purchase last prepared.
    /// </summary>
    private GameObject? currencyNotifPanel;
    private PurchaseItem? purchase;
    /// <summary>
    /// Name for the success dialog, stored when the purchase is prepared because the Success event
    /// carries no item.
    /// </summary>
    private string lastBoughtName = string.Empty;
    private CharacterView? currentTab;

    public bool IsBuilding => building;

    /// <summary>
    /// Looked up on the confirm button at first use and then kept. It is null while there is no
    /// such button or component, and the buy methods then return without acting.
    /// </summary>
    public PurchaseItem? Purchase => purchase ??= confirmBuyBtn?.GetComponent<PurchaseItem>();

    protected override void Awake() => EmoticonSpriteProvider.Initialize();

    /// <summary>
    /// These events belong to types, not to this object, so OnDisable must remove the same four
    /// handlers. A handler left behind would keep a disabled screen answering purchases, and would
    /// run twice after the next enable.
    /// </summary>
    protected override void OnEnable()
    {
        PurchaseItem.Success += PlayTransactionSuccessLayoutAnim;
        PurchaseItem.Failed += PlayCurrencyNotifLayoutAnim;
        PurchaseItem.SaveFailed += PlaySaveFailedLayoutAnim;
        SaveManager.LoadGameSuccess += OnRecordReplaced;
    }

    protected override void OnDisable()
    {
        PurchaseItem.Success -= PlayTransactionSuccessLayoutAnim;
        PurchaseItem.Failed -= PlayCurrencyNotifLayoutAnim;
        PurchaseItem.SaveFailed -= PlaySaveFailedLayoutAnim;
        SaveManager.LoadGameSuccess -= OnRecordReplaced;
    }

    // A newer record from another device: tiles and the open item show what it owns now.
    private void OnRecordReplaced(bool isNewPlayer)
    {
        // The merge comes before the event, so listeners redraw from the new values.
        UpdateData();
        ShopManager.UpdateItemDisplay();
    }

    // Building --------------------------------------------------------------------------

    public void Initialize()
    {
        Log.Info("xxx shop init");
        _shopManager ??= Objects.FindObjectOfType<ShopManager>(includeInactive: true);
        currentLayout = charLayout;
        // A build already running covers every character; a second one would interleave pages.
        if (building) return;
        // Set before the coroutine starts, so a second call finds it and returns above.
        building = true;
        StartCoroutine(InitializeShop());
    }

    public virtual IEnumerator InitializeShop()
    {
        Log.Info("xxx shop ui init cos");
        // Waits for the whole build before the flag is cleared. A later Initialize may then run
        // another pass, which adds only characters that still have no tab.
        yield return InstantiateCharacterProduct();
        building = false;
    }

    public virtual IEnumerator InstantiateCharacterProduct()
    {
        if (charProductContainer is null)
        {
            Log.Info("xxx shop ui done cos");
            yield break;
        }
        foreach (var product in charProduct)
        {
            // Also covers a name listed twice in charProduct: the second entry gets no tab or
            // page.
            if (characterViews.ContainsKey(product.charName)) continue;
            var template = product.viewPrefab ?? characterViewTemplate;
            // A character without any template is passed over and the build goes on with the next.
            if (template is null) continue;
            var view = Objects.Instantiate(template, charProductContainer).GetComponent<CharacterView>();
            if (view is null) continue;
            characterViews[product.charName] = view;
            // ShopManager gets a character's name back from its view, so without this entry the
            // tab would have no costume preview.
            _shopManager?.SetCharView(view, product.charName);
            view.UpdateDisplay(product.charIcon, product.charIconSelected);
            yield return InstantiateCostume(product, view);
        }
        Log.Info("xxx shop ui done cos");
    }

    public virtual IEnumerator InstantiateCostume(CharacterProduct product, CharacterView charView)
    {
        if (costumeContainer is null || costumeLayoutTemplate is null) yield break;
        var page = Objects.Instantiate(costumeLayoutTemplate, costumeContainer).GetComponent<CostumeLayout>();
        if (page is null) yield break;
        page.SetTitle(product.charName);
        // Bundles and costumes are the character's own. The podiums, scoreboards, emoticons,
        // currency items and frames come from lists shared by the characters, so each page makes
        // its own tiles for the same items.
        yield return page.InstantiateBundleCostume(product.bundleCostumes);
        yield return page.InstantiateCostume(product.costumes);
        yield return page.InstantiatePillar(pillarProduct.pillars);
        yield return page.InstantiateScoreboard(scoreboardProduct.scoreboards);
        yield return page.InstantiateEmoticon(emoticonProduct.purchasableEmoticons);
        yield return page.InstantiateCurrencyItem(currencyProduct.items);
        yield return page.InstantiateFrame(frameProduct.purchasableFrames);
        // Added only when its tiles exist, so HandleOnShopOpened cannot open a half-filled page.
        // No yield stands between this and the next line, so a listed page also has its tab in the
        // map.
        costumeLayouts.Add(page);
        pages[charView] = page;
        // The shop may be entered during this wait. HandleOnShopOpened then opens the first page
        // at once, and the check at the end leaves it visible because it is already the current
        // one.
        yield return null;
        charView.ActionButton()?.OnClick.AddListener(() => OnCharacterBtnClick(page.GameObject, charView));
        // The first page opens as soon as it exists when the shop was entered before.
        if (openWhenBuilt && costumeLayouts.Count == 1) OpenFirstPage();
        else if (currentCostumeLayout != page.GameObject) page.GameObject.SetActive(false);
    }

    // Entering, switching, leaving ----------------------------------------------------------

    /// <summary>Opens the first page with its own tab; before that page exists, opens it once it does.</summary>
    public void HandleOnShopOpened()
    {
        if (costumeLayouts.Count == 0)
        {
            openWhenBuilt = true;
            return;
        }
        OpenFirstPage();
    }

    private void OpenFirstPage()
    {
        openWhenBuilt = false;
        var page = costumeLayouts[0];
        CharacterView? tab = null;
        // The map is keyed by tab, so the tab is found by searching for its page.
        foreach (var (view, built) in pages)
            if (built == page) tab = view;
        if (tab is null) return;
        OnCharacterBtnClick(page.GameObject, tab);
    }

    /// <summary>
    /// Switches to a character's page and sets the preview back to what is worn and selected now,
    /// with the item name and buy buttons hidden until a tile is opened. Clicking the open tab
    /// again does not hide its page.
    /// </summary>
    public void OnCharacterBtnClick(GameObject costumeLayout, CharacterView charView)
    {
        if (currentCostumeLayout is not null && currentCostumeLayout != costumeLayout) currentCostumeLayout.SetActive(false);
        if (costumeDetail is not null && _shopManager is not null)
        {
            costumeDetail.SetCharacterPreviewAnim(_shopManager.GetCharCurrentCostumeAnim(charView));
            costumeDetail.SetPillarPreview(ShopManager.GetCurrentPillarSprite());
            costumeDetail.SetScoreboardPreview(ShopManager.GetCurrentScoreboardSprite());
            costumeDetail.ToggleCostumeName(false);
            costumeDetail.HideBuyButton();
        }
        costumeLayout.SetActive(true);
        currentTab = charView;
        charView.ActionButton()?.Select();
        // The outgoing layout must be saved before it is overwritten. From charLayout, opening
        // page A gives previous charLayout and current A; opening B then gives previous A and
        // current B.
        prevLayout = currentLayout;
        currentLayout = costumeLayout;
        currentCostumeLayout = costumeLayout;
    }

    /// <summary>The page shown now, if any.</summary>
    public CostumeLayout? CurrentPage => currentCostumeLayout?.GetComponent<CostumeLayout>();

    /// <summary>
    /// Goes back one step only. prevLayout is not changed, so a second call in a row hides and
    /// shows the same layout.
    /// </summary>
    public void OnCostumeBackBtnClick()
    {
        currentLayout?.SetActive(false);
        prevLayout?.SetActive(true);
        currentLayout = prevLayout;
    }

    public void OnCharacterBackBtnClick()
    {
        if (currentCostumeLayout is not null) currentCostumeLayout.SetActive(false);
        costumeDetail?.ResetPreview();
        LoadMainMenuScene();
    }

    public void LoadMainMenuScene()
    {
        // A scene missing from the catalogue is not requested, and the shop stays loaded.
        if (Runtime.Scenes.Catalogue.Contains(MainMenuSceneName)) Runtime.Scenes.LoadScene(MainMenuSceneName);
    }

    /// <summary>Escape or the gamepad's B: closes the open dialog, else leaves the shop.</summary>
    void ICancelHandler.OnCancel(UIEventData eventData) => Cancel();

    public void Cancel()
    {
        // While the cover is up a purchase or save has not answered yet, so the press is ignored.
        // After that, one press closes one dialog, and the shop is left only when none of the four
        // is open.
        if (IsActive(_loadingScreen)) return;
        if (IsActive(buyConfirmLayout)) OnBuyConfirmationCancelBtnClick();
        else if (IsActive(transactionSuccessLayout)) OnTransactionSuccessBtnClick();
        else if (IsActive(currencyNotifLayout)) OnTransactionFailBtnClick();
        else if (IsActive(saveFailedLayout)) OnSaveFailedCloseBtnClick();
        else OnCharacterBackBtnClick();
    }

    // Opening an item from a tile -----------------------------------------------------------

    public void OnCostumeBtnClick(CostumeDisplay tile) => Open(tile.GetItem(), ShopItemType.Costume, true);

    public void OnEmoticonBtnClick(ItemDisplay tile) => Open(tile.GetItem(), ShopItemType.Emoticon, true);

    public void OnPillarBtnClick(ItemDisplay tile) => Open(tile.GetItem(), ShopItemType.Pillar, true);

    public void OnScoreboardBtnClick(ItemDisplay tile) => Open(tile.GetItem(), ShopItemType.Scoreboard, true);

    public void OnFrameBtnClick(ItemDisplay tile) => Open(tile.GetItem(), ShopItemType.Frame, true);

    /// <summary>Fills the pane without changing whether it is shown.</summary>
    public void OnCurrencyItemBtnClick(ItemDisplay tile) => Open(tile.GetItem(), ShopItemType.Currency, false);

    /// <summary>
    /// The kind comes from the tile's click method, and the buy flow later uses it to choose which
    /// of the pane's items to buy. With no pane or no item nothing changes, the remembered kind
    /// included.
    /// </summary>
    private void Open(ShopItem? item, ShopItemType kind, bool showPane)
    {
        if (costumeDetail is null || item is null) return;
        ShowInPane(item);
        if (showPane) ShowPane();
        SelectedShopItem = kind;
    }

    /// <summary>
    /// Both callers check costumeDetail for null first, which the ! marks rely on. An item of
    /// another type leaves the pane as it is.
    /// </summary>
    private void ShowInPane(ShopItem item)
    {
        switch (item)
        {
            case CostumeItem c: costumeDetail!.SetDetailCostume(c); break;
            case EmoticonItem e: costumeDetail!.SetDetailEmoticon(e); break;
            case PillarItem p: costumeDetail!.SetDetailPillar(p); break;
            case ScoreboardItem s: costumeDetail!.SetDetailScoreboard(s); break;
            case FrameItem f: costumeDetail!.SetDetailFrame(f); break;
            case CurrencyItem cur: costumeDetail!.SetDetailCurrencyItem(cur); break;
        }
    }

    private void ShowPane()
    {
        detailCostumeLayout?.SetActive(true);
        productDetailBottomBtn?.SetActive(true);
    }

    // Refresh ------------------------------------------------------------------------------

    /// <summary>After the record or the catalogue changed: tiles merge and redraw; an open costume, podium or scoreboard is shown afresh.</summary>
    public void UpdateData()
    {
        foreach (var page in costumeLayouts) page.UpdateDataCostumeDisplay();
        // Tests the whole hierarchy, so a pane under a hidden parent counts as closed and is not
        // reopened by ShowPane below.
        if (costumeDetail is null || detailCostumeLayout is null || !detailCostumeLayout.ActiveInHierarchy) return;
        ShopItem? open = SelectedShopItem switch
        {
            ShopItemType.Costume => costumeDetail.GetItem(),
            ShopItemType.Pillar => costumeDetail.GetPillar(),
            ShopItemType.Scoreboard => costumeDetail.GetScoreboard(),
            _ => null,
        };
        // Emoticons, frames and currency items end here: their tiles are refreshed, but the open
        // pane is left alone.
        if (open is null) return;
        var record = DataManager.GetShopItemData(open.shopItemId);
        if (record is not null)
        {
            ShopRecordMerge.CopyDetails(open, record);
            // The list is replaced, not added to, so repeated refreshes do not pile up prices.
            // Without a record the item keeps its present values and is still shown afresh.
            open.prices = ShopRecordMerge.Prices(record, gameCurrency);
        }
        ShowInPane(open);
        ShowPane();
        // A purchase being confirmed or saved keeps the item and price the player agreed to.
        if (!IsActive(buyConfirmLayout) && Purchase is { IsBusy: false } step) step.SetItem(open);
    }

    // Buy flow -------------------------------------------------------------------------------

    public void PlayBuyConfirmationLayoutAnim()
    {
        EnableBuyConfirmationLayout(true);
        // BuyProcessing locks both buttons and closes the dialog without unlocking them, so each
        // opening must do it.
        EnableBuyConfirmationBtnInteract(true);
        confirmBuyBtn?.Select();
    }

    /// <summary>Prepares the purchase of the pane's item at its price in the currency.</summary>
    public void OnBuyCostumeBtnClick(ShopCurrency currency)
    {
        if (costumeDetail is null || Purchase is not { } step) return;
        var name = currency.currencyName;
        var asset = costumeDetail.GetCurrency(name);
        int price = costumeDetail.GetPrice(name);
        step.SetCurrency(asset);
        step.SetPrice(price);
        Log.Info("xxx shop confirm : " + name + " | " + ShopRules.Number(price));
        // The shortage panel is chosen now because the Failed event carries no currency.
        SetCurrencyNotifComponent(name);
        // The pane is asked for the item of the kind last opened, so SelectedShopItem has to match
        // what the pane shows.
        ShopItem? item = SelectedShopItem switch
        {
            ShopItemType.Costume => costumeDetail.GetItem(),
            ShopItemType.Emoticon => costumeDetail.GetEmoticon(),
            ShopItemType.Pillar => costumeDetail.GetPillar(),
            ShopItemType.Scoreboard => costumeDetail.GetScoreboard(),
            ShopItemType.Currency => costumeDetail.GetCurrencyItem(),
            ShopItemType.Frame => costumeDetail.GetFrameItem(),
            _ => null,
        };
        if (item is null) return;
        step.SetItem(item);
        lastBoughtName = item.itemName;
        SetBuyConfirmationDescription(item.itemName, ShopRules.Number(price), name);
    }

    /// <summary>Prepares an event-shop purchase; the pane's kind is left as it was.</summary>
    public void OnBuyEventItemClicked(EventShopDisplay.EventItemInformation info)
    {
        // Only prepares the step. The confirmation dialog must be opened separately, since
        // OnBuyConfirmBtnClick ignores a confirm while it is closed.
        if (Purchase is not { } step) return;
        int price = ShopRules.Charged(info.Price);
        step.SetCurrency(info.Price.currency);
        step.SetPrice(price);
        SetCurrencyNotifComponent(info.Price.currency.currencyName);
        step.SetItem(info.Item);
        lastBoughtName = info.ItemName;
        SetBuyConfirmationDescription(info.ItemName, ShopRules.Number(price), info.Price.currency.currencyName);
    }

    public void SetBuyConfirmationDescription(string name, string price, string currency)
    {
        if (buyConfirmDescriptionTxt is not null) buyConfirmDescriptionTxt.Text = "Are you sure want to buy " + name + " for " + price + " " + currency + " ?";
    }

    public void SetCurrencyNotifComponent(string currencyName)
    {
        Log.Info("xxx shop currency : " + currencyName);
        _coinCurrencyNotifPanel?.SetActive(currencyName == Coin.CurrencyName);
        _ticketCurrencyNotifPanel?.SetActive(currencyName == StarTicket.CurrencyName);
        // A currency that is neither coins nor star tickets falls to the token panel, so one kind
        // of panel is chosen for every name.
        _tokenCurrencyNotifPanel?.SetActive(currencyName != Coin.CurrencyName && currencyName != StarTicket.CurrencyName);
        currencyNotifPanel = currencyName == Coin.CurrencyName ? _coinCurrencyNotifPanel
            : currencyName == StarTicket.CurrencyName ? _ticketCurrencyNotifPanel : _tokenCurrencyNotifPanel;
    }

    public void OnBuyConfirmBtnClick()
    {
        // Stops a second press from starting another purchase while one is busy or after the
        // dialog has closed.
        if (!IsActive(buyConfirmLayout) || Purchase is not { IsBusy: false }) return;
        StartCoroutine(BuyProcessing());
    }

    private IEnumerator BuyProcessing()
    {
        _loadingScreen?.SetActive(true);
        EnableBuyConfirmationBtnInteract(false);
        // Gives the cover a frame to appear before the purchase starts.
        yield return null;
        // The flag works whether the callback runs inside OnPurchaseItem or some frames later.
        bool ended = false;
        Purchase!.OnPurchaseItem(() => ended = true);
        EnableBuyConfirmationLayout(false);
        // The cover stays until the save has answered, so nothing else is bought meanwhile.
        while (!ended) yield return null;
        _loadingScreen?.SetActive(false);
    }

    public void OnBuyConfirmationCancelBtnClick()
    {
        // A purchase under way can't be called off from here.
        if (Purchase is { IsBusy: true }) return;
        EnableBuyConfirmationLayout(false);
        ReturnFocus();
    }

    /// <summary>With a dialog closed, the keys go back to the open page's tab.</summary>
    private void ReturnFocus() => currentTab?.ActionButton()?.Select();

    public void PlayTransactionSuccessLayoutAnim()
    {
        if (transactionSuccessTxt is not null) transactionSuccessTxt.Text = "You bought " + lastBoughtName + "!";
        EnableTransactionSuccessLayout(true);
        confirmTransactionSuccessBtn?.Select();
    }

    public void OnTransactionSuccessBtnClick()
    {
        EnableTransactionSuccessLayout(false);
        // Refreshes the pane's buttons now that the item has been bought.
        OnProductDetailBackBtnClick();
        ReturnFocus();
    }

    /// <summary>
    /// The pane stays open in spite of the name; only its buttons are updated.
    /// </summary>
    public void OnProductDetailBackBtnClick() => costumeDetail?.UpdateButton();

    public void PlayCurrencyNotifLayoutAnim()
    {
        // SetCurrencyNotifComponent must have run for this purchase, or the panel of an earlier
        // currency would be switched on.
        EnableCurrencyNotifLayout(true);
        currencyNotifPanel?.SetActive(true);
        currencyNotifLayout?.GetComponentInChildren<Button>()?.Select();
    }

    public void OnTransactionFailBtnClick()
    {
        EnableCurrencyNotifLayout(false);
        ReturnFocus();
    }

    /// <summary>From the star-ticket shortage dialog: to the store page of packs.</summary>
    public void HandleOnBuyTicketButtonClick()
    {
        EnableCurrencyNotifLayout(false);
        EnableBuyConfirmationLayout(false);
        // A store page already loaded is preferred, even an inactive one; the store scene is
        // loaded only when there is none and the catalogue lists it.
        var page = Objects.FindObjectOfType<IAPStorePage>(includeInactive: true);
        if (page is not null) page.EnableIAPStore(true);
        else if (Runtime.Scenes.Catalogue.Contains(StorePageSceneName)) Runtime.Scenes.LoadScene(StorePageSceneName);
    }

    public void PlaySaveFailedLayoutAnim()
    {
        saveFailedLayout?.SetActive(true);
        retrySaveBtn?.Select();
    }

    /// <summary>Writes the kept record again; success is shown only once the store has it.</summary>
    public void OnRetrySaveBtnClick()
    {
        saveFailedLayout?.SetActive(false);
        // The cover makes Cancel do nothing until the store answers. Only the save is repeated,
        // not the purchase, so the price is not taken again; another failure brings the dialog
        // back for a further try.
        _loadingScreen?.SetActive(true);
        ShopSave.Commit(committed =>
        {
            _loadingScreen?.SetActive(false);
            if (committed) PlayTransactionSuccessLayoutAnim();
            else PlaySaveFailedLayoutAnim();
        });
    }

    /// <summary>
    /// Only closes the dialog: it starts no save and takes nothing back.
    /// </summary>
    public void OnSaveFailedCloseBtnClick()
    {
        saveFailedLayout?.SetActive(false);
        ReturnFocus();
    }

    public void EnableBuyConfirmationLayout(bool on) => buyConfirmLayout?.SetActive(on);

    public void EnableBuyConfirmationBtnInteract(bool on)
    {
        if (confirmBuyBtn is not null) confirmBuyBtn.Interactable = on;
        if (cancelConfirmBuyBtn is not null) cancelConfirmBuyBtn.Interactable = on;
    }

    public void EnableTransactionSuccessLayout(bool on) => transactionSuccessLayout?.SetActive(on);

    public void EnableCurrencyNotifLayout(bool on) => currencyNotifLayout?.SetActive(on);

    /// <summary>
    /// Reads the object's own switch, so a dialog under a hidden parent still counts as open. A
    /// layout that was not assigned counts as closed.
    /// </summary>
    private static bool IsActive(GameObject? layout) => layout is not null && layout.ActiveSelf;
}
