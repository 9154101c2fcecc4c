using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>Base of the moving challenges: a projectile that stays still and harmless until its warning ends.</summary>
public class EnvironmentChallenge : Projectile, IEnviromentalChallenge
{
    public bool canMove;

    private TowerDamageOnTouch? contact;

    public override void Initialization()
    {
        base.Initialization();
        canMove = false;
    }

    public virtual void Activate() => canMove = true;

    /// <summary>Still and harmless: a player standing at the strip is not hit by an object behind its warning.</summary>
    protected void Hold()
    {
        canMove = false;
        SetHarmful(false);
    }

    protected void SetHarmful(bool on)
    {
        contact ??= GetComponent<TowerDamageOnTouch>();
        if (contact is not null) contact.IsActive = on;
    }

    public override void Movement()
    {
        if (canMove) base.Movement();
    }
}
