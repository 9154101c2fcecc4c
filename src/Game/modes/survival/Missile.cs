/*
 * Chases one target through the physics body. InitComponent resets the pooled object, registers it
 * with the target and aims it; Activate then lets FixedUpdate steer and drive it. Disabling the
 * object ends the flight, stops the sound, raises OnMissileDestroyed and releases the target's
 * marker.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// A homing missile: launched at one player, it turns towards that player every physics step (faster the more
/// it points away) and flies along its up axis. Every client knows it by the id its launch carried.
/// </summary>
public class Missile : EnvironmentChallenge
{
    protected Vector3 _origin;
    protected GameObject? _target;
    protected float _speed = 5f;
    protected Rigidbody2D? _rb;
    protected MissileDamageOnTouch? _missileDamageOnTouch;
    protected AudioSource? _onActiveSFXSource;

    public float rotateSpeed = 200f;

    /// <summary>The launch's id, the same on every client.</summary>
    public int MissileId { get; set; }

    public float FlightSpeed => _speed;

    public MissileDamageOnTouch? DamageOnTouch => _missileDamageOnTouch ??= GetComponent<MissileDamageOnTouch>();

    public AudioSource? ActiveSFXSource { get => _onActiveSFXSource; set => _onActiveSFXSource = value; }

    /// <summary>Raised when a missile with a target goes away.</summary>
    public event Action<Missile>? OnMissileDestroyed;

    protected override void Awake()
    {
        base.Awake();
        _rb = GetComponent<Rigidbody2D>();
        _missileDamageOnTouch = GetComponent<MissileDamageOnTouch>();
    }

    public void InitComponent(GameObject target, float speed)
    {
        canMove = false;
        _origin = Transform.Position;
        _target = target;
        _speed = speed;
        _rb ??= GetComponent<Rigidbody2D>();
        if (_rb is not null)
        {
            // A reused body could still carry motion from its last flight, and FixedUpdate does
            // not overwrite it until activation.
            _rb.Velocity = Vector2.Zero;
            _rb.AngularVelocity = 0;
        }
        target.GetComponent<TowerStomp>()?.InitMissile(this);
        SetTargetLayer();
        SetDirection();
    }

    public void SetTargetLayer()
    {
        if (_target is null || DamageOnTouch is null) return;
        DamageOnTouch.TargetLayerMask = LayerMask.FromLayer(_target.Layer);
        DamageOnTouch.SetTarget(_target);
        if (Log.Enabled) Log.Info("xxx tower missile set mask : " + _target.Layer);
    }

    public void SetDirection()
    {
        if (_target is null) return;
        var d = _target.Transform.Position - _origin;
        var direction = new Vector2(d.X, d.Y);
        // With the target on top of the origin there is no direction to normalize, so the previous
        // rotation and Direction stay.
        if (direction.LengthSquared() < 1e-10f) return;
        Transform.Rotation = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI) - 90f;
        Direction = Vector2.Normalize(direction);
    }

    public void ChangeTarget(GameObject target)
    {
        // Only the target and the damage filter change; the heading is not snapped, and later
        // physics steps turn the missile round.
        _target = target;
        SetTargetLayer();
    }

    public GameObject? GetTarget() => _target;

    /// <summary>
    /// Deactivating leads to OnDisable, where the cleanup is done.
    /// </summary>
    public void SelfDestruct() => GameObject.SetActive(false);

    // Steering replaces the straight flight.
    public override void Movement() { }

    public override void Activate()
    {
        _onActiveSFXSource?.Play();
        canMove = true;
    }

    protected override void FixedUpdate()
    {
        if (!canMove || _rb is null) return;
        var up = Transform.Up;
        if (_target is not null)
        {
            var to = new Vector2(_target.Transform.Position.X, _target.Transform.Position.Y) - _rb.Position;
            var dir = to.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(to);
            // The cross product is the sine of the angle between heading and target, so the turn
            // is strongest at a right angle and zero when the target is dead ahead or exactly
            // behind. Heading up (0, 1) with the target to the right (1, 0) gives -(1 * 1 - 0 * 0)
            // * 200 = -200, a clockwise turn.
            _rb.AngularVelocity = -(dir.X * up.Y - dir.Y * up.X) * rotateSpeed;
        }
        _rb.Velocity = up * _speed;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _onActiveSFXSource?.Stop();
        canMove = false;
        if (_rb is not null)
        {
            _rb.Velocity = Vector2.Zero;
            _rb.AngularVelocity = 0;
        }
        var target = _target;
        if (target is null) return;
        // Cleared before the event, so handlers get null from GetTarget and a second disable
        // without a new launch raises nothing.
        _target = null;
        OnMissileDestroyed?.Invoke(this);
        // Read after the event, so a handler that takes this missile off the target's list is
        // already counted. A target that is no longer alive is left alone.
        var stomp = target.IsAlive() ? target.GetComponent<TowerStomp>() : null;
        // The marker stays while another missile still chases the same player.
        if (stomp is not null && stomp.Target is { TargetingMissiles.Count: 0 } or null) stomp.RemoveTarget();
    }
}
