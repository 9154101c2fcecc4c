/*
 * Turns shoot-button presses and releases, or direct calls such as those of ShootOnSightAI, into
 * start and stop requests on the held weapon, which does its own timing between uses.
 */
namespace Nettlerun.Platformer;

/// <summary>Lets a character hold a weapon and fire it from the shoot button (or code).</summary>
public class CharacterHandleWeapon : CharacterAbility
{
    public Weapon? CurrentWeapon { get; protected set; }

    /// <summary>A weapon to equip at initialisation (an object already in the scene).</summary>
    public Weapon? InitialWeapon;

    public override void Initialization()
    {
        base.Initialization();
        if (InitialWeapon is not null) ChangeWeapon(InitialWeapon);
    }

    public virtual void ChangeWeapon(Weapon? newWeapon)
    {
        // The old weapon is stopped first; otherwise an automatic one would go on firing from its
        // own Update after the swap.
        CurrentWeapon?.WeaponInputStop();
        CurrentWeapon = newWeapon;
        CurrentWeapon?.SetOwner(character);
    }

    protected override void HandleInput()
    {
        if (inputManager is null) return;
        var state = inputManager.ShootButton.State.CurrentState;
        if (state == ButtonStates.ButtonDown) ShootStart();
        else if (state == ButtonStates.ButtonUp) ShootStop();
    }

    public virtual void ShootStart()
    {
        if (!AbilityAuthorized || CurrentWeapon is null || character is null) return;
        var c = character.ConditionState.CurrentState;
        // Only starting depends on the condition; ShootStop has no such check, so firing can still
        // end in other states.
        if (c != CharacterStates.CharacterConditions.Normal && c != CharacterStates.CharacterConditions.ControlledMovement) return;
        CurrentWeapon.WeaponInputStart();
    }

    public virtual void ShootStop() => CurrentWeapon?.WeaponInputStop();

    public override void OnDeath()
    {
        base.OnDeath();
        // Death can come while the button is still held, before any ButtonUp has ended the firing.
        ShootStop();
    }
}
