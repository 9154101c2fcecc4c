using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>A tile of the event shop: name, icon at the kind's scale, and a buy button that gives way to "Owned".</summary>
public class EventShopDisplay : Behaviour
{
    /// <summary>What the event shop hands a tile and its buy button.</summary>
    public readonly record struct EventItemInformation(ShopItem Item, string ItemName, Sprite? Icon, float IconScale, ShopCurrency? Currency, ShopItem.Price Price);

    public UIImage? icon;
    public UIText? itemNameText;
    public EventShopBuyBtn? buyBtn;
    public UIText? ownedText;
    public ShopItem? _item;

    /// <summary>The icon's size before its scale; the tile's art is drawn for this box.</summary>
    public Vector2 iconBox = new(96, 96);

    public void SetItemInformation(EventItemInformation info)
    {
        if (itemNameText is not null) itemNameText.Text = info.ItemName;
        if (icon is not null)
        {
            // The kind's scale is for pictures at their own size; ours are drawn for the box, so the box decides.
            icon.Sprite = info.Icon;
            RectTransform.Of(icon.GameObject).SizeDelta = iconBox;
        }
        _item = info.Item;
        buyBtn?.SetButtonComponent(info);
        UpdateBtnView();
    }

    protected override void OnEnable()
    {
        UpdateBtnView();
        ShopManager.OnItemDisplayUpdated += UpdateBtnView;
    }

    protected override void OnDisable() => ShopManager.OnItemDisplayUpdated -= UpdateBtnView;

    public virtual void UpdateBtnView()
    {
        bool owned = CheckOwnedItem();
        if (ownedText is not null)
        {
            ownedText.Text = "Owned";
            ownedText.GameObject.SetActive(owned);
        }
        if (_item is not null) buyBtn?.GameObject.SetActive(!owned);
        Log.Info(">>> event shop item owned " + (owned ? "T : " : "F : ") + itemNameText?.Text);
    }

    public virtual bool CheckOwnedItem() => _item is not null && ShopRules.IsOwned(_item);

    public virtual bool CheckEquippedItem() => _item switch
    {
        CostumeItem c => DataManager.CheckSelectedCostume(c.costume.costumeId),
        PillarItem p => DataManager.GetSelectedPodium() == p.pillar.pillarId,
        ScoreboardItem s => DataManager.GetSelectedScoreboard() == s.scoreboard.scoreboardId,
        FrameItem f => DataManager.GetSelectedAvatarFrame() == f.frame.itemId,
        _ => false,
    };
}
