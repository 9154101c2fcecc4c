using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Navigation;

/// <summary>Walkable segments and the typed links between them. Built once per level; searched by <see cref="NavPathfinder"/>.</summary>
public sealed class NavGraph
{
    private readonly List<NavSegment> segments = new();
    private readonly List<NavLink> links = new();
    private int[] outStart = Array.Empty<int>();
    private int[] outLinks = Array.Empty<int>();
    private bool adjacencyDirty = true;

    public IReadOnlyList<NavSegment> Segments => segments;

    public IReadOnlyList<NavLink> Links => links;

    /// <summary>True when a link moves faster than walking distance suggests, which turns the search's distance estimate off.</summary>
    public bool HasTeleports { get; private set; }

    public NavSegment AddSegment(Vector2 start, Vector2 end, bool isOneWay = false, Collider2D? source = null)
    {
        if (end.X < start.X) (start, end) = (end, start);
        var segment = new NavSegment(segments.Count, start, end, isOneWay, source);
        segments.Add(segment);
        adjacencyDirty = true;
        return segment;
    }

    /// <summary>Adds a link; a cost below the straight distance is raised to it.</summary>
    public NavLink AddLink(NavLinkType type, int from, int to, Vector2 start, Vector2 end, float cost, bool isAuthored = false)
    {
        if ((uint)from >= (uint)segments.Count || (uint)to >= (uint)segments.Count)
            throw new ArgumentOutOfRangeException(nameof(from), "Links join existing segments.");
        if (type == NavLinkType.Teleport) HasTeleports = true;
        else cost = MathF.Max(cost, Vector2.Distance(start, end));
        var link = new NavLink(links.Count, type, from, to, start, end, MathF.Max(0f, cost), isAuthored);
        links.Add(link);
        adjacencyDirty = true;
        return link;
    }

    /// <summary>The links leaving a segment, as indices into <see cref="Links"/>.</summary>
    public ReadOnlySpan<int> OutgoingLinks(int segment)
    {
        EnsureAdjacency();
        return outLinks.AsSpan(outStart[segment], outStart[segment + 1] - outStart[segment]);
    }

    /// <summary>The nearest point of any segment within <paramref name="maxDistance"/>; false when none is that close.</summary>
    public bool TryGetClosestPoint(Vector2 point, float maxDistance, out NavPoint result)
    {
        result = default;
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int i = 0; i < segments.Count; i++)
        {
            var p = segments[i].ClosestPoint(point);
            float d = Vector2.DistanceSquared(p, point);
            if (d > best) continue;
            best = d;
            result = new NavPoint(i, p);
            found = true;
        }
        return found;
    }

    /// <summary>
    /// The segment a character with its feet at <paramref name="feet"/> stands on: the highest one under the point
    /// within <paramref name="heightTolerance"/> of the feet; false when it stands on none.
    /// </summary>
    public bool TryGetStandingPoint(Vector2 feet, float heightTolerance, out NavPoint result)
    {
        result = default;
        float bestGap = float.PositiveInfinity;
        bool found = false;
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            if (feet.X < s.Left || feet.X > s.Right) continue;
            float gap = MathF.Abs(feet.Y - s.HeightAt(feet.X));
            if (gap > heightTolerance || gap >= bestGap) continue;
            bestGap = gap;
            result = new NavPoint(i, s.PointAt(feet.X));
            found = true;
        }
        return found;
    }

    private void EnsureAdjacency()
    {
        if (!adjacencyDirty) return;
        adjacencyDirty = false;
        outStart = new int[segments.Count + 1];
        foreach (var l in links) outStart[l.From + 1]++;
        for (int i = 0; i < segments.Count; i++) outStart[i + 1] += outStart[i];
        outLinks = new int[links.Count];
        var fill = new int[segments.Count];
        foreach (var l in links) outLinks[outStart[l.From] + fill[l.From]++] = l.Index;
    }
}
