using System.Numerics;

namespace Nettlerun.Engine.Tweens;

/// <summary>Blend functions for the value kinds the engine tweens; static so creating a tween allocates no closure for them.</summary>
public static class Interpolators
{
    public static readonly Tweener<float>.Interpolator Float = static (a, b, t) => a + (b - a) * t;

    public static readonly Tweener<Vector2>.Interpolator Vector2 = static (a, b, t) => a + (b - a) * t;

    public static readonly Tweener<Vector3>.Interpolator Vector3 = static (a, b, t) => a + (b - a) * t;

    /// <summary>Unclamped per channel, so overshooting eases overshoot in colour too; channels are clamped when drawn.</summary>
    public static readonly Tweener<Color>.Interpolator Color = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Shakes away from the start by the end value (the punch) and settles back on the start.</summary>
    public static Tweener<Vector3>.Interpolator Punch(int vibrato, float elasticity)
    {
        int swings = Math.Max(1, vibrato);
        float e = Math.Clamp(elasticity, 0f, 1f);
        return (start, punch, t) =>
        {
            if (t <= 0f || t >= 1f) return start;
            float decay = 1f - t;
            float wave = MathF.Sin(t * MathF.PI * swings);
            // Elasticity 0 only pushes out and back; 1 swings fully to the opposite side.
            if (wave < 0f) wave *= e;
            return start + punch * (wave * decay);
        };
    }
}
