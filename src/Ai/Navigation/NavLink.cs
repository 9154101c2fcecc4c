using System.Numerics;

namespace Nettlerun.Ai.Navigation;

/// <summary>A one-way connection from a point on one segment to a point on another.</summary>
public sealed class NavLink
{
    internal NavLink(int index, NavLinkType type, int from, int to, Vector2 start, Vector2 end, float cost, bool isAuthored)
    {
        Index = index;
        Type = type;
        From = from;
        To = to;
        Start = start;
        End = end;
        Cost = cost;
        IsAuthored = isAuthored;
    }

    public int Index { get; }

    public NavLinkType Type { get; }

    public string TypeName => NavLinkTypes.NameOf(Type);

    /// <summary>Index of the segment the link leaves.</summary>
    public int From { get; }

    /// <summary>Index of the segment the link arrives on.</summary>
    public int To { get; }

    public Vector2 Start { get; }

    public Vector2 End { get; }

    /// <summary>Path cost; never below the straight distance, so the search's estimate stays a lower bound.</summary>
    public float Cost { get; }

    /// <summary>Placed in level data rather than found from the colliders.</summary>
    public bool IsAuthored { get; }

    public override string ToString() => $"{TypeName} link {Index}: {From} -> {To}";
}
