namespace Nettlerun.Game.Cloud;

/// <summary>A mission pool of a season document.</summary>
public struct FirestoreSeasonPassMissionData
{
    public int TokenReward;

    public int ExpReward;

    public List<FirestoreSeasonPassMissionListData>? Missions;
}
