/*
 * Builds tweens that animate one property of a UI component, each pairing a getter and setter over
 * that component with an end value and a duration in seconds. The extension methods hand their
 * tweener to one shared helper, which registers it and starts it playing. The start value is read
 * on the tween's first frame, not at the call, unless From fixes it.
 */
using System.Numerics;
using Nettlerun.Engine.UI;

namespace Nettlerun.Engine.Tweens;

/// <summary>Tweens of UI objects: anchored moves, sizes, fades and colours; the component is the target.</summary>
public static class UITweens
{
    private static Tweener<T> Add<T>(Component target, Tweener<T> tween) where T : struct
    {
        // Set before registering, so by-target calls find the tween whether given this component
        // or its GameObject.
        tween.Target = target;
        // Uses the component's own runtime, which need not be the current one that Tweening.To
        // uses.
        return Tweening.For(target.Runtime).Add(tween);
    }

    public static Tweener<Vector2> AnchorMoveTo(this RectTransform rt, Vector2 end, float duration)
        => Add(rt, new Tweener<Vector2>(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration, Interpolators.Vector2));

    /// <summary>
    /// Rereads the whole position on each write and replaces only X, so an AnchorMoveYTo can run
    /// alongside.
    /// </summary>
    public static Tweener<float> AnchorMoveXTo(this RectTransform rt, float end, float duration)
        => Add(rt, new Tweener<float>(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, end, duration, Interpolators.Float));

    public static Tweener<float> AnchorMoveYTo(this RectTransform rt, float end, float duration)
        => Add(rt, new Tweener<float>(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, end, duration, Interpolators.Float));

    public static Tweener<Vector2> SizeTo(this RectTransform rt, Vector2 end, float duration)
        => Add(rt, new Tweener<Vector2>(() => rt.SizeDelta, v => rt.SizeDelta = v, end, duration, Interpolators.Vector2));

    /// <summary>Scales the rect's object about its pivot; the rect transform is the target.</summary>
    public static Tweener<Vector3> ScaleTo(this RectTransform rt, float end, float duration)
    {
        var t = rt.Transform;
        // The end Z is captured at the call, so only X and Y head for the new scale.
        return Add(rt, new Tweener<Vector3>(() => t.LocalScale, v => t.LocalScale = v, new Vector3(end, end, t.LocalScale.Z), duration, Interpolators.Vector3));
    }

    public static Tweener<float> FadeTo(this Graphic graphic, float alpha, float duration)
        => Add(graphic, new Tweener<float>(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, alpha, duration, Interpolators.Float));

    /// <summary>
    /// Writes alpha too, so it competes with a FadeTo running on the same graphic.
    /// </summary>
    public static Tweener<Color> ColorTo(this Graphic graphic, Color end, float duration)
        => Add(graphic, new Tweener<Color>(() => graphic.Color, c => graphic.Color = c, end, duration, Interpolators.Color));

    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration)
        => Add(group, new Tweener<float>(() => group.Alpha, a => group.Alpha = a, alpha, duration, Interpolators.Float));

    public static Tweener<float> FillTo(this UIImage image, float amount, float duration)
        => Add(image, new Tweener<float>(() => image.FillAmount, f => image.FillAmount = f, amount, duration, Interpolators.Float));
}
