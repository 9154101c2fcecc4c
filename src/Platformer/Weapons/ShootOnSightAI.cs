using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>Fires the character's weapon while a target on the target layers is in a straight line ahead.</summary>
public class ShootOnSightAI : Behaviour
{
    public float ShootDistance = 10f;

    /// <summary>Where the sight line starts, relative to the object (x mirrored when facing left).</summary>
    public Vector2 RaycastOriginOffset;

    public LayerMask TargetLayerMask = LayerMask.Everything;

    protected Character? character;
    protected CharacterHandleWeapon? characterHandleWeapon;

    public Character? Character => character;

    public CharacterHandleWeapon? HandleWeapon => characterHandleWeapon;

    public bool TargetInSight { get; protected set; }

    protected override void Start() => Initialization();

    public virtual void Initialization()
    {
        character = GetComponentInParent<Character>();
        characterHandleWeapon = character?.FindAbility<CharacterHandleWeapon>() ?? GetComponentInParent<CharacterHandleWeapon>();
    }

    protected override void Update()
    {
        if (character is null || characterHandleWeapon is null) return;
        var c = character.ConditionState.CurrentState;
        if (c is CharacterStates.CharacterConditions.Dead or CharacterStates.CharacterConditions.Frozen)
        {
            characterHandleWeapon.ShootStop();
            return;
        }
        TargetInSight = LookForTarget(out _);
        if (TargetInSight) characterHandleWeapon.ShootStart();
        else characterHandleWeapon.ShootStop();
    }

    /// <summary>Casts the sight line along the facing; true on a hit.</summary>
    public virtual bool LookForTarget(out RaycastHit2D hit)
    {
        var direction = Transform.Right;
        var offset = RaycastOriginOffset;
        if (character is not null && !character.IsFacingRight)
        {
            direction = -direction;
            offset.X = -offset.X;
        }
        var p = Transform.Position;
        var origin = new Vector2(p.X + offset.X, p.Y + offset.Y);
        hit = KitPhysics.Raycast(Runtime, origin, direction, ShootDistance, TargetLayerMask.Value);
        return hit.Collider is not null;
    }
}
