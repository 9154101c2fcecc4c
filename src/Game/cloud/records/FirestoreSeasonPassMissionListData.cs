namespace Nettlerun.Game.Cloud;

/// <summary>One mission of a season pool.</summary>
public struct FirestoreSeasonPassMissionListData
{
    public string? MissionTitle;

    public string? MissionType;

    public int TargetCount;
}
