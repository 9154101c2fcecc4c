/*
 * Keeps a purchase's ids, receipt and time as text; PlayerData stores a list of these.
 */
namespace Nettlerun.Game.Core;

/// <summary>One real-money purchase as the store reported it.</summary>
public sealed class IAPTransactionData
{
    /// <summary>
    /// Used by Json.NET when loading; the other constructor fills all members at once.
    /// </summary>
    public IAPTransactionData() { }

    public IAPTransactionData(string? transactionId, string? productId, string? receipt, string? purchaseTimestamp)
    {
        TransactionId = transactionId;
        ProductId = productId;
        Receipt = receipt;
        PurchaseTimestamp = purchaseTimestamp;
    }

    public string? TransactionId { get; set; }

    public string? ProductId { get; set; }

    public string? Receipt { get; set; }

    public string? PurchaseTimestamp { get; set; }
}
