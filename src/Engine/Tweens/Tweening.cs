using System.Numerics;

namespace Nettlerun.Engine.Tweens;

/// <summary>Creating tweens and controlling them by id or target, on the current runtime's <see cref="TweenSystem"/>.</summary>
public static class Tweening
{
    /// <summary>The tween system of the current runtime, added on first use.</summary>
    public static TweenSystem System => For(EngineRuntime.Current);

    public static TweenSystem For(EngineRuntime runtime) => runtime.GetSystem<TweenSystem>() ?? runtime.AddSystem(new TweenSystem());

    // Creation ---------------------------------------------------------------------------------

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => System.Add(new Tweener<float>(getter, setter, end, duration, Interpolators.Float));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => System.Add(new Tweener<Vector2>(getter, setter, end, duration, Interpolators.Vector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => System.Add(new Tweener<Vector3>(getter, setter, end, duration, Interpolators.Vector3));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => System.Add(new Tweener<Color>(getter, setter, end, duration, Interpolators.Color));

    /// <summary>A plain number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each frame.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        var t = new Tweener<float>(() => from, onValue, to, duration, Interpolators.Float);
        t.From(from, applyNow: false);
        return System.Add(t);
    }

    /// <summary>An empty sequence, playing from the next frame once filled.</summary>
    public static Sequence Sequence() => System.Add(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>; a tween, so it can be killed by id.</summary>
    public static Sequence DelayedCall(float seconds, Action callback, bool unscaled = false)
    {
        var s = Sequence().AppendInterval(seconds).AppendCallback(callback);
        s.IsUnscaled = unscaled;
        return s;
    }

    // Control by id or target ------------------------------------------------------------------

    public static int Play(object idOrTarget) => System.Play(idOrTarget);

    public static int Pause(object idOrTarget) => System.Pause(idOrTarget);

    public static int Restart(object idOrTarget) => System.Restart(idOrTarget);

    public static int Rewind(object idOrTarget) => System.Rewind(idOrTarget);

    public static int PlayForward(object idOrTarget) => System.PlayForward(idOrTarget);

    public static int PlayBackwards(object idOrTarget) => System.PlayBackwards(idOrTarget);

    public static int Complete(object idOrTarget) => System.Complete(idOrTarget);

    public static int Kill(object idOrTarget, bool complete = false) => System.Kill(idOrTarget, complete);

    public static bool IsPlaying(object idOrTarget) => System.IsPlaying(idOrTarget);

    public static bool Exists(object idOrTarget) => System.Exists(idOrTarget);
}
