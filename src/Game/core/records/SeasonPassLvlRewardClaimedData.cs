namespace Nettlerun.Game.Core;

/// <summary>Which rewards of one season-pass level were claimed: regular is the free track, carnival the premium one.</summary>
public sealed class SeasonPassLvlRewardClaimedData
{
    public bool RegularRewardClaimed { get; set; }

    public bool CarnivalRewardClaimed { get; set; }
}
