namespace Nettlerun.Game.Core;

/// <summary>The two rewards of one season level: carnival is the premium track, regular the free one.</summary>
public sealed class SeasonPassRewardData
{
    public SeasonPassRewardDetailData? CarnivalReward { get; set; }

    public SeasonPassRewardDetailData? RegularReward { get; set; }
}
