using System.Text.Json.Nodes;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Cloud;

// The two append-only logs and the promotional codes.
public sealed partial class VTFirebaseFirestore
{
    public void AddIAPTransaction(FirestoreIAPTransactionServerData record)
    {
        if (!_isUsingFirestore || _database is null) return;
        _ = Logged(_database.AddAsync(_iapTransactionListCollection, JsonNode.Parse(CloudJson.Serialize(record))!.AsObject()), "Add IAP transaction");
    }

    void IPlayerDocumentStore.AddIAPTransaction(IAPTransactionData transaction, string? userId, string? playerName)
        => AddIAPTransaction(new FirestoreIAPTransactionServerData
        {
            TransactionId = transaction.TransactionId,
            UserId = userId,
            PlayerName = playerName,
            ProductId = transaction.ProductId,
            Receipt = transaction.Receipt,
            PurchaseTimestamp = transaction.PurchaseTimestamp,
        });

    /// <summary>Adds one match record; the callback gets the new document's id. A failed add reaches onError.</summary>
    public void AddMatchHistory(FirestoreMatchHistoryData record, Action<string> onMatchHistoryRecorded, Action<string>? onError = null)
    {
        if (!_isUsingFirestore || _database is null)
        {
            onError?.Invoke("the cloud database is not bound");
            return;
        }
        var data = JsonNode.Parse(CloudJson.Serialize(record))!.AsObject();
        _ = AskAsync(db => db.AddAsync(_matchHistoryCollection, data), onMatchHistoryRecorded, onError);
    }

    void IPlayerDocumentStore.AddMatchHistory(MatchHistoryData matchHistory, Action<DocumentWriteResult> onComplete)
    {
        var record = new FirestoreMatchHistoryData
        {
            RoomName = matchHistory.RoomName,
            RoomType = matchHistory.RoomType,
            Timestamp = matchHistory.Timestamp,
            ListPlayer = new(),
        };
        if (matchHistory.ListPlayer is not null)
        {
            foreach (var player in matchHistory.ListPlayer)
                record.ListPlayer.Add(new FirestorePlayerMatchHistoryData { PlayerName = player.PlayerName, UserId = player.UserId, PlayerType = player.PlayerType, Character = player.Character });
        }
        AddMatchHistory(record, id => onComplete(DocumentWriteResult.Success(0, id)), error => onComplete(DocumentWriteResult.Failure(error)));
    }

    /// <summary>(found, the first document whose "Code" is exactly the text); a failed query reaches onError.</summary>
    public void GetRedemptionCodeData(string code, Action<bool, DocumentSnapshot?> onCodeRetrieved, Action<string>? onError = null)
    {
        Log.Info("xxx redeem db 1");
        Log.Info("xxx redeem db 2 : " + LogMask.Mask(code));
        _ = AskAsync(db => db.WhereEqualToAsync(_redemptionCodeCollection, AccessRules.CodeField, code), result =>
        {
            if (result.IsEmpty)
            {
                onCodeRetrieved(false, null);
                return;
            }
            Log.Info("xxx redeem db 3");
            onCodeRetrieved(true, result.Documents[0]);
        }, onError);
    }

    /// <summary>Takes one use of the code in the store's atomic claim: true when this claim may be granted. A failed claim reaches onError.</summary>
    public void ClaimUniqueCode(DocumentSnapshot document, Action<bool> onCanClaim, Action<string>? onError = null)
    {
        Log.Info(">>> redeem claim 1");
        _ = AskAsync(db => db.ClaimCodeAsync(document.Id), outcome =>
        {
            Log.Info(">>> redeem claim 2");
            onCanClaim(outcome.Granted);
        }, onError);
    }

    /// <summary>Takes one use of the code for this account only: a second claim by the account answers AlreadyClaimed.</summary>
    public void ClaimUniqueCodeOnce(DocumentSnapshot document, Action<ClaimOutcome> onClaimed, Action<string>? onError = null)
        => _ = AskAsync(db => db.ClaimCodeOnceAsync(document.Id), onClaimed, onError);

    /// <summary>A one-time gift through the store: true only the first time this account claims the key.</summary>
    public void ClaimGiftOnce(string giftKey, Action<bool> onClaimed, Action<string>? onError = null)
        => _ = AskAsync(db => db.ClaimGiftOnceAsync(giftKey), onClaimed, onError);
}
