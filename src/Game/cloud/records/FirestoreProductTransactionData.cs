namespace Nettlerun.Game.Cloud;

/// <summary>An in-game purchase kept in the player document.</summary>
public struct FirestoreProductTransactionData
{
    public string? ProductId;

    public string? PurchaseTimestamp;

    public string? Currency;

    public int Price;
}
