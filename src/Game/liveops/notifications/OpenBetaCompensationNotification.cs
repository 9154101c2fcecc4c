using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>200 coins and 200 star tickets for players of the open beta, by their e-mail.</summary>
public class OpenBetaCompensationNotification : CloudGiftNotification
{
    protected override GiftCampaign Campaign => GiftCampaign.OpenBeta;

    protected override string? Who => DataManager.GetPlayerEmail();

    protected override bool HidesWhileAsking => false;

    protected override bool Received
    {
        get => DataManager.GetHasReceivedOpenBetaCompensation();
        set => DataManager.SetHasReceivedOpenBetaCompensation(value);
    }

    public void ReceiveCompensation() => OnCancelButtonClicked();

    protected override void OnAnswer(bool found, string who) => CheckEmail(found, who);

    /// <summary>The answer of the open-beta list, kept by e-mail.</summary>
    public void CheckEmail(bool isInOpenBeta, string email) => Decide(isInOpenBeta);

    protected override void Grant(string now)
    {
        DataManager.AddCoin(200);
        DataManager.AddStarTicket(200);
    }
}
