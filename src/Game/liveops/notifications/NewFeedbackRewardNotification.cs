/*
 * Supplies the campaign, the received flag and the payout of a gift that adds one costume to the
 * player's record and then records the claim; CloudGiftNotification drives the claiming.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>A costume for players who answered the second survey.</summary>
public class NewFeedbackRewardNotification : CloudGiftNotification
{
    public string costumeReward = "cos_zeraziz_phoenix";

    protected override GiftCampaign Campaign => GiftCampaign.NewFeedback;

    protected override bool Received
    {
        get => DataManager.GetHasReceivedNewFeedbackReward();
        set => DataManager.SetHasReceivedNewFeedbackReward(value);
    }

    public void ReceiveReward() => OnCancelButtonClicked();

    protected override void Grant(string now)
    {
        DataManager.AddPurchasedCostume(costumeReward);
        // A missing user id or player name is recorded as empty text, not null.
        Gifts.RecordClaim(Campaign, DataManager.GetUserId() ?? string.Empty, DataManager.GetPlayerName() ?? string.Empty, now);
    }
}
