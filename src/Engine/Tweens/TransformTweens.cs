/*
 * Builds tweeners whose closures read and write one property of a transform, and hands them to the
 * tween system of that object's runtime. The creating methods all end in Add, which makes the
 * transform the target. Tween.Advance uses that target to end a tween whose object is destroyed,
 * and KillTweens passes the same transform to select what to kill.
 */
using System.Numerics;

namespace Nettlerun.Engine.Tweens;

/// <summary>Tweens of a transform's position, scale and rotation; the transform is the target.</summary>
public static class TransformTweens
{
    private static Tweener<T> Add<T>(Transform transform, Tweener<T> tween) where T : struct
    {
        tween.Target = transform;
        // Goes by the object's own runtime, not the current one, so KillTweens looks in the same
        // system.
        return Tweening.For(transform.GameObject.Runtime).Add(tween);
    }

    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 end, float duration)
        => Add(transform, new Tweener<Vector3>(() => transform.Position, v => transform.Position = v, end, duration, Interpolators.Vector3));

    public static Tweener<Vector3> LocalMoveTo(this Transform transform, Vector3 end, float duration)
        => Add(transform, new Tweener<Vector3>(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration, Interpolators.Vector3));

    /// <summary>
    /// Rereads the position on each write and replaces only X, so a MoveYTo can run beside it
    /// without either undoing the other.
    /// </summary>
    public static Tweener<float> MoveXTo(this Transform transform, float end, float duration)
        => Add(transform, new Tweener<float>(() => transform.Position.X, x => transform.Position = transform.Position with { X = x }, end, duration, Interpolators.Float));

    public static Tweener<float> MoveYTo(this Transform transform, float end, float duration)
        => Add(transform, new Tweener<float>(() => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, end, duration, Interpolators.Float));

    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 end, float duration)
        => Add(transform, new Tweener<Vector3>(() => transform.LocalScale, v => transform.LocalScale = v, end, duration, Interpolators.Vector3));

    /// <summary>Uniform scale on x and y; z is left as it is.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, float end, float duration)
        => transform.ScaleTo(new Vector3(end, end, transform.LocalScale.Z), duration);

    /// <summary>Local z rotation in degrees.</summary>
    public static Tweener<float> RotateTo(this Transform transform, float endDegrees, float duration)
        => Add(transform, new Tweener<float>(() => transform.LocalRotation, r => transform.LocalRotation = r, endDegrees, duration, Interpolators.Float));

    /// <summary>Swings the scale out by <paramref name="punch"/> and back to where it was.</summary>
    public static Tweener<Vector3> PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Add(transform, new Tweener<Vector3>(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, Interpolators.Punch(vibrato, elasticity))).SetEase(Ease.Linear);

    /// <summary>
    /// The punch is an offset from the start, not a destination. With vibrato 10, t = 0.05 gives a
    /// wave of sin(0.5π) = 1 and a decay of 0.95, so the offset is 0.95 of the punch; at t = 0.15
    /// the wave is -1, giving -0.85 at elasticity 1 and none at 0. Linear easing replaces the
    /// default OutQuad, which would crowd the swings into the early part.
    /// </summary>
    public static Tweener<Vector3> PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Add(transform, new Tweener<Vector3>(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, Interpolators.Punch(vibrato, elasticity))).SetEase(Ease.Linear);

    /// <summary>Kills the tweens that animate this transform.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
        => Tweening.For(transform.GameObject.Runtime).Kill(transform, complete);
}
