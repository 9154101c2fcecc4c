/*
 * Drives a costume's shop tile from one CostumeItem. CostumeLayout calls SetItem first, which
 * stores the item, applies its grade background and merges the record, and then SetItemInformation
 * for the picture. Badge and countdown are worked out again from DataManager and TimeManager at
 * each refresh, so the tile holds no owned or trial state of its own. Until an item is set, the
 * ownership checks return false and the countdown is left alone.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>A costume's tile: picture on its grade background, the Owned / Trial / Equipped badge and the window or trial countdown.</summary>
public class CostumeDisplay : ShopTile
{
    public GameObject? buyBtn;
    public CostumeItem? costumeItem;

    /// <summary>The grade table of costume tiles: the tile family's own.</summary>
    public CostumeRarity? costumeRarity
    {
        get => rarity;
        set => rarity = value;
    }

    public override ShopItem? ShownItem => costumeItem;

    public override ShopItemType Kind => ShopItemType.Costume;

    public virtual void SetItem(CostumeItem item)
    {
        costumeItem = item;
        // The background is applied before the merge, so a tile whose merge throws still has one.
        // The three caught exception types are logged and the tile stays in use; others reach the
        // caller.
        ApplyBackground(item.GetItemGrade());
        try
        {
            MergeRecord();
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidOperationException)
        {
            Log.Info("xxx shop cos error : Costume | " + item.shopItemId + " | " + ex.Message);
        }
    }

    public CostumeItem? GetItem() => costumeItem;

    public override void SetItemInformation()
    {
        if (costumeItem is null) return;
        if (icon is not null) icon.Sprite = costumeItem.shopCostumeImg;
        Log.Info("xxx shop : " + costumeItem.shopItemId);
    }

    protected override string BackgroundGrade(ShopItemsData record)
        => DataManager.GetCostumeData(record.ItemId)?.Rarity ?? costumeItem?.GetItemGrade() ?? string.Empty;

    public override void RefreshBadge() => UpdateBtnView();

    public void UpdateBtnView()
    {
        if (CheckOwnedCostume()) ShowBadge(true, "Owned");
        else if (CheckTrialCostume()) ShowBadge(true, "Trial");
        else ShowBadge(false, string.Empty);
        // Runs after the branches because it replaces only their text. Ownership is tested before
        // trial, so a costume that is both reads "Owned", and "Equipped" wins over either.
        if (CheckEquippedCostume() && ownedText is not null) ownedText.Text = "Equipped";
    }

    public bool CheckOwnedCostume() => costumeItem is not null && DataManager.CheckPurchasedCostume(costumeItem.costume.costumeId);

    public bool CheckTrialCostume()
        => costumeItem is not null && DataManager.CheckTrialCostume(costumeItem.costume.costumeId) && DataManager.CheckTrialCostumeNotExpired(costumeItem.costume.costumeId);

    public bool CheckEquippedCostume() => costumeItem is not null && DataManager.CheckSelectedCostume(costumeItem.costume.costumeId);

    public override void OnBuyButtonClick() => Screen?.OnCostumeBtnClick(this);

    protected override void UpdateTimeLimit() => UpdateCostumeTimeLimit();

    /// <summary>The sale window's countdown, or the running trial's; outside the window the tile cannot be bought.</summary>
    public void UpdateCostumeTimeLimit()
    {
        if (costumeItem is null || timeLimitTxt is null) return;
        // A sale window takes precedence: a costume with useTime set shows the window's label and
        // returns before any trial is looked up.
        if (costumeItem.useTime)
        {
            timeLimitTxt.GameObject.SetActive(true);
            timeLimitTxt.Text = ShopRules.WindowLabel(costumeItem);
            if (!ShopRules.IsOnSale(costumeItem)) buyBtn?.SetActive(false);
            return;
        }
        // An owned costume skips the trial lookup, so its label is hidden. The comparison is
        // strict: a trial ending exactly now counts as over.
        var trial = CheckOwnedCostume() ? null : DataManager.GetTrialCostumeDataByID(costumeItem.costume.costumeId);
        bool running = trial is not null && trial.EndTrialTimestamp > TimeManager.UtcNow;
        timeLimitTxt.GameObject.SetActive(running);
        if (running) timeLimitTxt.Text = ShopRules.TrialLabel(trial!.EndTrialTimestamp);
    }
}
