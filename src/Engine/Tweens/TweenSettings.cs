namespace Nettlerun.Engine.Tweens;

/// <summary>Fluent set-up of tweens: <c>panel.ScaleTo(1, 0.3f).SetEase(Ease.OutBack).SetId("show")</c>.</summary>
public static class TweenSettings
{
    public static T SetId<T>(this T tween, object? id) where T : Tween { tween.Id = id; return tween; }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween { tween.Target = target; return tween; }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.Ease = ease; tween.EaseCurve = null; return tween; }

    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween { tween.EaseCurve = curve; return tween; }

    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween { tween.Delay = MathF.Max(0f, seconds); return tween; }

    /// <summary>Runs on real time when <paramref name="unscaled"/>, so it plays while the game is paused.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween { tween.IsUnscaled = unscaled; return tween; }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween { tween.AutoKill = autoKill; return tween; }

    public static T SetSpeed<T>(this T tween, float timeScale) where T : Tween { tween.TimeScale = MathF.Max(0f, timeScale); return tween; }

    /// <summary>Once, on the first frame the tween shows.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween { tween.AddOnStart(callback); return tween; }

    /// <summary>Each time it starts playing (play, restart).</summary>
    public static T OnPlay<T>(this T tween, Action callback) where T : Tween { tween.AddOnPlay(callback); return tween; }

    /// <summary>Every frame it changes.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween { tween.AddOnUpdate(callback); return tween; }

    /// <summary>At the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween { tween.AddOnStepComplete(callback); return tween; }

    /// <summary>When it reaches its end going forward; not when killed early (see <see cref="OnKill{T}"/>).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween { tween.AddOnComplete(callback); return tween; }

    /// <summary>Once, when the tween dies for any reason; <see cref="Tween.EndReason"/> says which.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween { tween.AddOnKill(callback); return tween; }

    public static T OnRewind<T>(this T tween, Action callback) where T : Tween { tween.AddOnRewind(callback); return tween; }

    /// <summary>
    /// Exactly once per tween: on completion, or with completed false when it is killed or its target is
    /// destroyed first. Code that waits on a tween uses this so it never waits for ever.
    /// </summary>
    public static T OnFinished<T>(this T tween, Action<bool> callback) where T : Tween
    {
        bool done = false;
        tween.AddOnComplete(() =>
        {
            if (done) return;
            done = true;
            callback(true);
        });
        tween.AddOnKill(() =>
        {
            if (done) return;
            done = true;
            callback(tween.EndReason == TweenEndReason.Completed);
        });
        return tween;
    }

    /// <summary>A routine wait that ends when the tween completes or dies: <c>yield return tween.WaitForCompletion();</c></summary>
    public static TweenWait WaitForCompletion(this Tween tween) => new(tween);
}
