namespace Nettlerun.Game.Cloud;

/// <summary>A store purchase kept in the player document.</summary>
public struct FirestoreIAPTransactionData
{
    public string? TransactionId;

    public string? ProductId;

    public string? Receipt;

    public string? PurchaseTimestamp;
}
