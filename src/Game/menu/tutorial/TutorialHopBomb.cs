/*
 * Separates showing the bomb from counting it down: StartBomb shows the model and registers this
 * bomb with the mode manager, while StartCountdown runs the clock. The seconds left are kept in
 * the manager, which lets the next carrier's bomb carry on from them.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tutorial;

/// <summary>The practice bomb: shown on its carrier at once, counting only when the step starts it.</summary>
public class TutorialHopBomb : HopBomb
{
    public TutorialBombModeManager? _manager;

    protected override void Awake()
    {
        base.Awake();
        _manager ??= Objects.FindObjectOfType<TutorialBombModeManager>();
    }

    public override void StartBomb()
    {
        _manager ??= Objects.FindObjectOfType<TutorialBombModeManager>();
        _hopBombUI?.ToggleBombModel(true);
        if (_manager is not null) _manager.ActiveBomb = this;
    }

    /// <summary>Counts from the seconds left, so a pass resumes the countdown instead of drawing a new one.</summary>
    public void StartCountdown()
    {
        StopCountdown();
        // Without a manager the count starts at 0, which still waits one second before exploding.
        _runningCoroutine = StartCoroutine(BombCountdown(_manager?.GetCurrentCountdown() ?? 0));
    }

    public override IEnumerator BombCountdown(int duration)
    {
        while (true)
        {
            _hopBombUI?.UpdateBombVisual(duration);
            yield return new WaitForSeconds(1f);
            duration--;
            // Stored after each second: from 3, a pass made once 2 is stored resumes at 2.
            _manager?.SetCurrentCountdown(duration);
            Log.Info("Bomb : " + duration);
            if (duration <= 0) break;
        }
        // Cleared before the explosion, whose handling can come back through StopBomb and should
        // find no running countdown there.
        _runningCoroutine = null;
        CameraShaker.Of(Runtime).Shake("Fall");
        if (_explodeSfx is not null) SoundManager.Instance.PlaySound(_explodeSfx, Transform.Position);
        OnBombExploded();
        _hopBombUI?.UpdateEffectAfterExplode();
        TutorialGameModeManager.Continue(1f);
    }

    public override void StopBomb()
    {
        _hopBombUI?.ToggleBombModel(false);
        // Another bomb may have registered since, and its entry must stay.
        if (_manager is not null && ReferenceEquals(_manager.ActiveBomb, this)) _manager.ActiveBomb = null;
        StopCountdown();
    }
}
