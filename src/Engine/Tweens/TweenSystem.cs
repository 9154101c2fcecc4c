namespace Nettlerun.Engine.Tweens;

/// <summary>
/// Runs the standalone tweens of one runtime in late update, after behaviours moved things and before the UI
/// lays out and draws. Also answers the by-id and by-target operations.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> tweens = new(512);
    private bool hasDead;

    public override int Order => 100;

    /// <summary>Standalone tweens alive (playing or paused).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (t.IsActive && !t.isNested) n++;
            return n;
        }
    }

    /// <summary>Adds a tween; new tweens play from the next late update unless paused first.</summary>
    public T Add<T>(T tween, bool autoPlay = true) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.system is not null) return tween;
        tween.system = this;
        tweens.Add(tween);
        if (autoPlay) tween.Play();
        return tween;
    }

    public override void LateUpdate()
    {
        var time = Runtime.Time;
        float scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
        // Tweens created by callbacks this frame start on the next.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.isNested) { hasDead = true; continue; }
            t.Advance(scaled, unscaled);
            if (!t.IsActive) hasDead = true;
        }
        if (hasDead) Compact();
    }

    public override void ObjectDestroyed(GameObject obj)
    {
        // Paused tweens never advance, so drop the ones on a destroyed object here.
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && !t.isNested && t.IsTargetGone())
            {
                t.KillForTarget();
                hasDead = true;
            }
        }
    }

    private void Compact()
    {
        hasDead = false;
        int write = 0;
        for (int read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (!t.IsActive || t.isNested)
            {
                if (!t.isNested) t.system = null;
                continue;
            }
            tweens[write++] = t;
        }
        tweens.RemoveRange(write, tweens.Count - write);
    }

    // By id or target -------------------------------------------------------------------------

    /// <summary>
    /// Whether a tween matches: its id equals the key, or its target is the key; a scene object as the key also
    /// matches tweens of its transform and components.
    /// </summary>
    private static bool Matches(Tween t, object key)
    {
        if (!t.IsActive || t.isNested) return false;
        if (ReferenceEquals(t.Target, key) || (t.Id is not null && t.Id.Equals(key))) return true;
        if (key is not GameObject obj) return false;
        return t.Target switch
        {
            Component c => ReferenceEquals(c.GameObject, obj),
            Transform tr => ReferenceEquals(tr.GameObject, obj),
            _ => false,
        };
    }

    public int Play(object idOrTarget) => ForEach(idOrTarget, static t => t.Play());

    public int Pause(object idOrTarget) => ForEach(idOrTarget, static t => t.Pause());

    public int Restart(object idOrTarget) => ForEach(idOrTarget, static t => t.Restart());

    public int Rewind(object idOrTarget) => ForEach(idOrTarget, static t => t.Rewind());

    public int PlayForward(object idOrTarget) => ForEach(idOrTarget, static t => t.PlayForward());

    public int PlayBackwards(object idOrTarget) => ForEach(idOrTarget, static t => t.PlayBackwards());

    public int Complete(object idOrTarget) => ForEach(idOrTarget, static t => t.Complete());

    public int Kill(object idOrTarget, bool complete = false)
        => complete ? ForEach(idOrTarget, static t => t.Kill(true)) : ForEach(idOrTarget, static t => t.Kill());

    public void KillAll(bool complete = false)
    {
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && !t.isNested) t.Kill(complete);
        }
        hasDead = true;
    }

    /// <summary>True when a live tween with this id or target is playing.</summary>
    public bool IsPlaying(object idOrTarget)
    {
        foreach (var t in tweens)
            if (Matches(t, idOrTarget) && t.IsPlaying) return true;
        return false;
    }

    /// <summary>True when a live tween with this id or target exists, playing or not.</summary>
    public bool Exists(object idOrTarget)
    {
        foreach (var t in tweens)
            if (Matches(t, idOrTarget)) return true;
        return false;
    }

    public void Find(object idOrTarget, List<Tween> results)
    {
        foreach (var t in tweens)
            if (Matches(t, idOrTarget)) results.Add(t);
    }

    private int ForEach(object idOrTarget, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        int n = 0;
        // By index over the starting count: actions may add tweens through callbacks.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!Matches(t, idOrTarget)) continue;
            action(t);
            n++;
            if (!t.IsActive) hasDead = true;
        }
        return n;
    }
}
