using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Game.Menu;

/// <summary>A moment of frozen time, then a short slow motion, then normal speed; real time throughout.</summary>
public sealed class SlowMotion : Behaviour
{
    public const float NormalFixedStep = 1f / 60f;

    public float StopTimeDuration = 0.2f;
    public float slowMotionDuration = 0.2f;
    public float slowMotionSmooth = 0.1f;

    private bool _isTimeStop;

    public bool IsTimeStop => _isTimeStop;

    public void PlaySlowMotion() => StopTime();

    public void StopTime()
    {
        if (_isTimeStop) return;
        _isTimeStop = true;
        Time.TimeScale = 0f;
        StartCoroutine(SlowMotionRoutine());
    }

    private IEnumerator SlowMotionRoutine()
    {
        yield return new WaitForSecondsRealtime(StopTimeDuration);
        Time.TimeScale = slowMotionSmooth;
        Runtime.Time.FixedDeltaTime = NormalFixedStep * Math.Max(slowMotionSmooth, 0.01f);
        yield return new WaitForSecondsRealtime(slowMotionDuration);
        Restore();
    }

    // Switched off or destroyed mid-way: the game must not stay frozen.
    protected override void OnDisable()
    {
        if (_isTimeStop) Restore();
    }

    private void Restore()
    {
        Time.TimeScale = 1f;
        Runtime.Time.FixedDeltaTime = NormalFixedStep;
        _isTimeStop = false;
    }
}
