/*
 * Sets a character's horizontal movement speed to slowSpeed and has it reset after duration
 * seconds. Activate starts Cooldown, which ends through Deactivate, where both the speed reset and
 * the end callback happen.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The character runs at <see cref="slowSpeed"/> for the duration.</summary>
public class Slow : CharacterEffect
{
    public float slowSpeed = 1f;

    public override void Activate(GameObject character, Action? OnEffectStart, Action? OnEffectEnd)
    {
        this.character = character;
        var movement = character.GetComponent<Character>()?.FindAbility<CharacterHorizontalMovement>();
        if (movement is not null) movement.MovementSpeed = slowSpeed;
        // Runs even when no movement ability was found, so the caller still gets its start
        // callback and the timer still starts.
        OnEffectStart?.Invoke();
        StartCoroutine(Cooldown(OnEffectEnd));
    }

    public override IEnumerator Cooldown(Action? OnDeactivate)
    {
        yield return new WaitForSeconds(duration);
        Deactivate(OnDeactivate);
    }

    public override void Deactivate(Action? OnDeactivate)
    {
        character?.GetComponent<Character>()?.FindAbility<CharacterHorizontalMovement>()?.ResetHorizontalSpeed();
        OnDeactivate?.Invoke();
    }
}
