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

    private Deadline cooldown;
    private Action? cooldownEnd;

    public bool IsRunning => cooldownRoutine is { IsDone: false } || cooldown.IsRunning;

    public abstract void Activate(GameObject character, Action? OnEffectStart, Action? OnEffectEnd);

    public abstract void Deactivate(Action? OnDeactivate);

    /// <summary>Waits the duration, then ends as <see cref="CooldownElapsed"/> says.</summary>
    public virtual IEnumerator Cooldown(Action? OnDeactivate)
    {
        yield return new WaitForSeconds(duration);
        CooldownElapsed(OnDeactivate);
    }

    /// <summary>What the end of the duration does; <see cref="StartCooldown"/> and the default <see cref="Cooldown"/> call it.</summary>
    protected virtual void CooldownElapsed(Action? OnDeactivate) => OnDeactivate?.Invoke();

    /// <summary>The cooldown without a routine, for effects started on every stomp: polled here each frame.</summary>
    protected void StartCooldown(Action? OnDeactivate)
    {
        cooldownEnd = OnDeactivate;
        cooldown.Start(Runtime.Time, duration);
    }

    protected void StopCooldown()
    {
        if (cooldownRoutine is not null) StopCoroutine(cooldownRoutine);
        cooldownRoutine = null;
        cooldown.Stop();
        cooldownEnd = null;
    }

    // After the frame's updates, where a routine's wait would have resumed.
    protected override void LateUpdate()
    {
        if (!cooldown.Poll(Runtime.Time)) return;
        var end = cooldownEnd;
        cooldownEnd = null;
        CooldownElapsed(end);
    }

    // Disabling ends the cooldown, as it ends a behaviour's routines.
    protected override void OnDisable()
    {
        cooldown.Stop();
        cooldownEnd = null;
    }
}
