/*
 * Answers overlap, distance and cast queries from ShapeProxy values alone, so proxies must be up
 * to date first; Collider2D calls EnsureSynced before it asks. The entry points branch on the
 * shape kind, reading Radius for circles and Half for boxes. Box tests against points and circles
 * run in the box's own frame: positions are taken relative to its centre and turned with ToLocal,
 * and normals return through ToWorld. Casts against a circle or by a circle become a ray against a
 * grown shape, while box against box compares projections on the boxes' edge axes.
 */
using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>Shape tests on cached proxies: separations, rays and casts. Normals are unit length.</summary>
internal static class Geometry2D
{
    /// <summary>
    /// Direction components below this count as parallel to an axis, which avoids dividing by
    /// almost zero.
    /// </summary>
    private const float Tiny = 1e-9f;

    public static bool ContainsPoint(in ShapeProxy p, Vector2 point)
    {
        var d = point - p.Center;
        // Points exactly on the edge count as inside, for circles and boxes alike.
        if (p.Kind == ColliderShapeKind.Circle) return d.LengthSquared() <= p.Radius * p.Radius;
        var l = p.ToLocal(d);
        return MathF.Abs(l.X) <= p.Half.X && MathF.Abs(l.Y) <= p.Half.Y;
    }

    /// <summary>Signed gap between two shapes (negative: penetration depth), with the normal from a towards b.</summary>
    public static float Separation(in ShapeProxy a, in ShapeProxy b, out Vector2 normal, out Vector2 point)
    {
        if (a.Kind == ColliderShapeKind.Circle)
        {
            if (b.Kind == ColliderShapeKind.Circle) return CircleCircle(a.Center, a.Radius, b.Center, b.Radius, out normal, out point);
            // BoxCircle wants the box first, so b goes in its place and the normal comes back from
            // b to a; flipping it restores the a-to-b rule. The point needs no change.
            float s = BoxCircle(b, a.Center, a.Radius, out normal, out point);
            normal = -normal;
            return s;
        }
        if (b.Kind == ColliderShapeKind.Circle) return BoxCircle(a, b.Center, b.Radius, out normal, out point);
        return BoxBox(a, b, out normal, out point);
    }

    public static Vector2 ClosestPoint(in ShapeProxy p, Vector2 point)
    {
        if (p.Kind == ColliderShapeKind.Circle)
        {
            var d = point - p.Center;
            float len = d.Length();
            // A point inside is its own closest point. This also covers the exact centre, where
            // len is 0 and the division would fail.
            return len <= p.Radius ? point : p.Center + d * (p.Radius / len);
        }
        var l = p.ToLocal(point - p.Center);
        var c = Vector2.Clamp(l, -p.Half, p.Half);
        return p.Center + p.ToWorld(c);
    }

    private static float CircleCircle(Vector2 ca, float ra, Vector2 cb, float rb, out Vector2 normal, out Vector2 point)
    {
        var d = cb - ca;
        float len = d.Length();
        // Coinciding centres give no direction, so up is used to keep the normal at unit length.
        normal = len > 1e-6f ? d / len : Vector2.UnitY;
        float sep = len - ra - rb;
        // Halfway between the two surfaces along the normal: with both radii 1 and centres 1.5
        // apart, sep is -0.5 and the point lies 0.75 from ca.
        point = ca + normal * (ra + sep * 0.5f);
        return sep;
    }

