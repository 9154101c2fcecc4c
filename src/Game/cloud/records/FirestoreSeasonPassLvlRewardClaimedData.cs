namespace Nettlerun.Game.Cloud;

/// <summary>One season level's claimed rewards in the player document.</summary>
public struct FirestoreSeasonPassLvlRewardClaimedData
{
    public bool RegularRewardClaimed;

    public bool CarnivalRewardClaimed;
}
