namespace Nettlerun.Game.Cloud;

/// <summary>One event mission's progress in the player document.</summary>
public struct FirestoreEventMissionPlayerData
{
    public int MissionIndex;

    public int ClearedCount;

    public bool Claimed;
}
