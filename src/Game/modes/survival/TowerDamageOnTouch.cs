using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// The challenges' contact: a touched player is reported to the rule keeper (whose master alone announces the
/// hit), anything else on the target layers only makes the meteor's explosion sound; every contact shakes the camera.
/// </summary>
public class TowerDamageOnTouch : DamageOnTouchRemake
{
    public EnvironmentChallengeType ChallengeType;

    protected bool _triggerOnlyOnce;
    protected bool _isCollided;
    protected ISurvivalMode? _manager;
    protected MeteorManager? _meteorManager;

    public bool TriggerOnlyOnce { get => _triggerOnlyOnce; set => _triggerOnlyOnce = value; }

    /// <summary>Scene setting: the object goes back to its pool on any contact (arrows, meteors).</summary>
    public bool ReturnToPoolOnContact;

    public bool IsCollided => _isCollided;

    protected override void Awake()
    {
        _manager = SurvivalNetwork.FindMode();
        _meteorManager = Objects.FindObjectOfType<MeteorManager>();
        // The shaker is made with the arena: made by the first contact, it would allocate mid-play.
        CameraShaker.Of(Runtime);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        IsActive = true;
        _isCollided = false;
    }

    protected override void Colliding(Collider2D collider)
    {
        if (!IsActiveAndEnabled) return;
        var other = collider.GameObject;
        if (ignoredGameObjects.Contains(other) || other == Owner) return;
        if (!TargetLayerMask.Contains(other.Layer)) return;
        lastCollider = collider;
        if (other.CompareTag("Player"))
        {
            if (_triggerOnlyOnce && _isCollided) return;
            _manager ??= SurvivalNetwork.FindMode();
            var player = other.GetComponentInParent<CharacterRemake>();
            if (player is not null) _manager?.DamagePlayer(player, SurvivalNetwork.HitText(ChallengeType));
            _isCollided = true;
        }
        else if (ChallengeType == EnvironmentChallengeType.Meteor)
        {
            PlayExplodeSFX();
        }
        var shaker = CameraShaker.Of(Runtime);
        if (shaker.TryGetPreset("Fall", out var preset)) shaker.Shake(preset);
        if (ReturnToPoolOnContact) GetComponentInParent<PoolableObject>()?.Destroy();
    }

    /// <summary>For animation events: the meteor's explosion sound.</summary>
    public void PlayExplodeSFX()
    {
        if (ChallengeType != EnvironmentChallengeType.Meteor) return;
        _meteorManager ??= Objects.FindObjectOfType<MeteorManager>();
        _meteorManager?.PlayExplodeSFX();
    }
}
