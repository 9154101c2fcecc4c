using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>A pooled projectile that moves along its direction; its damage-on-touch never hurts its owner.</summary>
public class Projectile : Behaviour
{
    public float Speed = 10f;

    /// <summary>Added to the speed every second.</summary>
    public float Acceleration;

    public bool FaceDirection = true;

    public Vector2 Direction { get; protected set; } = Vector2.UnitX;

    public GameObject? Owner { get; protected set; }

    public Weapon? SourceWeapon { get; protected set; }

    protected DamageOnTouch? damageOnTouch;
    protected float initialSpeed;
    protected bool initialSpeedRecorded;

    protected override void Awake() => damageOnTouch = GetComponent<DamageOnTouch>();

    protected override void OnEnable() => Initialization();

    // The speed set after AddComponent is the one to restore: it is recorded at the first start,
    // or when the projectile is put away before it ever flew (a pool fills itself that way).
    protected override void Start() => RecordInitialSpeed();

    protected override void OnDisable() => RecordInitialSpeed();

    protected void RecordInitialSpeed()
    {
        if (initialSpeedRecorded) return;
        initialSpeed = Speed;
        initialSpeedRecorded = true;
    }

    public virtual void Initialization()
    {
        if (initialSpeedRecorded) Speed = initialSpeed;
    }

    protected override void Update() => Movement();

    /// <summary>Straight movement along the direction; subclasses replace it.</summary>
    public virtual void Movement()
    {
        float dt = Time.DeltaTime;
        var step = Direction * (Speed * dt);
        Transform.Position += new Vector3(step.X, step.Y, 0);
        Speed += Acceleration * dt;
    }

    public virtual void SetDirection(Vector2 newDirection, bool spawnerIsFacingRight = true)
    {
        if (newDirection == Vector2.Zero) return;
        Direction = Vector2.Normalize(newDirection);
        if (FaceDirection) Transform.Rotation = MathF.Atan2(Direction.Y, Direction.X) * (180f / MathF.PI);
    }

    public virtual void SetWeapon(Weapon weapon) => SourceWeapon = weapon;

    public virtual void SetOwner(GameObject owner)
    {
        Owner = owner;
        damageOnTouch ??= GetComponent<DamageOnTouch>();
        if (damageOnTouch is null) return;
        damageOnTouch.Owner = owner;
        damageOnTouch.ClearIgnoreList();
        damageOnTouch.IgnoreGameObject(owner);
    }
}
