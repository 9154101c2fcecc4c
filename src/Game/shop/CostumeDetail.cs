/*
 * Shows one shop item at a time and offers it for sale or for equipping. The SetDetail method of
 * each kind runs the shared SetDetail, which clears prices, trial and buttons, and stores the item
 * in that kind's field. ListPrices then sets up price buttons, or ShowEquip an equip button for an
 * owned costume, pillar or scoreboard. That button starts the Equip coroutine, whose toggle reads
 * the stored field and changes the selection in DataManager before the save and shop refresh.
 * UpdateButton swaps the buttons after a purchase, and Update refreshes the trial countdown.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Shop;

/// <summary>
/// The detail pane: the touched item's name and previews, then one price button per currency it can be bought in
/// now, or an equip button once it is owned (a costume on trial gets a trial equip button and a countdown).
/// </summary>
public class CostumeDetail : Behaviour
{
    /// <summary>
    /// Ends the id of a character's default costume. ToggleCostume puts "cos_" and the lower-case
    /// owner before it, so owner "Mira" gives "cos_mira_default".
    /// </summary>
    public const string DefaultCostumeSuffix = "_default";

    public UIText? title;
    public UIText? grade;
    public UIText? description;
    public Animator? costumePreview;
    public GameObject? costumeNameContainer;
    public UIText? costumeNameTxt;
    public GameObject? itemDetailPreview;
    public Animator? itemCostumePreview;
    public UIImage? pillarPreview;
    public UIImage? scoreboardPreview;
    public UIImage? framePreview;
    public Sprite? pillarDefault;
    public Sprite? scoreboardDefault;
    public UIImage? emoticonPreview;
    public ShopBuyBtn? _coinBuyBtn;
    public ShopBuyBtn? _ticketBuyBtn;
    public ShopBuyBtn? _blizzardTokenBuyBtn;
    public Button? equipBtn;
    public UIText? equipTxt;
    public GameObject? equipLoadingPanel;
    public Button? equipTrialBtn;
    public UIText? equipTrialTxt;
    public UIText? trialTimeTxt;
    public GameObject? seasonPassBtn;

    /// <summary>
    /// The last item of each kind is kept separately: showing a pillar leaves the last costume
    /// here. The toggles, UpdateButton and the item getters read these fields, not Shown.
    /// </summary>
    public CostumeItem? item;
    public EmoticonItem? emoticon;
    public PillarItem? pillar;
    public ScoreboardItem? scoreboard;
    public CurrencyItem? currencyItem;
    public FrameItem? frame;
    /// <summary>
    /// ListPrices adds to this list and to currentPrices in pairs, one entry per currency;
    /// SetDetail clears both.
    /// </summary>
    public readonly List<ShopCurrency> currencies = new();
    public readonly Dictionary<string, int> currentPrices = new(StringComparer.Ordinal);

    /// <summary>
    /// DateTime.MinValue means no trial is being counted down.
    /// </summary>
    private DateTime _endTrialTime = DateTime.MinValue;
    /// <summary>
    /// Unscaled engine time, in seconds, at which the label is next rewritten; 0 makes the next
    /// Update do it at once.
    /// </summary>
    private double nextTrialTick;

    /// <summary>The item shown last, of any kind.</summary>
    public ShopItem? Shown { get; private set; }

    /// <summary>
    /// The event is static, so it would go on holding and calling a disabled pane if OnDisable did
    /// not unsubscribe.
    /// </summary>
    protected override void OnEnable() => ShopManager.OnSectionChanged += OnSectionChanged;

    protected override void OnDisable() => ShopManager.OnSectionChanged -= OnSectionChanged;

    private void OnSectionChanged()
    {
        Hide(equipBtn);
        Hide(equipTrialBtn);
        emoticonPreview?.GameObject.SetActive(false);
        framePreview?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_endTrialTime == DateTime.MinValue || trialTimeTxt is null) return;
        double now = Runtime.Time.UnscaledTime;
        if (now < nextTrialTick) return;
        // At most one rewrite a second: after one at 12.3 the next comes at 13.3 or later.
        // Unscaled time keeps the label going when game time is slowed or paused.
        nextTrialTick = now + 1.0;
        trialTimeTxt.Text = ShopRules.TrialLabel(_endTrialTime);
    }

    // Showing an item ---------------------------------------------------------------------

    public virtual void SetDetailCostume(CostumeItem costume)
    {
        ShowSecondaryPreviews(true);
        framePreview?.GameObject.SetActive(false);
        // Has to come before the grade and the buttons are set, because it empties the grade and
        // hides the price, equip and trial buttons.
        SetDetail(costume);
        SetText(title, costume.itemName);
        SetText(grade, costume.GetItemGrade());
        item = costume;
        // An owned costume gets the equip button. Any other gets its prices, plus the trial button
        // while a trial runs, so it can still be bought during the trial.
        if (DataManager.CheckPurchasedCostume(costume.costume.costumeId))
            ShowEquip(DataManager.CheckSelectedCostume(costume.costume.costumeId), EquipCostume);
        else
        {
            ListPrices(costume);
            OfferTrial(costume);
        }
        itemDetailPreview?.SetActive(true);
        costumePreview?.GameObject.SetActive(true);
        if (costume.shopPreviewAnim is not null) SetCharacterPreviewAnim(costume.shopPreviewAnim);
    }

    public virtual void SetDetailEmoticon(EmoticonItem emote)
    {
        ShowSecondaryPreviews(true);
        SetDetail(emote);
        emoticon = emote;
        // An owned emoticon ends up with no button, as SetDetail has hidden them and emoticons
        // have no equip action here.
        if (!DataManager.CheckPurchasedEmoticon(emote.emoticon)) ListPrices(emote);
        costumePreview?.GameObject.SetActive(false);
        if (emoticonPreview is not null)
        {
            emoticonPreview.Sprite = EmoticonSpriteProvider.GetEmoticonSprite(emote.emoticon) ?? emote.shopEmoticonImg;
            emoticonPreview.GameObject.SetActive(true);
        }
        Log.Info("xxx shop emot show : " + emote.emoticon);
        itemDetailPreview?.SetActive(true);
    }

    public virtual void SetDetailPillar(PillarItem podium)
    {
        ShowSecondaryPreviews(true);
        framePreview?.GameObject.SetActive(false);
        SetDetail(podium);
        pillar = podium;
        if (DataManager.CheckPurchasedPodium(podium.pillar.pillarId))
            ShowEquip(SelectedPodium() == podium.pillar.pillarId, EquipPillar);
        else ListPrices(podium);
        costumePreview?.GameObject.SetActive(false);
        if (podium.shopPillarImg is not null) SetPillarPreview(podium.shopPillarImg);
    }

    public virtual void SetDetailScoreboard(ScoreboardItem board)
    {
        ShowSecondaryPreviews(true);
        framePreview?.GameObject.SetActive(false);
        SetDetail(board);
        scoreboard = board;
        if (DataManager.CheckPurchasedScoreboard(board.scoreboard.scoreboardId))
            ShowEquip(SelectedScoreboard() == board.scoreboard.scoreboardId, EquipScoreboard);
        else ListPrices(board);
        costumePreview?.GameObject.SetActive(false);
        if (board.shopScoreboardImg is not null) SetScoreboardPreview(board.shopScoreboardImg);
    }

    public virtual void SetDetailFrame(FrameItem avatarFrame)
    {
        ShowSecondaryPreviews(false);
        SetDetail(avatarFrame);
        frame = avatarFrame;
        if (!DataManager.CheckPurchasedAvatarFrame(avatarFrame.frame.itemId)) ListPrices(avatarFrame);
        costumePreview?.GameObject.SetActive(false);
        if (framePreview is not null)
        {
            framePreview.Sprite = avatarFrame.shopFrameImg;
            framePreview.GameObject.SetActive(true);
        }
        itemDetailPreview?.SetActive(true);
    }

    public virtual void SetDetailCurrencyItem(CurrencyItem amount)
    {
        SetDetail(amount);
        currencyItem = amount;
        ListPrices(amount);
    }

    // The steps every kind starts with: forget the last prices, stop the trial countdown, show the name, hide the buttons.
    protected void SetDetail(ShopItem shown)
    {
        // The last item's prices must go first: ListPrices keeps the first price per currency, so
        // an old coin price would otherwise block the new one.
        currentPrices.Clear();
        currencies.Clear();
        _endTrialTime = DateTime.MinValue;
        trialTimeTxt?.GameObject.SetActive(false);
        SetText(costumeNameTxt, shown.itemName);
        costumeNameContainer?.SetActive(true);
        SetText(grade, string.Empty);
        SetText(description, shown.description);
        HideBuyButton();
        Shown = shown;
    }

    /// <summary>One button per price the item is sold at now; nothing when its window is closed or a price is refused.</summary>
    private void ListPrices(ShopItem shown)
    {
        if (!ShopRules.IsOnSale(shown)) return;
        var token = DataManager.GetCurrentSeasonTokenName();
        foreach (var price in shown.prices)
        {
            // A refused price is skipped by itself; the item's other prices still get their
            // buttons.
            if (!ShopRules.IsForSale(price)) continue;
            var name = price.currency.currencyName;
            Log.Info("xxx shop curr : " + name);
            // The currency name picks the button. The token name depends on the current season,
            // and the empty check keeps a missing token from matching a nameless currency. A
            // currency that matches no branch gets no button but is still recorded below.
            if (name == Coin.CurrencyName) _coinBuyBtn?.SetButtonComponent(price);
            else if (name == StarTicket.CurrencyName) _ticketBuyBtn?.SetButtonComponent(price);
            else if (!string.IsNullOrEmpty(token) && name == token) _blizzardTokenBuyBtn?.SetButtonComponent(price);
            else if (name == ShopRules.SeasonPassCurrency) seasonPassBtn?.SetActive(true);
            // One price per currency: the first listed wins.
            if (currentPrices.ContainsKey(name)) continue;
            currentPrices[name] = ShopRules.Charged(price);
            currencies.Add(price.currency);
        }
    }

    private void OfferTrial(CostumeItem costume)
    {
        var id = costume.costume.costumeId;
        // Both checks must pass: a trial has to exist and still be running. The lookup on the next
        // line relies on them to find a record.
        if (!DataManager.CheckTrialCostume(id) || !DataManager.CheckTrialCostumeNotExpired(id)) return;
        _endTrialTime = DataManager.GetTrialCostumeDataByID(id)!.EndTrialTimestamp;
        nextTrialTick = 0;
        trialTimeTxt?.GameObject.SetActive(true);
        SetText(equipTrialTxt, DataManager.CheckSelectedCostume(id) ? "Unequip" : "Equip");
        Rebind(equipTrialBtn, EquipCostume);
        equipTrialBtn?.GameObject.SetActive(true);
    }

    /// <summary>
    /// The label names what a click will do, not the present state: an equipped item reads
    /// "Unequip".
    /// </summary>
    private void ShowEquip(bool equipped, Action action)
    {
        SetText(equipTxt, equipped ? "Unequip" : "Equip");
        Rebind(equipBtn, action);
        equipBtn?.GameObject.SetActive(true);
    }

    /// <summary>
    /// The costume, pillar and scoreboard previews go on or off together, so a pillar is seen with
    /// the look and board last set. The emoticon preview goes off either way; SetDetailEmoticon
    /// turns it on again afterwards.
    /// </summary>
    private void ShowSecondaryPreviews(bool shown)
    {
        itemCostumePreview?.GameObject.SetActive(shown);
        pillarPreview?.GameObject.SetActive(shown);
        scoreboardPreview?.GameObject.SetActive(shown);
        emoticonPreview?.GameObject.SetActive(false);
    }

    // Prices and items ------------------------------------------------------------------------

    public int GetPrice(string currencyName) => currentPrices.TryGetValue(currencyName, out var price) ? price : -1;

    /// <summary>
    /// Finds the entry ListPrices recorded, or null when the shown item is not sold in that
    /// currency now; GetPrice answers -1 in the same case.
    /// </summary>
    public ShopCurrency? GetCurrency(string currencyName)
    {
        foreach (var currency in currencies)
            if (currency.currencyName == currencyName) return currency;
        return null;
    }

    public ShopItem? GetItem() => item;

    public ShopItem? GetEmoticon() => emoticon;

    public ShopItem? GetPillar() => pillar;

    public ShopItem? GetScoreboard() => scoreboard;

    public ShopItem? GetCurrencyItem() => currencyItem;

    public ShopItem? GetFrameItem() => frame;

    // Previews ----------------------------------------------------------------------------------

    public void SetCharacterPreviewAnim(RuntimeAnimatorController? look)
    {
        if (costumePreview is not null) costumePreview.Controller = look;
        if (itemCostumePreview is not null) itemCostumePreview.Controller = look;
        itemDetailPreview?.SetActive(true);
    }

    public void SetPillarPreview(Sprite? sprite)
    {
        if (pillarPreview is not null) pillarPreview.Sprite = sprite;
        itemDetailPreview?.SetActive(true);
    }

    public void SetScoreboardPreview(Sprite? sprite)
    {
        if (scoreboardPreview is not null) scoreboardPreview.Sprite = sprite;
        itemDetailPreview?.SetActive(true);
    }

    public void ToggleCostumeName(bool shown)
    {
        // Follows the costume preview: while that is off or missing, the call neither shows nor
        // hides the name.
        if (costumePreview is not null && costumePreview.GameObject.ActiveSelf) costumeNameContainer?.SetActive(shown);
    }

    public void HideBuyButton()
    {
        Hide(_coinBuyBtn);
        Hide(_ticketBuyBtn);
        Hide(_blizzardTokenBuyBtn);
        Hide(equipBtn);
        Hide(equipTrialBtn);
        seasonPassBtn?.SetActive(false);
    }

    public void ResetPreview()
    {
        costumeNameContainer?.SetActive(false);
        costumePreview?.GameObject.SetActive(false);
        framePreview?.GameObject.SetActive(false);
        itemDetailPreview?.SetActive(false);
        if (pillarPreview is not null) pillarPreview.Sprite = pillarDefault;
        if (scoreboardPreview is not null) scoreboardPreview.Sprite = scoreboardDefault;
        HideBuyButton();
        Shown = null;
    }

    // Equipping ---------------------------------------------------------------------------------

    public void EquipCostume() => StartCoroutine(Equip(ToggleCostume));

    public void EquipPillar() => StartCoroutine(Equip(TogglePillar));

    public void EquipScoreboard() => StartCoroutine(Equip(ToggleScoreboard));

    /// <summary>
    /// The panel goes up and one frame passes before the toggle, so it can be drawn before the save
    /// runs. The toggle reads its item field after that frame, not at the click. Saving has to
    /// follow the toggle, or the new selection would be left out.
    /// </summary>
    private IEnumerator Equip(Action toggle)
    {
        equipLoadingPanel?.SetActive(true);
        yield return null;
        toggle();
        SaveManager.SaveData();
        ShopManager.UpdateItemDisplay();
        yield return null;
        equipLoadingPanel?.SetActive(false);
    }

    /// <summary>Wears the costume on its own character, or takes it off for that character's default; never on another character.</summary>
    private void ToggleCostume()
    {
        if (item is null) return;
        var id = item.costume.costumeId;
        var owner = CostumeOwner(id);
        if (owner is null)
        {
            Log.Warning("xxx shop costume " + id + " belongs to no character; not equipped.");
            return;
        }
        bool wearing = DataManager.GetCharacterCostumeId(owner) == id;
        // Clicking a worn costume swaps it for the default. If the default itself is worn, next
        // equals id, so the selection and the "Unequip" label stay.
        var next = wearing ? "cos_" + owner.ToLowerInvariant() + DefaultCostumeSuffix : id;
        DataManager.UpdateSelectedCostume(owner, next);
        // Read back from DataManager instead of assumed, so both labels show what was really
        // stored.
        bool nowWearing = DataManager.GetCharacterCostumeId(owner) == id;
        SetText(equipTxt, nowWearing ? "Unequip" : "Equip");
        SetText(equipTrialTxt, nowWearing ? "Unequip" : "Equip");
    }

    private void TogglePillar()
    {
        if (pillar is null) return;
        bool wearing = SelectedPodium() == pillar.pillar.pillarId;
        // Taking a pillar off means selecting the default one. Taking off the default selects it
        // again, so its label stays "Unequip".
        DataManager.SetSelectedPodium(wearing ? PillarStorage.Instance.GetDefaultPillarId() : pillar.pillar.pillarId);
        SetText(equipTxt, SelectedPodium() == pillar.pillar.pillarId ? "Unequip" : "Equip");
    }

    private void ToggleScoreboard()
    {
        if (scoreboard is null) return;
        bool wearing = SelectedScoreboard() == scoreboard.scoreboard.scoreboardId;
        DataManager.SetSelectedScoreboard(wearing ? ScoreboardStorage.Instance.GetDefaultScoreboardId() : scoreboard.scoreboard.scoreboardId);
        SetText(equipTxt, SelectedScoreboard() == scoreboard.scoreboard.scoreboardId ? "Unequip" : "Equip");
    }

    /// <summary>The character a costume belongs to: the catalogue's costume record, else the costume collection that lists it.</summary>
    public static string? CostumeOwner(string costumeId)
    {
        var named = DataManager.GetCharacterNameFromCostumeId(costumeId);
        if (!string.IsNullOrEmpty(named)) return named;
        // Reached when the record gives no name or an empty one. The first collection listing the
        // exact id wins; if none does, the null makes ToggleCostume refuse to equip.
        foreach (var collection in CostumeStorage.Instance.costumeCollectionList)
        {
            foreach (var costume in collection.listCostume)
                if (costume.costumeId == costumeId) return collection.charName;
        }
        return null;
    }

    /// <summary>After a purchase: the price buttons give way to the equip button of the bought item.</summary>
    public void UpdateButton()
    {
        // All buttons go first; the cases below bring back only the equip button, and only once
        // DataManager reports the item as owned. Kinds without a case stay without buttons.
        HideBuyButton();
        Log.Info("xxx shop item : " + ShopManagerUI.SelectedShopItem);
        switch (ShopManagerUI.SelectedShopItem)
        {
            case ShopItemType.Costume when item is not null:
                bool selected = DataManager.CheckSelectedCostume(item.costume.costumeId);
                if (DataManager.CheckPurchasedCostume(item.costume.costumeId)) ShowEquip(selected, EquipCostume);
                SetText(equipTrialTxt, selected ? "Unequip" : "Equip");
                Rebind(equipTrialBtn, EquipCostume);
                break;
            case ShopItemType.Pillar when pillar is not null:
                if (DataManager.CheckPurchasedPodium(pillar.pillar.pillarId)) ShowEquip(SelectedPodium() == pillar.pillar.pillarId, EquipPillar);
                break;
            case ShopItemType.Scoreboard when scoreboard is not null:
                if (DataManager.CheckPurchasedScoreboard(scoreboard.scoreboard.scoreboardId)) ShowEquip(SelectedScoreboard() == scoreboard.scoreboard.scoreboardId, EquipScoreboard);
                break;
        }
    }

    /// <summary>
    /// An empty stored selection counts as the default pillar, so with nothing saved the default
    /// reads as equipped.
    /// </summary>
    private static string? SelectedPodium()
    {
        var id = DataManager.GetSelectedPodium();
        return string.IsNullOrEmpty(id) ? PillarStorage.Instance.GetDefaultPillarId() : id;
    }

    private static string? SelectedScoreboard()
    {
        var id = DataManager.GetSelectedScoreboard();
        return string.IsNullOrEmpty(id) ? ScoreboardStorage.Instance.GetDefaultScoreboardId() : id;
    }

    private static void Rebind(Button? button, Action action)
    {
        if (button is null) return;
        // One equip button serves costumes, pillars and scoreboards, so old actions must go first.
        // Showing a costume twice would otherwise start EquipCostume twice per click, and the
        // second toggle would undo the first.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private static void Hide(Component? component) => component?.GameObject.SetActive(false);

    private static void SetText(UIText? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
