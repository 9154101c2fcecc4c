namespace Nettlerun.Engine;

/// <summary>
/// Timed changes: sprite frames at a frame rate, curves on transform and colour, and events.
/// Its length is the longest of the three unless set.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<(AnimatedProperty Property, AnimationCurve Curve)> curves = new();
    private readonly List<AnimationEvent> events = new();
    private Sprite[] frames = Array.Empty<Sprite>();
    private float? length;

    public AnimationClip(string name) => Name = name;

    public string Name { get; }

    public bool Loop { get; set; }

    public float FrameRate { get; private set; } = 12f;

    public IReadOnlyList<Sprite> Frames => frames;

    public IReadOnlyList<AnimationEvent> Events => events;

    internal List<(AnimatedProperty Property, AnimationCurve Curve)> Curves => curves;

    public float Length
    {
        get
        {
            if (length is { } l) return l;
            float max = frames.Length / FrameRate;
            foreach (var (_, curve) in curves) max = MathF.Max(max, curve.Duration);
            foreach (var e in events)
                if (float.IsFinite(e.Time)) max = MathF.Max(max, e.Time);
            return max;
        }
        set => length = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>A sprite clip: each frame shows for 1 / frameRate seconds.</summary>
    public static AnimationClip FromSprites(string name, float frameRate, bool loop, params Sprite[] frames)
        => new AnimationClip(name) { Loop = loop }.WithFrames(frameRate, frames);

    public AnimationClip WithFrames(float frameRate, params Sprite[] sprites)
    {
        if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate));
        FrameRate = frameRate;
        frames = (Sprite[])sprites.Clone();
        return this;
    }

    public AnimationClip WithCurve(AnimatedProperty property, AnimationCurve curve)
    {
        curves.Add((property, curve));
        return this;
    }

    public AnimationClip WithEvent(float time, string functionName)
    {
        events.Add(new AnimationEvent(time, functionName));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip WithEvent(AnimationEvent animationEvent)
    {
        events.Add(animationEvent);
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>The event at the clip's end, which closing animations use to hand over.</summary>
    public AnimationClip WithEndEvent(string functionName) => WithEvent(new AnimationEvent(float.PositiveInfinity, functionName));

    /// <summary>The frame shown at a time within the clip (-1 when the clip has no frames).</summary>
    public int FrameAt(float time)
    {
        if (frames.Length == 0) return -1;
        int i = (int)MathF.Floor(time * FrameRate + 1e-4f);
        return Math.Clamp(i, 0, frames.Length - 1);
    }
}
