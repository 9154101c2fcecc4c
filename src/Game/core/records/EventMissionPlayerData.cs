namespace Nettlerun.Game.Core;

/// <summary>The player's progress on one mission of the event's daily pool.</summary>
public sealed class EventMissionPlayerData
{
    public int MissionIndex { get; set; }

    public int ClearedCount { get; set; }

    public bool Claimed { get; set; }
}