    /// <summary>Normal from the box towards the circle.</summary>
    private static float BoxCircle(in ShapeProxy box, Vector2 center, float radius, out Vector2 normal, out Vector2 point)
    {
        var h = box.Half;
        var q = box.ToLocal(center - box.Center);
        var clamped = Vector2.Clamp(q, -h, h);
        // Clamping moves the centre only if it lies outside the box, so dist is above zero here
        // and the clamped point is the nearest one on the box. A centre exactly on an edge takes
        // the inside path below.
        if (clamped != q)
        {
            var d = q - clamped;
            float dist = d.Length();
            normal = box.ToWorld(d / dist);
            point = box.Center + box.ToWorld(clamped);
            return dist - radius;
        }
        // Centre inside the box: push out through the nearest face.
        float dx = h.X - MathF.Abs(q.X), dy = h.Y - MathF.Abs(q.Y);
        Vector2 local, face;
        float depth;
        // The smaller distance to a face wins, and a tie goes to Y. With h (2, 1) and q (0.5,
        // 0.8), dx is 1.5 and dy 0.2, so the normal is local up.
        if (dx < dy)
        {
            float sx = q.X < 0 ? -1f : 1f;
            local = new Vector2(sx, 0);
            face = new Vector2(sx * h.X, q.Y);
            depth = dx;
        }
        else
        {
            float sy = q.Y < 0 ? -1f : 1f;
            local = new Vector2(0, sy);
            face = new Vector2(q.X, sy * h.Y);
            depth = dy;
        }
        normal = box.ToWorld(local);
        point = box.Center + box.ToWorld(face);
        // To part the shapes the centre must first reach the face and then go a full radius
        // further: depth 0.2 and radius 0.5 give -0.7.
        return -depth - radius;
    }

    private static float BoxBox(in ShapeProxy a, in ShapeProxy b, out Vector2 normal, out Vector2 point)
    {
        var d = b.Center - a.Center;
        // Keeps the largest separation over the edge axes: the shallowest penetration when the
        // boxes overlap. Unit boxes offset by (0.8, 0.1) give -0.2 on X and -0.9 on Y, so the
        // result is -0.2 with normal (1, 0). For boxes apart diagonally it is the larger axis gap,
        // not the corner distance.
        float best = float.NegativeInfinity;
        normal = Vector2.UnitY;
        var aux = new Vector2(a.Cos, a.Sin);
        var auy = new Vector2(-a.Sin, a.Cos);
        TestAxis(a, b, aux, d, ref best, ref normal);
        TestAxis(a, b, auy, d, ref best, ref normal);
        // Boxes with equal angles share their axes, so b's pair would only repeat the tests above.
        if (a.Cos != b.Cos || a.Sin != b.Sin)
        {
            TestAxis(a, b, new Vector2(b.Cos, b.Sin), d, ref best, ref normal);
            TestAxis(a, b, new Vector2(-b.Sin, b.Cos), d, ref best, ref normal);
        }
        // An approximate contact point: the mean of each box's closest point to the other's
        // centre.
        point = (ClosestPoint(b, a.Center) + ClosestPoint(a, b.Center)) * 0.5f;
        return best;
    }

    private static void TestAxis(in ShapeProxy a, in ShapeProxy b, Vector2 axis, Vector2 d, ref float best, ref Vector2 normal)
    {
        float dist = Vector2.Dot(d, axis);
        float sep = MathF.Abs(dist) - Radius(a, axis) - Radius(b, axis);
        // Ties keep the earlier axis, so a's axes take precedence over b's.
        if (sep <= best) return;
        best = sep;
        // Axes have no sign of their own; this turns the chosen one from a towards b.
        normal = dist >= 0 ? axis : -axis;
    }

    /// <summary>Half the box's extent along the axis.</summary>
    private static float Radius(in ShapeProxy p, Vector2 axis)
        => p.Half.X * MathF.Abs(axis.X * p.Cos + axis.Y * p.Sin) + p.Half.Y * MathF.Abs(-axis.X * p.Sin + axis.Y * p.Cos);

    // Casts ----------------------------------------------------------------

    /// <summary>Ray (unit direction) against a shape. A start inside gives t = 0 and the reversed direction as normal.</summary>
    public static bool Raycast(in ShapeProxy p, Vector2 origin, Vector2 dir, float maxT, out float t, out Vector2 normal)
    {
        if (p.Kind == ColliderShapeKind.Circle) return RayCircle(origin - p.Center, dir, p.Radius, maxT, out t, out normal);
        // Turning dir into the box's frame keeps its length, so t remains a world distance.
        bool hit = RayRoundedBox(p.ToLocal(origin - p.Center), p.ToLocal(dir), p.Half, 0, maxT, out t, out var local);
        normal = hit && t == 0 && local == Vector2.Zero ? -dir : p.ToWorld(local);
        return hit;
    }

