/*
 * Offers a free pack whose time window comes from the sale store page. CheckCanShow copies the
 * page's two dates into fields and requires Qualifies; the claim button runs ReceiveReward, which
 * tests again, grants the costumes, marks the pack as bought, opens a result popup, closes this
 * one and saves. Both tests read the copied dates, so CheckCanShow has to run before a claim for
 * the window to be the page's.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>A free pack claimed with a button while the store page's window for it is open; taken once.</summary>
public class FreeRewardNotification : EventNotification
{
    public enum FreeRewardType
    {
        Costume = 0,
    }

    public struct FreeReward
    {
        public FreeRewardType RewardType;
        public string RewardValue;
    }

    public string freeRewardId = string.Empty;
    public string rewardPopupKey = string.Empty;
    public string rewardCompenPopupKey = string.Empty;
    public List<FreeReward> freeRewardList = new();
    public string startRewardDate = string.Empty;
    public string endRewardDate = string.Empty;
    public Button? _claimBtn;

    protected override void Start()
    {
        base.Start();
        _claimBtn?.OnClick.AddListener(ReceiveReward);
    }

    public override void CheckCanShow()
    {
        base.CheckCanShow();
        var page = Objects.FindObjectOfType<ISaleStorePage>();
        // With no page, or no date on it, the field becomes empty, replacing any value set on the
        // popup beforehand.
        startRewardDate = page?.GetStartFreeRewardDate(freeRewardId) ?? string.Empty;
        endRewardDate = page?.GetEndFreeRewardDate(freeRewardId) ?? string.Empty;
        Require(Qualifies());
    }

    private bool Qualifies() => DataManager.IsEligibleForSale(freeRewardId) && NotificationDates.IsOpen(startRewardDate, endRewardDate, TimeManager.UtcNow);

    /// <summary>Grants the pack in memory and saves once: owned costumes come back as their star-ticket price.</summary>
    public virtual void ReceiveReward()
    {
        // An empty pack stops here, before it is marked as bought, so it does not use up the
        // player's one claim.
        if (!DataManager.IsEligibleForSale(freeRewardId) || freeRewardList.Count == 0) return;
        // Opened on demand, only a player who qualifies gets the pack.
        if (!Qualifies()) return;
        var duplicates = new List<string>();
        string now = TimeManager.UtcNow.ToString(CultureInfo.InvariantCulture);
        foreach (var reward in freeRewardList)
        {
            if (reward.RewardType != FreeRewardType.Costume || string.IsNullOrEmpty(reward.RewardValue)) continue;
            DataManager.AddProductTransaction(reward.RewardValue, now, "ClaimFreeReward", 0);
            if (!DataManager.GetPurchasedCostumeList().Contains(reward.RewardValue))
            {
                DataManager.AddPurchasedCostume(reward.RewardValue);
                continue;
            }
            duplicates.Add(reward.RewardValue);
            // Just the star-ticket price is paid back: a costume priced at 500 StarTicket plus an
            // amount in another currency gives 500 tickets. One without shop data gives none but
            // is still listed as a duplicate.
            foreach (var price in DataManager.GetShopItemDataByItemId(reward.RewardValue)?.Prices ?? new List<PriceData>())
                if (price.Currency == "StarTicket") DataManager.AddStarTicket(price.Value);
        }
        DataManager.AddPurchasedSaleProduct(freeRewardId);
        var popups = Objects.FindObjectOfType<IRewardPopupHost>();
        // At most one popup opens: a pack with one new and one owned costume shows the
        // compensation popup, listing the owned one.
        if (duplicates.Count == 0) popups?.ShowPopup(rewardPopupKey);
        else if (!string.IsNullOrEmpty(rewardCompenPopupKey)) popups?.ShowPopup(rewardCompenPopupKey, duplicates);
        // Hiding comes before CheckToggle, as in OnCancelButtonClicked: it may record the popup as
        // show-once, and CheckToggle then leaves that record alone.
        HideNotification();
        CheckToggle();
        Objects.FindObjectOfType<ISaleStorePage>()?.OnRewardClaimed(freeRewardId);
        // Saving last covers the toggle's record as well as the grants.
        SaveManager.SaveData();
    }
}
