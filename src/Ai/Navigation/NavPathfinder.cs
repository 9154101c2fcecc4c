/*
 * Finds the cheapest route with a search whose nodes are the graph's links, plus one extra node
 * for the goal. FindPath calls Prepare to ready the buffers, seeds the heap from the start
 * segment, then pops and expands nodes until the goal comes out. Relax records a better cost with
 * its parent, and Build follows those parents to write the legs. The buffers belong to the
 * instance, so one search must end before the next begins on it.
 */
using System.Numerics;

namespace Nettlerun.Ai.Navigation;

/// <summary>
/// A* over a graph's links: a search state is "just arrived at the end of link L"; walking along a segment costs its
/// distance. Buffers are kept between searches, so a warm search allocates nothing.
/// </summary>
public sealed class NavPathfinder
{
    private readonly NavGraph graph;
    private float[] cost = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int[] chain = Array.Empty<int>();
    /// <summary>
    /// An entry in seen or closed counts only when it equals this number, so raising it empties
    /// both arrays without clearing them.
    /// </summary>
    private int stamp;
    private HeapEntry[] heap = new HeapEntry[64];
    private int heapCount;

    public NavPathfinder(NavGraph graph) => this.graph = graph;

    public NavGraph Graph => graph;

    /// <summary>Plans from <paramref name="start"/> to <paramref name="goal"/> into <paramref name="path"/>; false (path cleared) when no route exists.</summary>
    public bool FindPath(NavPoint start, NavPoint goal, NavPath path)
    {
        path.Clear();
        var links = graph.Links;
        int goalNode = links.Count;
        Prepare(goalNode + 1);
        // With teleports the estimate is 0 and nodes come out by cost alone. A straight-line
        // estimate is a lower bound only while no link costs less than the distance it covers.
        float weight = graph.HasTeleports ? 0f : 1f;

        if (start.Segment == goal.Segment)
            Relax(goalNode, Vector2.Distance(start.Position, goal.Position), -1, 0);
        foreach (int l in graph.OutgoingLinks(start.Segment))
        {
            var link = links[l];
            Relax(l, Vector2.Distance(start.Position, link.Start) + link.Cost, -1, weight * Vector2.Distance(link.End, goal.Position));
        }

        bool reached = false;
        while (heapCount > 0)
        {
            int node = Pop();
            // Relax pushes a second entry instead of moving the old one, so a node can come out
            // again; the later copy is skipped.
            if (closed[node] == stamp) continue;
            closed[node] = stamp;
            // The goal counts when popped, not when first relaxed: a direct walk of 10 can still
            // be replaced by a link route of 7.
            if (node == goalNode)
            {
                reached = true;
                break;
            }
            var arrived = links[node];
            float g = cost[node];
            if (arrived.To == goal.Segment)
                Relax(goalNode, g + Vector2.Distance(arrived.End, goal.Position), node, 0);
            foreach (int l in graph.OutgoingLinks(arrived.To))
            {
                if (closed[l] == stamp) continue;
                var link = links[l];
                Relax(l, g + Vector2.Distance(arrived.End, link.Start) + link.Cost, node, weight * Vector2.Distance(link.End, goal.Position));
            }
        }
        if (!reached) return false;
        Build(start, goal, goalNode, path);
        return true;
    }

    private void Build(NavPoint start, NavPoint goal, int goalNode, NavPath path)
    {
        var links = graph.Links;
        int n = 0;
        // Parents lead from goal to start, so chain is read from its end. If the goal's parent is
        // 4, 4's is 2 and 2's is -1, chain holds 4, 2 and the route takes 2, then 4. A direct walk
        // leaves it empty.
        for (int node = parent[goalNode]; node >= 0; node = parent[node]) chain[n++] = node;
        path.Start = start;
        path.Goal = goal;
        path.Cost = cost[goalNode];
        int segment = start.Segment;
        for (int i = n - 1; i >= 0; i--)
        {
            var link = links[chain[i]];
            path.Add(NavPath.Walk(segment, link.Start));
            path.Add(new NavPathStep(link.From, link.Index, link.End));
            segment = link.To;
        }
        path.Add(NavPath.Walk(segment, goal.Position));
    }

    private void Prepare(int nodes)
    {
        if (cost.Length < nodes)
        {
            cost = new float[nodes];
            parent = new int[nodes];
            seen = new int[nodes];
            closed = new int[nodes];
            chain = new int[nodes];
        }
        heapCount = 0;
        // Restarts at 1 before the counter can overflow; 0 stays the mark of an untouched entry.
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
    }

    private void Relax(int node, float g, int from, float estimate)
    {
        // An equal cost is refused too, so the first parent found stays.
        if (seen[node] == stamp && cost[node] <= g) return;
        seen[node] = stamp;
        cost[node] = g;
        parent[node] = from;
        Push(node, g + estimate);
    }

    private readonly record struct HeapEntry(float Priority, int Node);

    private void Push(int node, float priority)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heap[up].Priority <= priority) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = new HeapEntry(priority, node);
    }

    private int Pop()
    {
        // Needs a non-empty heap, which FindPath checks before each call.
        int top = heap[0].Node;
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heap[child + 1].Priority < heap[child].Priority) child++;
            if (heap[child].Priority >= last.Priority) break;
            heap[i] = heap[child];
            i = child;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }
}