    /// <summary>Circle of <paramref name="radius"/> moving along a unit direction against a shape.</summary>
    public static bool CircleCast(in ShapeProxy p, Vector2 origin, float radius, Vector2 dir, float maxT, out float t, out Vector2 normal)
    {
        // Moving a circle against a shape equals casting its centre against that shape grown by
        // the circle's radius.
        if (p.Kind == ColliderShapeKind.Circle) return RayCircle(origin - p.Center, dir, p.Radius + radius, maxT, out t, out normal);
        bool hit = RayRoundedBox(p.ToLocal(origin - p.Center), p.ToLocal(dir), p.Half, radius, maxT, out t, out var local);
        normal = hit && local == Vector2.Zero ? -dir : p.ToWorld(local);
        return hit;
    }

    /// <summary>Box (as a proxy with its centre at the start) moving along a unit direction against a shape.</summary>
    public static bool BoxCast(in ShapeProxy box, Vector2 dir, float maxT, in ShapeProxy target, out float t, out Vector2 normal)
    {
        if (target.Kind == ColliderShapeKind.Circle)
        {
            // In the box's frame the circle comes towards the box: a ray against the box grown by the radius.
            bool hit = RayRoundedBox(box.ToLocal(target.Center - box.Center), -box.ToLocal(dir), box.Half, target.Radius, maxT, out t, out var local);
            // The local normal points from the moving box towards the circle. Callers expect the
            // normal of the surface that was hit, facing back at the mover, hence the minus sign.
            normal = !hit || local == Vector2.Zero ? -dir : -box.ToWorld(local);
            return hit;
        }
        return SweepBoxBox(box, dir, maxT, target, out t, out normal);
    }

    private static bool SweepBoxBox(in ShapeProxy m, Vector2 dir, float maxT, in ShapeProxy b, out float t, out Vector2 normal)
    {
        var s = b.Center - m.Center;
        // The boxes overlap only while their projections overlap on every tested axis, so enter
        // keeps the latest start and exit the earliest end.
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        normal = -dir;
        t = 0;
        if (!SweepAxis(m, b, new Vector2(m.Cos, m.Sin), s, dir, ref enter, ref exit, ref normal)) return false;
        if (!SweepAxis(m, b, new Vector2(-m.Sin, m.Cos), s, dir, ref enter, ref exit, ref normal)) return false;
        if (m.Cos != b.Cos || m.Sin != b.Sin)
        {
            if (!SweepAxis(m, b, new Vector2(b.Cos, b.Sin), s, dir, ref enter, ref exit, ref normal)) return false;
            if (!SweepAxis(m, b, new Vector2(-b.Sin, b.Cos), s, dir, ref enter, ref exit, ref normal)) return false;
        }
        // No hit if some axis parts before another meets, if the overlap lies wholly behind the
        // start, or if it begins beyond maxT.
        if (enter > exit || exit < 0 || enter > maxT) return false;
        // Already overlapping at the start: t stays 0 and the normal is the reversed direction,
        // replacing the axis normal SweepAxis left.
        if (enter < 0)
        {
            normal = -dir;
            return true;
        }
        t = enter;
        return true;
    }

