namespace Nettlerun.Game.Core;

/// <summary>A season price discount window.</summary>
public sealed class SeasonPassDiscount
{
    public DateTime StartTimestamp { get; set; }

    public DateTime EndTimestamp { get; set; }

    public int DiscountPercentage { get; set; }
}
