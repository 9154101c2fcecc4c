/*
 * Holds a character still by taking movement and jump locks, and shows this with a red flicker and
 * an animator object. Activate takes the locks and starts the cooldown; Deactivate stops the
 * cooldown and undoes the locks and the animator. Both work on the character stored by the latest
 * Activate.
 */
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The character stands still, cannot jump and flickers red for the duration; stars show above it.</summary>
public class Paralyze : CharacterEffect
{
    private static readonly Color ParalyzeRed = Color.FromBytes(255, 20, 20, 255);

    public override void Activate(GameObject character, Action? OnEffectStart, Action? OnEffectEnd)
    {
        this.character = character;
        var owner = character.GetComponent<Character>();
        if (owner is not null)
        {
            // Zeroes the move already set, since a lock alone need not clear it.
            owner.FindAbility<CharacterHorizontalMovement>()?.SetHorizontalMove(0);
            var locks = MovementLocks.For(owner);
            // Both holds carry the Paralyze reason, and Deactivate must release with the same one.
            locks.HoldMovement(MovementLockReason.Paralyze);
            locks.HoldJump(MovementLockReason.Paralyze);
        }
        character.GetComponent<CharacterHealth>()?.StartFlicker(duration, ParalyzeRed);
        if (animator is not null)
        {
            animator.GameObject.SetActive(true);
            if (animator.HasParameter("Paralyze")) animator.SetBool("Paralyze", true);
        }
        OnEffectStart?.Invoke();
        // Stopping first makes a repeated activation start its wait anew.
        StopCooldown();
        StartCooldown(OnEffectEnd);
    }

    public override void Deactivate(Action? OnDeactivate)
    {
        StopCooldown();
        var owner = character?.GetComponent<Character>();
        if (owner is not null)
        {
            var locks = MovementLocks.For(owner);
            locks.ReleaseMovement(MovementLockReason.Paralyze);
            locks.ReleaseJump(MovementLockReason.Paralyze);
        }
        if (animator is not null)
        {
            // Reverse order of Activate: the flag is cleared while the object is still active,
            // then the object is hidden.
            if (animator.HasParameter("Paralyze")) animator.SetBool("Paralyze", false);
            animator.GameObject.SetActive(false);
        }
        OnDeactivate?.Invoke();
    }
}
