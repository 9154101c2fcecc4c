using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>Takes each bomb from its pool, or makes it fresh from its template when it has none.</summary>
public class TowerBombShootPoint : EnvironmentChallengeShootPoint
{
    protected Func<GameObject>? _prefab;

    public Func<GameObject>? Prefab { get => _prefab; set => _prefab = value; }

    public void InitComponent(Vector3 position)
    {
        SetSpawnPosition(position);
        PrepareChallenge();
    }

    public override GameObject? SpawnChallenge(Vector3 position, bool triggerObjectActivation)
    {
        // With a pool (the arenas give one) the objects are reused; without, each is made from the template.
        if (ObjectPooler is not null || GetComponent<ObjectPooler>() is not null) return base.SpawnChallenge(position, triggerObjectActivation);
        if (_prefab is null) return null;
        var bomb = _prefab();
        bomb.Transform.Position = position;
        bomb.Transform.Rotation = 0;
        bomb.SetActive(true);
        SetChallenge(bomb);
        return bomb;
    }

    public override void SetChallenge(GameObject challenge)
    {
        var bomb = challenge.GetComponent<TowerBomb>();
        if (bomb is null) return;
        bomb.InitComponent();
        ShowWarning(challenge, bomb);
    }
}
