using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// Creates a kind's objects: takes one from the weapon's pool at the stored spawn position, lets the kind
/// prepare it (still and harmless), and shows its warning icon; the object activates when the warning ends.
/// </summary>
public abstract class EnvironmentChallengeShootPoint : ProjectileWeapon
{
    protected WarningIconManager? _warningIconManager;
    protected Func<WarningIcon>? _warningIcon;

    /// <summary>The icon template of this kind's warnings.</summary>
    public Func<WarningIcon>? WarningIconTemplate { get => _warningIcon; set => _warningIcon = value; }

    protected override void Awake() => _warningIconManager = Objects.FindObjectOfType<WarningIconManager>();

    // At the arena's start: a pool's worth of warnings made up front, so a growing volley makes none mid-play.
    public override void Initialization()
    {
        base.Initialization();
        _warningIconManager ??= Objects.FindObjectOfType<WarningIconManager>();
        if (_warningIcon is not null && ObjectPooler is SimpleObjectPooler pool) _warningIconManager?.Prepare(_warningIcon, pool.PoolSize);
    }

    /// <summary>Where the next object appears (stored from the volley's call).</summary>
    public void SetSpawnPosition(Vector3 position) => SpawnPosition = position;

    /// <summary>Feedback of a shot, then the object at the spawn position.</summary>
    public virtual void PrepareChallenge()
    {
        TurnParticlesOn();
        if (ApplyScreenShake) EventBus.Trigger(ShakeParameters);
        if (ApplyScreenFlash) EventBus.Trigger(new FlashEvent(Color.White, 0.2f));
        SpawnChallenge(SpawnPosition, true);
    }

    /// <summary>A pooled object moved to the position, activated and prepared; null when the pool has none free.</summary>
    public virtual GameObject? SpawnChallenge(Vector3 position, bool triggerObjectActivation)
    {
        ObjectPooler ??= GetComponent<ObjectPooler>();
        var next = ObjectPooler?.GetPooledGameObject();
        if (next is null) return null;
        var poolable = next.GetComponent<PoolableObject>();
        if (poolable is null)
        {
            Log.Error(GameObject.Name + " is trying to spawn objects that don't have a PoolableObject component.");
            return null;
        }
        next.Transform.Position = position;
        next.Transform.Rotation = 0;
        if (triggerObjectActivation) next.SetActive(true);
        poolable.TriggerOnSpawnComplete();
        SetChallenge(next);
        return next;
    }

    /// <summary>The kind's preparation of a fresh object, ending with its warning.</summary>
    public abstract void SetChallenge(GameObject challenge);

    protected void ShowWarning(GameObject challenge, IEnviromentalChallenge target)
    {
        _warningIconManager ??= Objects.FindObjectOfType<WarningIconManager>();
        if (_warningIconManager is null || _warningIcon is null)
        {
            // No icon to count down: the object would stay harmless for ever.
            target.Activate();
            return;
        }
        _warningIconManager.SpawnWarningIcon(_warningIcon, challenge.Transform.Position, target);
    }
}
