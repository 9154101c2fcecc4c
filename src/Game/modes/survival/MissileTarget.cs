using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>On every character: the missiles chasing it, and the marker shown above it while targeted.</summary>
public class MissileTarget : Behaviour
{
    protected GameObject? _model;
    // Sized for a volley when the component is added and cleared in place: a launch or hand-over makes no list.
    protected readonly List<Missile> _targetingMissiles = new(ChaseCapacity);
    private readonly List<Missile> walk = new(ChaseCapacity);
    private const int ChaseCapacity = 4;
    private Action<Missile>? onDestroyed;

    public GameObject? Model { get => _model; set => _model = value; }

    // Made when the match equips the character, not at its first chase.
    protected override void Awake() => onDestroyed = RemoveTargetOnDestroy;

    public IReadOnlyList<Missile> TargetingMissiles => _targetingMissiles;

    public void AddTargetingMissile(Missile missile)
    {
        if (_targetingMissiles.Contains(missile)) return;
        _targetingMissiles.Add(missile);
        missile.OnMissileDestroyed += onDestroyed ??= RemoveTargetOnDestroy;
    }

    /// <summary>Hands every chasing missile to the enemy.</summary>
    public void MoveMissileTarget(MissileTarget enemyTarget, GameObject enemy)
    {
        walk.Clear();
        walk.AddRange(_targetingMissiles);
        ClearTargetingMissiles();
        foreach (var missile in walk)
        {
            missile.OnMissileDestroyed -= onDestroyed;
            enemyTarget.AddTargetingMissile(missile);
            missile.ChangeTarget(enemy);
            if (Log.Enabled) Log.Info("xxx tower target : " + enemy.Name);
        }
        walk.Clear();
    }

    public void RemoveTargetOnDestroy(Missile missile)
    {
        missile.OnMissileDestroyed -= onDestroyed;
        _targetingMissiles.Remove(missile);
    }

    /// <summary>Every chasing missile destroys itself; each removes itself from the list, so a copy is walked.</summary>
    public void RemoveTargetOnSelfDestruct()
    {
        walk.Clear();
        walk.AddRange(_targetingMissiles);
        foreach (var missile in walk) missile.DamageOnTouch?.SelfDestruct();
        walk.Clear();
    }

    public void ClearTargetingMissiles() => _targetingMissiles.Clear();

    public void ToggleModel(bool on) => _model?.SetActive(on);
}
