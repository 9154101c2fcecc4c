namespace Nettlerun.Game.Cloud;

/// <summary>One reward of a season level.</summary>
public struct FirestoreSeasonPassRewardDetailData
{
    public int Amount;

    public string? RewardType;

    public string? Title;
}
