using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>Takes each black hole from its pool, or makes it fresh from its template when it has none.</summary>
public class BlackHoleShootPoint : EnvironmentChallengeShootPoint
{
    protected Func<GameObject>? _prefab;
    protected float _duration;

    public Func<GameObject>? Prefab { get => _prefab; set => _prefab = value; }

    public void InitComponent(Vector3 position, float duration)
    {
        SetSpawnPosition(position);
        _duration = duration;
        PrepareChallenge();
    }

    public override GameObject? SpawnChallenge(Vector3 position, bool triggerObjectActivation)
    {
        // With a pool (the arenas give one) the objects are reused; without, each is made from the template.
        if (ObjectPooler is not null || GetComponent<ObjectPooler>() is not null) return base.SpawnChallenge(position, triggerObjectActivation);
        if (_prefab is null) return null;
        var hole = _prefab();
        hole.Transform.Position = position;
        hole.Transform.Rotation = 0;
        hole.SetActive(true);
        SetChallenge(hole);
        return hole;
    }

    public override void SetChallenge(GameObject challenge)
    {
        var hole = challenge.GetComponent<BlackHole>();
        if (hole is null) return;
        hole.InitComponent(_duration);
        ShowWarning(challenge, hole);
    }
}
