using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Base of weapons: shooting starts and stops on request, uses are spaced by <see cref="TimeBetweenUses"/>,
/// and each use may shake the camera, flash the screen and start particle effects.
/// </summary>
public class Weapon : Behaviour
{
    public float TimeBetweenUses = 0.5f;

    /// <summary>Keeps firing while shooting is on; otherwise one use per start.</summary>
    public bool Automatic = true;

    public bool ApplyScreenShake;
    public CameraShakeEvent ShakeParameters = new(0.2f, 0.2f, 20f);

    public bool ApplyScreenFlash;
    public Color FlashColor = Color.White;
    public float FlashDuration = 0.2f;

    /// <summary>Effect objects switched on with each use.</summary>
    public List<GameObject> ParticleEffects = new();

    public Character? Owner { get; protected set; }

    public WeaponAim? WeaponAim { get; protected set; }

    public StateMachine<WeaponStates> WeaponState { get; } = new(null, false);

    public bool IsShooting { get; protected set; }

    public int UseCount { get; protected set; }

    protected float lastUseTime = float.NegativeInfinity;

    protected override void Start() => Initialization();

    public virtual void Initialization()
    {
        WeaponAim = GetComponent<WeaponAim>();
        WeaponState.ChangeState(WeaponStates.WeaponIdle);
    }

    public virtual void SetOwner(Character? owner) => Owner = owner;

    public virtual void WeaponInputStart()
    {
        if (IsShooting) return;
        IsShooting = true;
        WeaponState.ChangeState(WeaponStates.WeaponStart);
        ShootRequest();
    }

    public virtual void WeaponInputStop()
    {
        if (!IsShooting) return;
        IsShooting = false;
        WeaponState.ChangeState(WeaponStates.WeaponStop);
    }

    protected override void Update()
    {
        if (IsShooting && Automatic) ShootRequest();
    }

    /// <summary>Uses the weapon when the time between uses has passed.</summary>
    public virtual void ShootRequest()
    {
        if (Time.TimeSinceStart - lastUseTime < TimeBetweenUses) return;
        lastUseTime = Time.TimeSinceStart;
        WeaponState.ChangeState(WeaponStates.WeaponUse);
        UseCount++;
        WeaponUse();
        WeaponState.ChangeState(WeaponStates.WeaponDelayBetweenUses);
    }

    /// <summary>One use: feedback, then what the weapon does.</summary>
    public virtual void WeaponUse()
    {
        TurnParticlesOn();
        if (ApplyScreenShake) EventBus.Trigger(ShakeParameters);
        if (ApplyScreenFlash) EventBus.Trigger(new FlashEvent(FlashColor, FlashDuration));
    }

    public virtual void TurnParticlesOn()
    {
        foreach (var p in ParticleEffects)
            if (p.IsAlive()) p.SetActive(true);
    }

    /// <summary>The direction the weapon points in, from its aim or its owner's facing.</summary>
    public virtual Vector2 AimDirection
    {
        get
        {
            if (WeaponAim is not null) return WeaponAim.CurrentAim;
            return Owner is null || Owner.IsFacingRight ? Vector2.UnitX : -Vector2.UnitX;
        }
    }
}
