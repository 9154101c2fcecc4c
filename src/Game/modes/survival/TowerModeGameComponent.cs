using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>The survival arena's respawn points, set in the scene; the master picks one for each respawn.</summary>
public class TowerModeGameComponent : Behaviour
{
    protected Transform? _respawnPoint;
    protected readonly List<Transform> _respawnPointList = new();

    public Transform? RespawnPoint { get => _respawnPoint; set => _respawnPoint = value; }

    public List<Transform> RespawnPointList => _respawnPointList;

    /// <summary>A uniform index into the respawn points; 0 when there are none.</summary>
    public int GetRandomRespawnPointIdx() => _respawnPointList.Count == 0 ? 0 : Runtime.Random.Range(0, _respawnPointList.Count);

    /// <summary>That respawn point, or null for an index outside the list.</summary>
    public Transform? GetSpawnPointByIdx(int idx) => idx >= 0 && idx < _respawnPointList.Count ? _respawnPointList[idx] : null;

    public Transform? GetRandomRespawnPoint() => GetSpawnPointByIdx(GetRandomRespawnPointIdx());
}
