using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tutorial;

/// <summary>The practice's bomb stomp: a carrier's stomp passes the bomb, paralyses the opponent and ends the step.</summary>
public class TutorialBombStomp : BombStomp
{
    /// <summary>Seconds a character blown up in the practice stays down before it comes back.</summary>
    public float ReturnDelay = 1.5f;

    private Action? onExplode;

    public override void PerformSpecialStomp(Collider2D enemy)
    {
        if (!HasBomb) return;
        var victim = enemy.GetComponentInParent<TutorialBombStomp>();
        if (victim is null || victim == this) return;
        ActionCounter?.IncreaseStompCounter();
        ActionCounter?.IncreaseBombTaggedCounter();
        victim.ActionCounter?.IncreaseStompedCounter();
        StopBomb();
        victim.StartBomb();
        victim.AddParalyzeStatus();
        if (character is not null) MovementLocks.For(character).ReleaseMovement(MovementLockReason.Stomp);
        ForceAfterStomp(KnockbackForce, enemy);
        TutorialGameModeManager.Continue(2f);
    }

    public override void StartBomb()
    {
        if (HasBomb) return;
        HopBomb.OnBombExplode -= onExplode ??= OnBombExplode;
        HopBomb.OnBombExplode += onExplode;
        HasBomb = true;
        _hopBomb?.StartBomb();
    }

    public override void StopBomb()
    {
        if (onExplode is not null) HopBomb.OnBombExplode -= onExplode;
        HasBomb = false;
        _hopBomb?.StopBomb();
    }

    public override void AddParalyzeStatus() => ApplyParalyze();

    /// <summary>
    /// The carrier goes down; it comes back where it stood a moment later, so the practice can always go on
    /// (a character gone for good left the practice with no one to stomp).
    /// </summary>
    public override void OnBombExplode()
    {
        if (!HasBomb) return;
        StopBomb();
        var body = character?.GameObject ?? GameObject;
        character?.ConditionState.ChangeState(CharacterStates.CharacterConditions.Dead);
        Log.Info(body.Name + " is Dead");
        Objects.FindObjectOfType<TutorialBombModeManager>()?.StartCoroutine(Return(body, character, ReturnDelay));
        body.SetActive(false);
    }

    private static IEnumerator Return(GameObject body, Character? character, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (body.IsDestroyed) yield break;
        body.SetActive(true);
        character?.ConditionState.ChangeState(CharacterStates.CharacterConditions.Normal);
    }
}
