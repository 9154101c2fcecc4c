using System.Numerics;

namespace Nettlerun.Ai.Navigation;

/// <summary>Small geometry helpers of the navigation layer.</summary>
public static class NavGeometry
{
    /// <summary>The point of the line segment a-b nearest <paramref name="point"/>; a itself when the segment has no length.</summary>
    public static Vector2 ProjectOnSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared <= 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }
}
