namespace Nettlerun.Cloud;

/// <summary>A product of the test store; the price is only a label, since no money moves.</summary>
public sealed record StoreProduct(string ProductId, string Title, string PriceText);
