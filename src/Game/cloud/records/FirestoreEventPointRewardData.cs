namespace Nettlerun.Game.Cloud;

/// <summary>One point milestone of an event document.</summary>
public struct FirestoreEventPointRewardData
{
    public int Amount;

    public int PointNeeded;

    public string? Title;

    public string? Type;
}
