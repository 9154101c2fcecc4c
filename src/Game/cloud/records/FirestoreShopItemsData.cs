/*
 * Describes one shop entry with its list of prices; start and end are text, unlike the DateTime
 * windows of seasons.
 */
namespace Nettlerun.Game.Cloud;

/// <summary>A "SHOP_ITEM" document.</summary>
public struct FirestoreShopItemsData
{
    public string? ShopItemId;

    public string? ItemName;

    public string? ItemId;

    public string? ItemCategory;

    public string? Description;

    public bool UseTime;

    public string? StartTimeStamp;

    public string? EndTimeStamp;

    public List<FirestorePriceData>? Prices;
}
