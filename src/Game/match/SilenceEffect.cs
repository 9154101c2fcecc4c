/*
 * Blocks a character's skill by clearing CanActivate, then sets it again after duration seconds.
 * Activate starts the Cooldown coroutine, which gives the skill back and reports the end;
 * Deactivate does the same at once, after calling StopCooldown.
 */
using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>Turns the character's skill off for the duration.</summary>
public class SilenceEffect : CharacterEffect
{
    private CharacterSkill? skill;

    public override void Activate(GameObject character, Action? OnEffectStart, Action? OnEffectEnd)
    {
        this.character = character;
        skill = character.GetComponent<CharacterSkill>();
        if (skill is null)
        {
            Log.Warning("Silence Effect can't activate! Character Skill is missing!");
            return;
        }
        // A skill that is already blocked is left alone, so a second silence neither extends the
        // first nor invokes either of its own callbacks.
        if (!skill.CanActivate)
        {
            Log.Info("Character Skill can't activate! CanActivate: False");
            return;
        }
        StopCooldown();
        skill.CanActivate = false;
        skill.DeactivateSkill();
        Log.Info("SILENCE ACTIVATE!");
        OnEffectStart?.Invoke();
        cooldownRoutine = StartCoroutine(Cooldown(OnEffectEnd));
    }

    public override IEnumerator Cooldown(Action? OnDeactivate)
    {
        yield return new WaitForSeconds(duration);
        if (skill is not null) skill.CanActivate = true;
        Log.Info("SILENCE DEACTIVATE!");
        cooldownRoutine = null;
        OnDeactivate?.Invoke();
    }

    public override void Deactivate(Action? OnDeactivate)
    {
        StopCooldown();
        if (skill is not null) skill.CanActivate = true;
        Log.Info("SILENCE DEACTIVATE!");
        OnDeactivate?.Invoke();
    }
}
