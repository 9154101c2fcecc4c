/*
 * Handles holding, stealing and timing the trophy for one character. StartChestTutorial marks the
 * holder and refills the duration without starting the clock, and StartCountdown runs the clock
 * separately. A steal goes through PerformSpecialStomp, which ends the victim's hold before this
 * character takes over. Both a steal and a finished count ask the tutorial to end the running
 * step.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tutorial;

/// <summary>The practice's chest stomp: takes the trophy from its holder, and counts down only when the step says.</summary>
public class TutorialChestStomp : ChestStomp
{
    public override void PerformSpecialStomp(Collider2D enemy)
    {
        var victim = enemy.GetComponentInParent<TutorialChestStomp>();
        // Stomping an opponent who has no trophy leaves both characters as they are and does not
        // end the step.
        if (victim is null || victim == this || !victim.HasTrophy) return;
        victim.InvokeEndChest();
        victim.AddParalyzeStatus();
        StartChestTutorial();
        if (character is not null) MovementLocks.For(character).ReleaseMovement(MovementLockReason.Stomp);
        ForceAfterStomp(KnockbackForce, enemy);
        TutorialGameModeManager.Continue(2f);
    }

    public override void AddParalyzeStatus() => ApplyParalyze();

    public override void InvokeEndChest() => EndChest();

    /// <summary>This character holds the trophy; its count waits for the step.</summary>
    public void StartChestTutorial()
    {
        if (trophyIcon is not null)
        {
            trophyIcon.SetActive(true);
            trophyIcon.GetComponent<TrophyIcon>()?.Restart();
        }
        HasTrophy = true;
        CurrentDuration = trophyDuration;
    }

    public void StartCountdown()
    {
        // Two running counts would both subtract from CurrentDuration, so the earlier one is
        // stopped first.
        if (_chestCountdown is not null) StopCoroutine(_chestCountdown);
        _chestCountdown = StartCoroutine(ChestCountdown());
    }

    public override IEnumerator ChestCountdown()
    {
        while (true)
        {
            Show();
            yield return new WaitForSeconds(1f);
            // Takes off at least 1: a 0.016 s frame rounds up to 1, a 1.2 s frame to 2. With short
            // frames, a duration of 3 shows 3, 2, 1 and ends after the third second.
            CurrentDuration -= Math.Max(1, (int)MathF.Ceiling(Time.DeltaTime));
            if (CurrentDuration <= 0) break;
        }
        _chestCountdown = null;
        Show();
        trophyIcon?.SetActive(false);
        HasTrophy = false;
        if (chestSound is not null) SoundManager.Instance.PlaySound(chestSound, Transform.Position);
        TutorialGameModeManager.Continue(0f);
    }

    private void Show()
    {
        if (trophyDurationText is not null) trophyDurationText.Text = CurrentDuration.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
