using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>A tile of a podium, scoreboard, emote, frame or currency amount: picture on the "Uncommon" background and the Owned / Equipped badge.</summary>
public abstract class ItemDisplay : ShopTile
{
    public ShopItem? item;

    public override ShopItem? ShownItem => item;

    public virtual void SetItem(ShopItem shopItem)
    {
        item = shopItem;
        ApplyBackground("Uncommon");
        MergeRecord();
    }

    public ShopItem? GetItem() => item;

    public override void RefreshBadge() => UpdateTextView();

    protected override void UpdateTimeLimit() => UpdateItemTimeLimit();

    /// <summary>The countdown of a time-limited item; these tiles hide nothing else outside the window.</summary>
    public void UpdateItemTimeLimit()
    {
        if (item is null || timeLimitTxt is null) return;
        timeLimitTxt.GameObject.SetActive(item.useTime);
        if (item.useTime) timeLimitTxt.Text = ShopRules.WindowLabel(item);
    }

    public void UpdateTextView()
    {
        ShowBadge(CheckOwnedItem(), "Owned");
        if (CheckEquippedItem() && ownedText is not null) ownedText.Text = "Equipped";
    }

    public virtual bool CheckOwnedItem() => item is not null && ShopRules.IsOwned(item);

    public virtual bool CheckEquippedItem() => false;
}
