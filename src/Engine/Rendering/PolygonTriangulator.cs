using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>Splits a simple polygon (either winding, convex or not) into triangles by ear clipping.</summary>
public static class PolygonTriangulator
{
    /// <summary>
    /// Writes triangle vertex indices into <paramref name="indices"/> (room for 3 x (n - 2)) using
    /// <paramref name="work"/> (room for n) as scratch, and returns how many were written.
    /// </summary>
    public static int Triangulate(ReadOnlySpan<Vector2> polygon, Span<int> indices, Span<int> work)
    {
        int n = polygon.Length;
        if (n < 3) return 0;
        if (indices.Length < 3 * (n - 2) || work.Length < n) throw new ArgumentException("Buffers are too small for the polygon.");

        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        // Walk counter-clockwise (in y-up terms) so that a convex corner has a positive cross product.
        for (int i = 0; i < n; i++) work[i] = area >= 0 ? i : n - 1 - i;

        int remaining = n, written = 0, guard = 0, v = 0;
        while (remaining > 3)
        {
            if (guard++ > remaining * remaining)
                break; // Degenerate or self-crossing input: fan the rest rather than loop for ever.
            int prev = (v + remaining - 1) % remaining, next = (v + 1) % remaining;
            if (IsEar(polygon, work, remaining, prev, v, next))
            {
                indices[written++] = work[prev];
                indices[written++] = work[v];
                indices[written++] = work[next];
                for (int k = v; k < remaining - 1; k++) work[k] = work[k + 1];
                remaining--;
                guard = 0;
                if (v >= remaining) v = 0;
                continue;
            }
            v = (v + 1) % remaining;
        }
        for (int k = 1; k < remaining - 1; k++)
        {
            indices[written++] = work[0];
            indices[written++] = work[k];
            indices[written++] = work[k + 1];
        }
        return written;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, Span<int> work, int count, int prev, int v, int next)
    {
        var a = p[work[prev]];
        var b = p[work[v]];
        var c = p[work[next]];
        if (Cross(b - a, c - b) <= 0) return false;
        for (int k = 0; k < count; k++)
        {
            if (k == prev || k == v || k == next) continue;
            if (InTriangle(p[work[k]], a, b, c)) return false;
        }
        return true;
    }

    private static float Cross(Vector2 u, Vector2 w) => u.X * w.Y - u.Y * w.X;

    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0;
}
