/*
 * Turns the gift questions of IGiftStore into calls on the Firestore client, choosing the client
 * method by campaign. It keeps no state: each call fetches the client instance again, and answers
 * travel back through the caller's callback.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;

namespace Nettlerun.Game.LiveOps;

/// <summary>Gifts through the cloud client.</summary>
public sealed class FirestoreGiftStore : IGiftStore
{
    public void IsListed(GiftCampaign campaign, string who, Action<bool> onAnswer)
    {
        var db = VTFirebaseFirestore.Instance;
        Action<bool, string> answer = (found, _) => onAnswer(found);
        switch (campaign)
        {
            case GiftCampaign.OpenBeta: db.IsEmailInOpenBeta(who, answer); break;
            case GiftCampaign.ZuvarAzudoder: db.IsUserIdZuvarAzudoderEvent(who, answer); break;
            case GiftCampaign.PlayWithGM: db.IsUserIdPlayWithGM(who, answer); break;
            // NewFeedback lands here, and so would a campaign added to the enum without a case of
            // its own.
            default: db.IsUserIdNewFeedback(who, answer); break;
        }
    }

    public void ClaimOnce(string giftKey, Action<bool> onAnswer)
        => VTFirebaseFirestore.Instance.ClaimGiftOnce(giftKey, onAnswer, error =>
        {
            Log.Warning("A gift claim got no answer (" + error + "); the gift waits for a later visit.");
            // An error gives the same answer as a gift already claimed, so the caller grants
            // nothing and cannot tell the two apart.
            onAnswer(false);
        });

    public void RecordClaim(GiftCampaign campaign, string userId, string playerName, string time)
    {
        var db = VTFirebaseFirestore.Instance;
        // OpenBeta has no case, so recording a claim for it does nothing.
        switch (campaign)
        {
            case GiftCampaign.ZuvarAzudoder: db.UpdateZuvarAzudoderUser(userId, playerName, time); break;
            case GiftCampaign.PlayWithGM: db.UpdatePlayWithGM(userId, playerName, time); break;
            case GiftCampaign.NewFeedback: db.UpdateNewFeedbackUser(userId, playerName, time); break;
        }
    }
}
