using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// The missile's contact: it may hurt only its target, and only the room master decides that it did; every
/// client then applies the announced hit.
/// </summary>
public class MissileDamageOnTouch : DamageOnTouch
{
    public EnvironmentChallengeType ChallengeType = EnvironmentChallengeType.Missile;

    protected bool _triggerOnlyOnce;
    protected bool _isCollided;
    protected GameObject? _target;
    protected Collider2D? _currentCollider;
    protected Missile? _missile;
    protected ISurvivalMode? _towerManager;
    protected MissileManager? _missilemanager;

    /// <summary>Scene setting: the missile goes back to its pool once it has hit.</summary>
    public bool ReturnToPoolOnHit = true;

    public bool TriggerOnlyOnce { get => _triggerOnlyOnce; set => _triggerOnlyOnce = value; }

    public bool IsCollided => _isCollided;

    public GameObject? Target => _target;

    protected override void Awake()
    {
        _missile = GetComponent<Missile>();
        _towerManager = SurvivalNetwork.FindMode();
        _missilemanager = Objects.FindObjectOfType<MissileManager>();
        // The shaker is made with the arena: made by the first hit, it would allocate mid-play.
        CameraShaker.Of(Runtime);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _isCollided = false;
    }

    public void SetTarget(GameObject target) => _target = target;

    protected override void Colliding(Collider2D collider)
    {
        _currentCollider = collider;
        base.Colliding(collider);
    }

    protected override void OnCollideWithDamageable(Health targetHealth)
    {
        if (!SurvivalNetwork.IsMaster(Runtime) || _missile is null || !_missile.canMove) return;
        if (_triggerOnlyOnce && _isCollided) return;
        if (_target is null || targetHealth.GameObject != _target)
        {
            // Contacts repeat every step while the missile overlaps someone: no text is built unless it is logged.
            if (Log.Enabled) Log.Info(">>> missile target col F : " + _currentCollider?.Name + " | " + _target?.Name);
            return;
        }
        if (Log.Enabled) Log.Info(">>> missile target col T : " + _currentCollider?.Name + " | " + _target.Name);
        _missilemanager ??= Objects.FindObjectOfType<MissileManager>();
        _missilemanager?.OnMissileHit(_target, _missile);
    }

    /// <summary>The announced hit on this client: the kit's effects on the target, the survival hit, the shake.</summary>
    public void HandleOnMissileHit(CharacterRemake target)
    {
        var targetHealth = target.CharacterHealth;
        if (targetHealth is not null)
        {
            ApplyKnockback(targetHealth);
            if (FreezeFramesOnHitDuration > 0) EventBus.Trigger(new FreezeFrameEvent(FreezeFramesOnHitDuration));
            if (DamageCaused > 0) targetHealth.Damage(DamageCaused, GameObject, InvincibilityDuration, InvincibilityDuration);
            SelfDamage(DamageTakenEveryTime + DamageTakenDamageable);
        }
        _towerManager ??= SurvivalNetwork.FindMode();
        _towerManager?.DamagePlayer(target, SurvivalNetwork.HitText(ChallengeType));
        _isCollided = true;
        var shaker = CameraShaker.Of(Runtime);
        if (shaker.TryGetPreset("Fall", out var preset)) shaker.Shake(preset);
        if (ReturnToPoolOnHit) SelfDestruct();
    }

    public void SelfDestruct() => GameObject.SetActive(false);
}
