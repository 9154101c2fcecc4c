/*
 * Pays coins and star tickets as a cloud gift and shows both amounts on its popup. The texts and
 * Grant read the same two public fields, so a changed amount alters what is shown and paid
 * together.
 */
using System.Globalization;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>The gift for players who played with the game master.</summary>
public class PlayWithGMRewardNotification : CloudGiftNotification
{
    public UIText? coinReward_Txt, ticketReward_Txt;
    public int coinReward = 300, ticketReward = 30;

    protected override GiftCampaign Campaign => GiftCampaign.PlayWithGM;

    protected override bool Received
    {
        get => DataManager.GetHasReceivedPlayWithGMReward();
        set => DataManager.SetHasReceivedPlayWithGMReward(value);
    }

    public void ReceiveReward() => OnCancelButtonClicked();

    public override void InitNotification()
    {
        // The amounts are written only when the popup may show, and before the base call, so they
        // are in place when the base initialises it.
        if (_canShow)
        {
            if (coinReward_Txt is not null) coinReward_Txt.Text = coinReward.ToString(CultureInfo.InvariantCulture);
            if (ticketReward_Txt is not null) ticketReward_Txt.Text = ticketReward.ToString(CultureInfo.InvariantCulture);
        }
        base.InitNotification();
    }

    protected override void Grant(string now)
    {
        DataManager.AddCoin(coinReward);
        DataManager.AddStarTicket(ticketReward);
        Gifts.RecordClaim(Campaign, DataManager.GetUserId() ?? string.Empty, DataManager.GetPlayerName() ?? string.Empty, now);
    }
}
