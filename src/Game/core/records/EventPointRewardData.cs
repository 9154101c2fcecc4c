/*
 * Ties a reward's type and amount to the event points it needs.
 */
namespace Nettlerun.Game.Core;

/// <summary>An event point milestone.</summary>
public sealed class EventPointRewardData
{
    public int Amount { get; set; }

    public int PointNeeded { get; set; }

    public string? Title { get; set; }

    public string? Type { get; set; }
}
