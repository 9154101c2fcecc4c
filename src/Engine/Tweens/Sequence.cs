namespace Nettlerun.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. Children are driven by the sequence: moving forward they are shown in
/// insertion order, moving back in reverse, and only those whose own time changed, so a later tween on the same
/// property takes its start from where the earlier one ended.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public required Tween Tween;
        public float Start;
        public float Time;
        public bool Touched;
    }

    private readonly List<Item> items = new();
    private float lastAppendStart;
    private float lastTime;

    public Sequence() : base(0f) => Ease = Ease.Linear;

    public int ChildCount => items.Count;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        float at = Duration;
        Insert(at, tween);
        lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a tween that starts with the last appended one.</summary>
    public Sequence Join(Tween tween) => Insert(lastAppendStart, tween, keepAppendStart: true);

    public Sequence Insert(float atSeconds, Tween tween) => Insert(atSeconds, tween, keepAppendStart: true);

    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Shifts everything later and leaves a gap at the start.</summary>
    public Sequence PrependInterval(float seconds)
    {
        float d = MathF.Max(0f, seconds);
        foreach (var item in items) item.Start += d;
        lastAppendStart += d;
        Duration += d;
        return this;
    }

    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        float length = tween.Delay + tween.FullDuration;
        foreach (var item in items) item.Start += length;
        lastAppendStart += length;
        items.Insert(0, new Item { Tween = tween, Start = tween.Delay });
        Duration += length;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        float at = Duration;
        return Insert(at, new CallbackTween(callback), keepAppendStart: true);
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
        => Insert(atSeconds, new CallbackTween(callback), keepAppendStart: true);

    private Sequence Insert(float atSeconds, Tween tween, bool keepAppendStart)
    {
        Adopt(tween);
        float at = MathF.Max(0f, atSeconds);
        var item = new Item { Tween = tween, Start = at + tween.Delay };
        // Keep items ordered by start so the forward pass meets them in time order.
        int i = items.Count;
        while (i > 0 && items[i - 1].Start > item.Start) i--;
        items.Insert(i, item);
        Duration = MathF.Max(Duration, item.Start + tween.FullDuration);
        if (!keepAppendStart) lastAppendStart = at;
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.isNested) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (tween.Loops < 0) throw new ArgumentException("A tween that loops for ever cannot be part of a sequence.", nameof(tween));
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
        tween.isNested = true;
        tween.Pause();
    }

    protected override void ApplyAt(float local, float eased, int loop, int previousLoop)
    {
        float time = eased * Duration;
        if (loop != previousLoop && LoopType == LoopType.Restart)
        {
            // Crossing into another loop: finish or rewind the old one before showing the new.
            if (loop > previousLoop) { Show(Duration, forward: true); Show(0f, forward: false); ResetInstants(); }
            else { Show(0f, forward: false); ResetInstants(); Show(Duration, forward: true); }
        }
        Show(time, forward: time >= lastTime);
    }

    protected override void OnRewound() => ResetInstants();

    private void ResetInstants()
    {
        foreach (var item in items)
            if (item.Tween.FullDuration <= 0f) item.Touched = false;
    }

    private void Show(float time, bool forward)
    {
        lastTime = time;
        if (forward)
        {
            for (int i = 0; i < items.Count; i++) ShowItem(items[i], time, forward: true);
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--) ShowItem(items[i], time, forward: false);
        }
    }

    private static void ShowItem(Item item, float time, bool forward)
    {
        var tween = item.Tween;
        if (!tween.IsActive) return;
        float full = tween.FullDuration;
        if (full <= 0f)
        {
            // Instants (callbacks) fire once each time the playhead passes them going forward.
            if (forward && time >= item.Start && !item.Touched)
            {
                item.Touched = true;
                tween.RenderNested(0f);
            }
            else if (!forward && time < item.Start)
            {
                item.Touched = false;
            }
            return;
        }
        float t = Math.Clamp(time - item.Start, 0f, full);
        if (forward)
        {
            if (time < item.Start && !item.Touched) return;
            if (item.Touched && t == item.Time) return;
        }
        else
        {
            if (!item.Touched || t == item.Time) return;
        }
        item.Touched = true;
        item.Time = t;
        tween.RenderNested(t);
    }
}
