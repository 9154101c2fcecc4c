namespace Nettlerun.Game.Core;

/// <summary>A catalogue shop entry with its prices and optional sale window.</summary>
public sealed class ShopItemsData
{
    public string? ShopItemId { get; set; }

    public string? ItemName { get; set; }

    public string? ItemId { get; set; }

    public string? ItemCategory { get; set; }

    public string? Description { get; set; }

    public bool UseTime { get; set; }

    public string? StartTimeStamp { get; set; }

    public string? EndTimeStamp { get; set; }

    public List<PriceData>? Prices { get; set; } = new();
}
