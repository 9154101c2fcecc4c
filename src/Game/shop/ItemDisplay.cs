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

    public void UpdateTextView()
    {
        ShowBadge(CheckOwnedItem(), "Owned");
        if (CheckEquippedItem() && ownedText is not null) ownedText.Text = "Equipped";
    }

    public virtual bool CheckOwnedItem() => item is not null && ShopRules.IsOwned(item);

    public virtual bool CheckEquippedItem() => false;
}
