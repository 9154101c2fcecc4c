namespace Nettlerun.Game.Cloud;

/// <summary>One level's rewards of a season document.</summary>
public struct FirestoreSeasonPassRewardData
{
    public FirestoreSeasonPassRewardDetailData? CarnivalReward;

    public FirestoreSeasonPassRewardDetailData? RegularReward;
}
