namespace Nettlerun.Game.Core;

/// <summary>The player's progress on one mission of the season's pool.</summary>
public sealed class SeasonPassMissionPlayerData
{
    public int MissionIndex { get; set; }

    public int ClearedCount { get; set; }

    public bool Claimed { get; set; }
}
