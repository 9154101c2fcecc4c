/*
 * Gives a discount percentage its own start and end, apart from the season's.
 */
namespace Nettlerun.Game.Cloud;

/// <summary>A season's discount window.</summary>
public struct FirestoreSeasonPassDiscount
{
    public DateTime StartTimestamp;

    public DateTime EndTimestamp;

    public int DiscountPercentage;
}