    private static bool SweepAxis(in ShapeProxy m, in ShapeProxy b, Vector2 axis, Vector2 s, Vector2 dir, ref float enter, ref float exit, ref Vector2 normal)
    {
        float r = Radius(m, axis) + Radius(b, axis);
        float s0 = Vector2.Dot(s, axis);
        float dv = Vector2.Dot(dir, axis);
        // Without motion along this axis the gap is constant, so boxes apart here, or just
        // touching, can never hit and the sweep ends.
        if (MathF.Abs(dv) < Tiny) return MathF.Abs(s0) < r;
        // Solves |s0 - dv * t| = r for both crossings. With s0 5, r 1 and dv 1, overlap lasts from
        // t = 4 to t = 6; a negative dv swaps the two, so the next line sorts them.
        float t1 = (s0 - r) / dv, t2 = (s0 + r) / dv;
        float tin = MathF.Min(t1, t2), tout = MathF.Max(t1, t2);
        if (tin > enter)
        {
            enter = tin;
            // The normal opposes the motion along the axis that meets last.
            normal = dv > 0 ? -axis : axis;
        }
        if (tout < exit) exit = tout;
        return true;
    }

    private static bool RayCircle(Vector2 o, Vector2 d, float r, float maxT, out float t, out Vector2 normal)
    {
        float c = Vector2.Dot(o, o) - r * r;
        // The start is inside or on the circle, so this is a hit at once.
        if (c <= 0)
        {
            t = 0;
            normal = -d;
            return true;
        }
        t = 0;
        normal = default;
        float b = Vector2.Dot(o, d);
        // Outside and heading away from the centre, so no hit lies ahead.
        if (b > 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        // The nearer root of the quadratic for unit d. From (-3, 0) along (1, 0) with r 1: c is 8,
        // b -3, disc 1, so t is 2 and the normal (-1, 0).
        t = -b - MathF.Sqrt(disc);
        if (t > maxT) return false;
        if (t < 0) t = 0;
        var at = o + d * t;
        float len = at.Length();
        normal = len > 0 ? at / len : -d;
        return true;
    }

    /// <summary>
    /// Ray in a box's local frame against the box grown by <paramref name="r"/> with round corners.
    /// A start inside answers t = 0 and a zero normal, which callers turn into the reversed direction.
    /// </summary>
    private static bool RayRoundedBox(Vector2 o, Vector2 d, Vector2 h, float r, float maxT, out float t, out Vector2 normal)
    {
        t = 0;
        normal = Vector2.Zero;
        var q = Vector2.Clamp(o, -h, h);
        // The start is inside if its nearest box point is within r. With r at 0 a tiny gap can
        // square to 0, so exact equality is required as well.
        if ((o - q).LengthSquared() <= r * r && (r > 0 || q == o)) return true;

        float best = float.PositiveInfinity;
        Vector2 bestNormal = default;
        if (MathF.Abs(d.X) > Tiny)
        {
            // Only the face turned towards the ray can be entered first. With h (1, 1), r 0.5 and
            // a ray from (-4, 0) along (1, 0), x is -1.5 and tx 2.5. The range check accepts just
            // the flat part of the face; the corner circles cover the rest.
            float x = d.X < 0 ? h.X + r : -(h.X + r);
            float tx = (x - o.X) / d.X;
            if (tx >= 0 && MathF.Abs(o.Y + tx * d.Y) <= h.Y) { best = tx; bestNormal = new Vector2(MathF.Sign(x), 0); }
        }
        if (MathF.Abs(d.Y) > Tiny)
        {
            float y = d.Y < 0 ? h.Y + r : -(h.Y + r);
            float ty = (y - o.Y) / d.Y;
            if (ty >= 0 && ty < best && MathF.Abs(o.X + ty * d.X) <= h.X) { best = ty; bestNormal = new Vector2(0, MathF.Sign(y)); }
        }
        if (r > 0)
        {
            for (int i = 0; i < 4; i++)
            {
                // The low two bits of i pick the signs, visiting all four corners.
                var corner = new Vector2((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y);
                // Passing best as the limit drops corners farther than the hit so far, and the
                // strict comparison keeps the face normal on a tie.
                if (RayCircle(o - corner, d, r, best, out float tc, out var nc) && tc < best)
                {
                    best = tc;
                    bestNormal = nc;
                }
            }
        }
        if (best > maxT) return false;
        t = best;
        normal = bestNormal;
        return true;
    }
}
