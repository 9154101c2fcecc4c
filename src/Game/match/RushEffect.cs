/*
 * Raises a character's run multiplier in steps and drops it back in one go. Activate finds the
 * movement ability, adds a step and starts the Cooldown coroutine; either that coroutine running
 * out or a call to Deactivate ends in Restore.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>Each activation within the duration adds 0.1 to the run multiplier, up to 1.3, and restarts the timer; the end restores 1.</summary>
public class RushEffect : CharacterEffect
{
    public float _additionalMovementMultiplier = 0.1f;
    public float _multiplierThreshold = 1.3f;
    public float _originalMovementMultiplier = 1f;

    private PlayerHorizontalMovement? movement;

    public override void Activate(GameObject character, Action? OnEffectStart, Action? OnEffectEnd)
    {
        this.character = character;
        movement = character.GetComponent<Character>()?.FindAbility<PlayerHorizontalMovement>() ?? character.GetComponent<PlayerHorizontalMovement>();
        // With the defaults, three activations go from 1 to 1.1, 1.2 and 1.3. A fourth returns
        // here, before the timer is touched, so the running wait keeps its remaining time and
        // neither callback is used.
        if (movement is null || movement.MovementSpeedMultiplier >= _multiplierThreshold) return;
        StopCooldown();
        movement.MovementSpeedMultiplier += _additionalMovementMultiplier;
        Log.Info("RUSH ACTIVATE! Movement Speed Multiply: " + movement.MovementSpeedMultiplier);
        OnEffectStart?.Invoke();
        cooldownRoutine = StartCoroutine(Cooldown(OnEffectEnd));
    }

    public override IEnumerator Cooldown(Action? OnDeactivate)
    {
        yield return new WaitForSeconds(duration);
        Restore();
        // Cleared before the callback, so a callback that activates again keeps its new routine
        // handle.
        cooldownRoutine = null;
        OnDeactivate?.Invoke();
    }

    public override void Deactivate(Action? OnDeactivate)
    {
        StopCooldown();
        Restore();
        OnDeactivate?.Invoke();
    }

    private void Restore()
    {
        // Assigns the base value instead of subtracting a step, so stacked steps end together: 1.2
        // goes to 1, not 1.1.
        if (movement is not null) movement.MovementSpeedMultiplier = _originalMovementMultiplier;
        Log.Info("RUSH DEACTIVATE! Movement Speed Multiply: " + _originalMovementMultiplier);
    }
}
