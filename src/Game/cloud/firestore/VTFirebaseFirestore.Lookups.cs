using System.Text.Json.Nodes;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Cloud;

// Lookups by field and the three campaign lists. Name and public-id checks are the store's yes/no questions.
public sealed partial class VTFirebaseFirestore
{
    private DocumentSnapshot? _playWithGMDocument;
    private DocumentSnapshot? _userZuvarAzudoderDocument;
    private DocumentSnapshot? _newFeedbackUserDocument;

    public PlayWithGMUser playWithGMUserData;
    public ZuvarAzudoderUser zuvarAzudoderUserData;
    public NewFeedbackUser newFeedbackUserData;

    /// <summary>(true when no player has that public id, the id); a failed check reaches onError.</summary>
    public void IsUserIdAvailable(string userId, Action<bool, string> onUserCheck, Action<string>? onError = null)
        => _ = AskAsync(db => db.IsPublicUserIdTakenAsync(userId), taken => onUserCheck(!taken, userId), onError);

    /// <summary>(true when no player has exactly that name, the name); a failed check reaches onError.</summary>
    public void IsPlayerNameAvailable(string playerName, Action<bool, string> onUserCheck, Action<string>? onError = null)
        => _ = AskAsync(db => db.IsPlayerNameTakenAsync(playerName), taken => onUserCheck(!taken, playerName), onError);

    /// <summary>
    /// Renames the signed-in player's stored document when no other player has the name in any letter case, in one
    /// atomic store step; answers whether it did. A failed call reaches onError.
    /// </summary>
    public void ClaimPlayerName(string playerName, Action<bool> onAnswer, Action<string>? onError = null)
        => _ = AskAsync(db => db.ClaimPlayerNameAsync(playerName), onAnswer, onError);

    /// <summary>(true when the address is on the open-beta list, the address); a failed query answers false.</summary>
    public void IsEmailInOpenBeta(string email, Action<bool, string> onCheck)
        => _ = AskAsync(db => db.WhereEqualToAsync(_openBetaUserCollection, AccessRules.EmailField, email), result =>
        {
            if (!result.IsEmpty) Log.Info("xxx email doc : " + LogMask.MaskEmails(result.Documents[0].Json ?? ""));
            onCheck(!result.IsEmpty, email);
        }, _ => onCheck(false, email));

    public void IsUserIdPlayWithGM(string userId, Action<bool, string> onCheck)
        => FindCampaignUser(_playWithGMUserCollection, userId, onCheck, (doc, json) =>
        {
            _playWithGMDocument = doc;
            playWithGMUserData = CloudJson.Deserialize<PlayWithGMUser>(json);
        });

    public void IsUserIdZuvarAzudoderEvent(string userId, Action<bool, string> onCheck)
        => FindCampaignUser(_userZuvarAzudoderCollection, userId, onCheck, (doc, json) =>
        {
            _userZuvarAzudoderDocument = doc;
            zuvarAzudoderUserData = CloudJson.Deserialize<ZuvarAzudoderUser>(json);
        });

    public void IsUserIdNewFeedback(string userId, Action<bool, string> onCheck)
        => FindCampaignUser(_newFeedbackUserCollection, userId, onCheck, (doc, json) =>
        {
            _newFeedbackUserDocument = doc;
            newFeedbackUserData = CloudJson.Deserialize<NewFeedbackUser>(json);
        });

    public void UpdatePlayWithGM(string userId, string playerName, string claimRewardTime)
    {
        playWithGMUserData.UserId = userId;
        (playWithGMUserData.claimRewardTime ??= new()).Add(claimRewardTime);
        playWithGMUserData.PlayerName = playerName;
        RewriteCampaign(_playWithGMDocument, playWithGMUserData);
    }

    public void UpdateZuvarAzudoderUser(string userId, string playerName, string claimRewardTime)
    {
        zuvarAzudoderUserData.UserId = userId;
        (zuvarAzudoderUserData.claimRewardTime ??= new()).Add(claimRewardTime);
        zuvarAzudoderUserData.PlayerName = playerName;
        RewriteCampaign(_userZuvarAzudoderDocument, zuvarAzudoderUserData);
    }

    public void UpdateNewFeedbackUser(string userId, string playerName, string claimRewardTime)
    {
        newFeedbackUserData.UserId = userId;
        (newFeedbackUserData.claimRewardTime ??= new()).Add(claimRewardTime);
        newFeedbackUserData.PlayerName = playerName;
        RewriteCampaign(_newFeedbackUserDocument, newFeedbackUserData);
    }

    private void FindCampaignUser(string collection, string userId, Action<bool, string> onCheck, Action<DocumentSnapshot, string> keep)
        => _ = AskAsync(db => db.WhereEqualToAsync(collection, AccessRules.PublicUserIdField, userId), result =>
        {
            if (result.IsEmpty)
            {
                onCheck(false, userId);
                return;
            }
            var document = result.Documents[0];
            try
            {
                keep(document, document.Json!);
            }
            catch (Newtonsoft.Json.JsonException ex)
            {
                Log.Error("Campaign entry does not read: " + ex.Message);
                onCheck(false, userId);
                return;
            }
            onCheck(true, userId);
        }, _ => onCheck(false, userId));

    // Only a document a lookup found in this run is rewritten; the game never creates campaign entries.
    private void RewriteCampaign<T>(DocumentSnapshot? document, T record) where T : struct
    {
        if (document is null || _database is null)
        {
            Log.Warning("Campaign update skipped: no entry was found for this player in this run.");
            return;
        }
        var data = JsonNode.Parse(CloudJson.Serialize(record))!.AsObject();
        _ = Logged(_database.SetAsync(document.Collection, document.Id, data), "Campaign update");
    }

    private async Task AskAsync<T>(Func<CloudDatabase, Task<T>> ask, Action<T> onAnswer, Action<string>? onError)
    {
        var database = _database ?? GameCloud.Database;
        if (database is null)
        {
            Fail("the cloud database is not configured");
            return;
        }
        T answer;
        try
        {
            answer = await ask(database);
        }
        catch (Exception ex)
        {
            // Any failure answers the caller, who would otherwise wait for ever.
            Fail(ex.Message);
            return;
        }
        onAnswer(answer);

        void Fail(string error)
        {
            Log.Error("Firestore lookup failed: " + error);
            onError?.Invoke(error);
        }
    }

    private static async Task Logged(Task write, string what)
    {
        try
        {
            await write;
        }
        catch (CloudException ex)
        {
            Log.Error(what + " failed: " + ex.Message);
        }
    }

    /// <summary>One player on the play-with-GM list, with the times the reward was taken.</summary>
    public struct PlayWithGMUser
    {
        public string? PlayerName;

        public string? UserId;

        public List<string>? claimRewardTime;
    }

    /// <summary>One player on the tournament campaign list.</summary>
    public struct ZuvarAzudoderUser
    {
        public string? PlayerName;

        public string? UserId;

        public List<string>? claimRewardTime;
    }

    /// <summary>One player on the feedback campaign list.</summary>
    public struct NewFeedbackUser
    {
        public string? PlayerName;

        public string? UserId;

        public List<string>? claimRewardTime;
    }
}
