using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>
/// What every catalogue tile shares: its picture, background button, badge and countdown; it redraws the badge when
/// enabled and on every shop refresh, and opens its item in the detail pane when touched inside the shop screen.
/// </summary>
public abstract class ShopTile : Behaviour
{
    public UIImage? icon;
    public UIImage? boxBackground;
    public UIText? timeLimitTxt;
    public UIText? ownedText;

    /// <summary>The item's name under its picture, when the tile has a label for it.</summary>
    public UIText? nameText;

    /// <summary>The badge's backing, shown and hidden with its text.</summary>
    public GameObject? badge;
    public CostumeRarity? rarity;
    public GameCurrency? gameCurrency;
    public ShopManagerUI? shopManagerUi;

    public abstract ShopItem? ShownItem { get; }

    /// <summary>The shop screen the tile opens its item in; none outside the shop.</summary>
    protected ShopManagerUI? Screen => shopManagerUi ??= Objects.FindObjectOfType<ShopManagerUI>(includeInactive: true);

    /// <summary>The category a downloaded record must carry to be merged into this tile's item.</summary>
    public abstract ShopItemType Kind { get; }

    public abstract void SetItemInformation();

    public abstract void RefreshBadge();

    /// <summary>Redraws the badge and the countdown at once.</summary>
    public void Refresh()
    {
        RefreshBadge();
        UpdateTimeLimit();
    }

    public abstract void OnBuyButtonClick();

    /// <summary>Merges the downloaded record of the item, if any, and applies its visibility rule.</summary>
    public virtual void UpdateDataFromDatabase(ShopItemsData shopItemData)
    {
        var item = ShownItem;
        if (item is null) return;
        var verdict = ShopRecordMerge.Merge(item, shopItemData, Kind, gameCurrency);
        if (verdict != ShopRecordMerge.Visibility.Unchanged) GameObject.SetActive(verdict == ShopRecordMerge.Visibility.Shown);
        if (shopItemData.ItemCategory == Kind.ToString()) ApplyBackground(BackgroundGrade(shopItemData));
    }

    /// <summary>The live refresh: merge again when a record exists, then redraw the picture.</summary>
    public void UpdateDataChanged()
    {
        MergeRecord();
        SetItemInformation();
        ShowName();
    }

    public void ShowName()
    {
        if (nameText is not null) nameText.Text = ShownItem?.itemName ?? string.Empty;
    }

    protected void MergeRecord()
    {
        var item = ShownItem;
        if (item is null) return;
        var record = DataManager.GetShopItemData(item.shopItemId);
        if (record is not null) UpdateDataFromDatabase(record);
    }

    protected virtual string BackgroundGrade(ShopItemsData record) => "Uncommon";

    protected void ApplyBackground(string? grade)
    {
        if (boxBackground is null || rarity is null) return;
        var sprite = rarity.GetRarityBackground(grade);
        if (sprite is not null) boxBackground.Sprite = sprite;
        var button = boxBackground.GetComponent<Button>();
        if (button is not null) button.SpriteState = new SpriteState { Selected = rarity.GetRarityBackgroundSelected(grade) };
    }

    protected void ShowBadge(bool shown, string text)
    {
        if (ownedText is null) return;
        ownedText.Text = text;
        ownedText.GameObject.SetActive(shown);
        badge?.SetActive(shown);
    }

    protected override void OnEnable()
    {
        RefreshBadge();
        SubscribeAction();
    }

    protected override void OnDisable() => UnsubscribeAction();

    public virtual void SubscribeAction() => ShopManager.OnItemDisplayUpdated += RefreshBadge;

    public virtual void UnsubscribeAction() => ShopManager.OnItemDisplayUpdated -= RefreshBadge;

    protected override void Start()
    {
        shopManagerUi ??= Objects.FindObjectOfType<ShopManagerUI>(includeInactive: true);
        if (shopManagerUi is not null) boxBackground?.GetComponent<Button>()?.OnClick.AddListener(OnBuyButtonClick);
        RefreshBadge();
    }

    private double nextCountdown;

    // Countdowns tick once a real second, whatever the time scale; a refresh redraws at once.
    protected override void Update()
    {
        double now = Runtime.Time.UnscaledTime;
        if (now < nextCountdown) return;
        nextCountdown = now + 1.0;
        UpdateTimeLimit();
    }

    protected abstract void UpdateTimeLimit();
}
