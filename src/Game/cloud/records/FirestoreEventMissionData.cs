namespace Nettlerun.Game.Cloud;

/// <summary>The daily mission pool of an event document.</summary>
public struct FirestoreEventMissionData
{
    public int EventCurrencyReward;

    public int EventPointReward;

    public List<FirestoreEventMissionListData>? Missions;
}
