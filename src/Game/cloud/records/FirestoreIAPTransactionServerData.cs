namespace Nettlerun.Game.Cloud;

/// <summary>One "IAP_TRANSACTION_LIST" document: a store purchase with the buyer's public id and name.</summary>
public struct FirestoreIAPTransactionServerData
{
    public string? TransactionId;

    public string? UserId;

    public string? PlayerName;

    public string? ProductId;

    public string? Receipt;

    public string? PurchaseTimestamp;
}
