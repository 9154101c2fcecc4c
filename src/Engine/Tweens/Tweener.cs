namespace Nettlerun.Engine.Tweens;

/// <summary>
/// Moves one value from a start to an end through a getter and setter. The start is read from the getter
/// on the first frame unless set with <see cref="From"/>; restarts reuse it.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    /// <summary>Blends start and end at an eased fraction (which may leave 0..1 for back and elastic eases).</summary>
    public delegate T Interpolator(T start, T end, float t);

    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Interpolator interpolate;
    private bool hasStart;

    public Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Interpolator interpolate) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.interpolate = interpolate ?? throw new ArgumentNullException(nameof(interpolate));
        EndValue = endValue;
    }

    public T StartValue { get; private set; }

    public T EndValue { get; private set; }

    /// <summary>Fixes the start value instead of reading it on the first frame; applies it at once unless told not to.</summary>
    public Tweener<T> From(T start, bool applyNow = true)
    {
        StartValue = start;
        hasStart = true;
        if (applyNow && !IsTargetGone()) setter(start);
        return this;
    }

    public void ChangeEndValue(T end) => EndValue = end;

    public void ChangeStartValue(T start)
    {
        StartValue = start;
        hasStart = true;
    }

    protected override void OnFirstStart()
    {
        if (!hasStart) StartValue = getter();
        hasStart = true;
    }

    protected override void ApplyAt(float local, float eased, int loop, int previousLoop)
    {
        if (IsTargetGone()) return;
        setter(interpolate(StartValue, EndValue, eased));
    }
}
