using System.Numerics;

namespace Nettlerun.Ai.Navigation;

/// <summary>A planned route: segment legs and link legs in order, ending with a walk to <see cref="Goal"/>. Reused between searches.</summary>
public sealed class NavPath
{
    private readonly List<NavPathStep> steps = new(16);

    public IReadOnlyList<NavPathStep> Steps => steps;

    public int Count => steps.Count;

    public NavPathStep this[int index] => steps[index];

    public NavPoint Start { get; internal set; }

    public NavPoint Goal { get; internal set; }

    /// <summary>Total cost of the route as searched.</summary>
    public float Cost { get; internal set; }

    public void Clear()
    {
        steps.Clear();
        Cost = 0;
    }

    internal void Add(NavPathStep step) => steps.Add(step);

    internal void CopyFrom(NavPath other, int fromStep = 0)
    {
        for (int i = fromStep; i < other.steps.Count; i++) steps.Add(other.steps[i]);
    }

    internal static NavPathStep Walk(int segment, Vector2 target) => new(segment, -1, target);
}
