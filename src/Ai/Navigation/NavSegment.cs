using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Navigation;

/// <summary>A walkable surface: a horizontal stretch of a platform top, from <see cref="Start"/> (left) to <see cref="End"/> (right).</summary>
public sealed class NavSegment
{
    internal NavSegment(int index, Vector2 start, Vector2 end, bool isOneWay, Collider2D? source)
    {
        Index = index;
        Start = start;
        End = end;
        IsOneWay = isOneWay;
        Source = source;
    }

    public int Index { get; }

    public Vector2 Start { get; }

    public Vector2 End { get; }

    /// <summary>The top of a one-way platform: characters may drop through it or jump up through it.</summary>
    public bool IsOneWay { get; }

    /// <summary>The collider whose top this is, when it was built from one.</summary>
    public Collider2D? Source { get; }

    public float Left => Start.X;

    public float Right => End.X;

    public float Length => End.X - Start.X;

    /// <summary>Height of the surface at <paramref name="x"/> (clamped to the segment).</summary>
    public float HeightAt(float x)
    {
        if (Length <= 0) return Start.Y;
        float t = Math.Clamp((x - Start.X) / Length, 0f, 1f);
        return Start.Y + (End.Y - Start.Y) * t;
    }

    /// <summary>The point of the segment nearest <paramref name="point"/>.</summary>
    public Vector2 ClosestPoint(Vector2 point) => NavGeometry.ProjectOnSegment(point, Start, End);

    /// <summary>The point at <paramref name="x"/>, clamped into the segment.</summary>
    public Vector2 PointAt(float x)
    {
        float cx = Math.Clamp(x, Start.X, End.X);
        return new Vector2(cx, HeightAt(cx));
    }

    public override string ToString() => $"segment {Index} [{Start.X:0.##}..{End.X:0.##}] at {Start.Y:0.##}";
}
