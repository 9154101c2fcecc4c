/*
 * Shuffles a table of child indices at each Begin, which the inherited Tick reads through ChildAt,
 * so CurrentChildIndex is here a position in that table and not a child index.
 */
namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>A selector that tries its children in a fresh random order on every run, drawn from the engine's seeded random.</summary>
public sealed class RandomSelector : Selector
{
    private int[] order = Array.Empty<int>();

    internal override int ChildAt(int position) => order[position];

    internal override void Prepare() => order = new int[Children.Count];

    internal override void Begin()
    {
        base.Begin();
        int n = Children.Count;
        if (order.Length != n) order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        var random = Tree.Runtime.Random;
        for (int i = n - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
    }

    internal override int PositionOf(int childIndex)
    {
        int position = Array.IndexOf(order, childIndex);
        return position < 0 ? childIndex : position;
    }

    internal override void ResumeAt(int childIndex)
    {
        // Tick continues from a position, so the child index is looked up first: with order 2, 0,
        // 1, resuming at child 0 sets position 1.
        int position = Array.IndexOf(order, childIndex);
        CurrentChildIndex = position < 0 ? 0 : position;
    }
}
