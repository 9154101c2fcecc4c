/*
 * Plain record of one grant, holding values exactly as given, with no validation or parsing.
 */
namespace Nettlerun.Game.Core;

/// <summary>One grant of a product or item, paid or free.</summary>
public sealed class ProductTransactionData
{
    /// <summary>
    /// Newtonsoft.Json prefers a public parameterless constructor, then fills the properties
    /// through their setters.
    /// </summary>
    public ProductTransactionData() { }

    public ProductTransactionData(string? productId, string? purchaseTimestamp, string? currency, int price)
    {
        ProductId = productId;
        PurchaseTimestamp = purchaseTimestamp;
        Currency = currency;
        Price = price;
    }

    public string? ProductId { get; set; }

    public string? PurchaseTimestamp { get; set; }

    public string? Currency { get; set; }

    public int Price { get; set; }
}
