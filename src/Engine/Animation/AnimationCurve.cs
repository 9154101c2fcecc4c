/*
 * Holds a sorted, private set of keys and finds a value by scanning for the two keys around the
 * asked time.
 */
namespace Nettlerun.Engine;

/// <summary>Values at times, joined by straight lines (or held, when <see cref="Stepped"/>); flat beyond the ends.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        // Sorting a copy leaves the caller's array in its own order.
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public bool Stepped { get; init; }

    public ReadOnlySpan<Keyframe> Keys => keys;

    /// <summary>
    /// Counted from time 0, not from the first key.
    /// </summary>
    public float Duration => keys[^1].Time;

    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue)
        => new(new Keyframe(startTime, startValue), new Keyframe(endTime, endValue));

    public static AnimationCurve Constant(float value) => new(new Keyframe(0, value));

    public float Evaluate(float time)
    {
        // These two checks guarantee that the scan below meets a key at or after the time before
        // the array ends.
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        if (Stepped) return time < b.Time ? a.Value : b.Value;
        float span = b.Time - a.Time;
        // Keys (0, 10) and (2, 20) at 0.5 give 10 + 10 * 0.25 = 12.5.
        return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
    }
}
