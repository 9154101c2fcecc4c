namespace Nettlerun.Game.Cloud;

/// <summary>One mission of an event pool.</summary>
public struct FirestoreEventMissionListData
{
    public string? MissionTitle;

    public string? MissionType;

    public int TargetCount;
}
