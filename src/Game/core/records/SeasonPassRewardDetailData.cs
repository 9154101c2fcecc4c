/*
 * Describes one reward; SeasonPassRewardData uses it for both its tracks.
 */
namespace Nettlerun.Game.Core;

/// <summary>One season reward.</summary>
public sealed class SeasonPassRewardDetailData
{
    public int Amount { get; set; }

    public string? RewardType { get; set; }

    public string? Title { get; set; }
}
