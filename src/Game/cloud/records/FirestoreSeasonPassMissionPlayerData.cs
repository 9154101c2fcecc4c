namespace Nettlerun.Game.Cloud;

/// <summary>One season mission's progress in the player document.</summary>
public struct FirestoreSeasonPassMissionPlayerData
{
    public int MissionIndex;

    public int ClearedCount;

    public bool Claimed;
}
