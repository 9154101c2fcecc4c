using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>The survey costume for players whose e-mail is on the packaged feedback list and who lack it.</summary>
public class FeedbackRewardNotification : EventNotification
{
    public const string Costume = "cos_zeraziz_phoenix";
    private bool qualifies;

    public override void CheckCanShow()
    {
        base.CheckCanShow();
        string? email = DataManager.GetPlayerEmail();
        bool listed = !string.IsNullOrEmpty(email) && ReadCSVFile.IsEmailInFeedbackList(email);
        if (listed) Log.Info("This user email is in feedback list");
        qualifies = listed && !DataManager.GetPurchasedCostumeList().Contains(Costume);
        Require(qualifies);
    }

    public void ReceiveFeedbackReward() => OnCancelButtonClicked();

    public override void HideNotification()
    {
        base.HideNotification();
        // Ownership guards it: a second close finds the costume owned.
        if (!qualifies || DataManager.GetPurchasedCostumeList().Contains(Costume)) return;
        qualifies = false;
        DataManager.AddProductTransaction(Costume, TimeManager.UtcNow.ToString(System.Globalization.CultureInfo.InvariantCulture), "Reward", 0);
        DataManager.AddPurchasedCostume(Costume);
        SaveManager.SaveData();
    }
}
