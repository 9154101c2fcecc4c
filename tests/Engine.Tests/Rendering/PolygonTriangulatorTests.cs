/*
 * Cuts convex and concave polygons of both windings into triangles and checks them by area. If the
 * count is right, no triangle is flat and the areas add up to the polygon's own, a triangle that
 * overlapped another or filled a notch would show as surplus.
 */
using System.Numerics;

namespace Nettlerun.Engine.Tests.Rendering;

public class PolygonTriangulatorTests
{
    public static TheoryData<Vector2[]> Polygons => new()
    {
        new Vector2[] { new(0, 0), new(4, 0), new(4, 3), new(0, 3) },
        new Vector2[] { new(0, 0), new(0, 3), new(4, 3), new(4, 0) }, // the other winding
        new Vector2[] { new(0, 0), new(10, 0), new(10, 10), new(5, 2), new(0, 10) }, // concave arrow
        new Vector2[] { new(0, 2), new(1.5f, 1.5f), new(2, 0), new(2.5f, 1.5f), new(4, 2), new(2.5f, 2.5f), new(2, 4), new(1.5f, 2.5f) }, // star
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Triangles_cover_the_polygon_exactly(Vector2[] polygon)
    {
        // A simple polygon of n corners splits into n - 2 triangles, so the five-point arrow needs
        // 3 triangles and 9 indices.
        var indices = new int[3 * (polygon.Length - 2)];
        var work = new int[polygon.Length];

        int count = PolygonTriangulator.Triangulate(polygon, indices, work);

        Assert.Equal(indices.Length, count);
        float triangles = 0;
        for (int i = 0; i < count; i += 3)
        {
            float a = SignedArea(new[] { polygon[indices[i]], polygon[indices[i + 1]], polygon[indices[i + 2]] });
            Assert.True(MathF.Abs(a) > 1e-6f, "no degenerate triangles");
            triangles += MathF.Abs(a);
        }
        Assert.Equal(MathF.Abs(SignedArea(polygon)), triangles, 3);
    }

    /// <summary>
    /// Uses the shoelace sum, with the modulo closing the last edge. The sign depends on the
    /// winding, so callers take the absolute value; the 4 by 3 rectangle gives 24 / 2 = 12.
    /// </summary>
    private static float SignedArea(Vector2[] p)
    {
        float sum = 0;
        for (int i = 0; i < p.Length; i++)
            sum += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return sum / 2;
    }
}
