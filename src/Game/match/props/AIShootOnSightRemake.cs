using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match.Props;

/// <summary>
/// An arrow shooter: fires once at a character in its sight line when a trigger plate has allowed it, then
/// cools down for <see cref="shootCooldown"/> seconds and waits for the next plate.
/// </summary>
public class AIShootOnSightRemake : ShootOnSightAI
{
    public bool isCoolDown;
    public float shootCooldown = 2f;

    public bool CanShoot { get; set; }

    protected override void Update()
    {
        if (character is null || characterHandleWeapon is null) return;
        var condition = character.ConditionState.CurrentState;
        if (condition is CharacterStates.CharacterConditions.Dead or CharacterStates.CharacterConditions.Frozen)
        {
            characterHandleWeapon.ShootStop();
            return;
        }
        TargetInSight = LookForTarget(out _);
        if (TargetInSight && CanShoot)
        {
            characterHandleWeapon.ShootStart();
            CanShoot = false;
            isCoolDown = true;
            Invoke(nameof(ResetShoot), shootCooldown);
        }
        else
        {
            characterHandleWeapon.ShootStop();
        }
        var aim = characterHandleWeapon.CurrentWeapon?.WeaponAim;
        if (aim is null || !LevelManager.HasInstance) return;
        var players = LevelManager.Instance.Players;
        if (players.Count > 0) aim.AimAt(players[0].Transform.Position);
    }

    public virtual void ResetShoot() => isCoolDown = false;
}
