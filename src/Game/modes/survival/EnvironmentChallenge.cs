using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>Base of the moving challenges: a projectile that stays still until its warning ends.</summary>
public class EnvironmentChallenge : Projectile, IEnviromentalChallenge
{
    public bool canMove;

    public override void Initialization()
    {
        base.Initialization();
        canMove = false;
    }

    public virtual void Activate() => canMove = true;

    public override void Movement()
    {
        if (canMove) base.Movement();
    }
}
