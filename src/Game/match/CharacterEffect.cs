using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>One status's effect, on the character's status child object: started, ended early or by its cooldown.</summary>
public abstract class CharacterEffect : Behaviour
{
    /// <summary>Seconds the effect lasts.</summary>
    public float duration = 3f;

    /// <summary>Shows the effect (stars over the head); optional.</summary>
    public Animator? animator;

    /// <summary>The character the effect runs on, set by <see cref="Activate"/>.</summary>
    public GameObject? character;

    protected Coroutine? cooldownRoutine;

    public bool IsRunning => cooldownRoutine is { IsDone: false };

    public abstract void Activate(GameObject character, Action? OnEffectStart, Action? OnEffectEnd);

    public abstract void Deactivate(Action? OnDeactivate);

    public abstract IEnumerator Cooldown(Action? OnDeactivate);

    protected void StopCooldown()
    {
        if (cooldownRoutine is not null) StopCoroutine(cooldownRoutine);
        cooldownRoutine = null;
    }
}
