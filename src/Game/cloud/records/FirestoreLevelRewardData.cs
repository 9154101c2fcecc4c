namespace Nettlerun.Game.Cloud;

/// <summary>One reward of a level document.</summary>
public struct FirestoreLevelRewardData
{
    public string? RewardType;

    public string? Amount;
}
