namespace Nettlerun.Game.Shop;

/// <summary>One product pack of the store page; an id containing "sale" marks a pack offered only by its sale.</summary>
public sealed class StorePack
{
    public string id = string.Empty;
    public string title = string.Empty;
    public string description = string.Empty;
    public string priceText = string.Empty;
    public decimal price;
    public List<PackPayout> payouts = new();

    public bool IsSale => id.Contains("sale", StringComparison.Ordinal);

    /// <summary>The title as shown: without the "(Hopscuffle)" tag some titles carry.</summary>
    public string DisplayTitle => title.Replace("(Hopscuffle)", string.Empty, StringComparison.Ordinal).Trim();
}
