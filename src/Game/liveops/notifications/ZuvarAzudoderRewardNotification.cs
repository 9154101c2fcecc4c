/*
 * Pays 100 coins, 100 star tickets and one costume as a cloud gift, then records the claim with
 * the same time text the costume's transaction carries.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>The outside tournament's gift: coins, star tickets and a costume.</summary>
public class ZuvarAzudoderRewardNotification : CloudGiftNotification
{
    public const string Costume = "cos_vuvirur_cream";

    protected override GiftCampaign Campaign => GiftCampaign.ZuvarAzudoder;

    protected override bool Received
    {
        get => DataManager.GetHasReceivedZuvarAzudoderEventReward();
        set => DataManager.SetHasReceivedZuvarAzudoderEventReward(value);
    }

    public void ReceiveReward() => OnCancelButtonClicked();

    protected override void Grant(string now)
    {
        DataManager.AddCoin(100);
        DataManager.AddStarTicket(100);
        // The costume is entered twice under one id, as a transaction and as an owned costume; the
        // shared constant keeps the two entries equal.
        DataManager.AddProductTransaction(Costume, now, "Reward", 0);
        DataManager.AddPurchasedCostume(Costume);
        Gifts.RecordClaim(Campaign, DataManager.GetUserId() ?? string.Empty, DataManager.GetPlayerName() ?? string.Empty, now);
    }
}
