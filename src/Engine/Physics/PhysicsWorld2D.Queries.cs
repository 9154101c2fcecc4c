/*
 * Answers ray, shape-cast and overlap queries against the world's collider proxies. A query syncs
 * the world, works out the bounds it can reach, and lets GatherSlots fill the shared querySlots
 * with candidates in ascending slot order. Each candidate must then pass the layer, trigger and
 * bounds checks before the costlier Geometry2D test decides. Casts go through PrepareCast and
 * SweptBounds and report distances along the normalised direction, while overlaps use the shape's
 * own bounds. Since querySlots and the scratch lists are reused, one query must finish with them
 * before another starts.
 */
using System.Numerics;

namespace Nettlerun.Engine;

public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// Limits the length of the swept bounds, not the exact test. An infinite distance would
    /// otherwise make infinite bounds, or NaN where a direction component is 0, and BoundsOverlap
    /// is false for NaN. Colliders whose bounds lie wholly past this reach are therefore not found.
    /// </summary>
    private const float FarAway = 1e6f;
    /// <summary>
    /// Reused by the array overload of RaycastAll and by the single-hit shape casts, to avoid a new
    /// list per call; its contents last only until the next of those calls.
    /// </summary>
    private readonly List<RaycastHit2D> scratchHits = new();
    private readonly List<Collider2D> scratchColliders = new();

    // Rays -----------------------------------------------------------------

    /// <summary>The nearest hit along the ray; ties go to the older collider.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
    {
        if (!PrepareCast(ref direction, ref distance)) return default;
        bool triggers = includeTriggers ?? QueriesHitTriggers;
        // A ray has no extent of its own, so the origin serves as both corners of the starting
        // box.
        SweptBounds(origin, origin, direction, distance, out var min, out var max);
        int best = -1;
        float bestT = float.PositiveInfinity;
        Vector2 bestNormal = default;
        int found = GatherSlots(min, max);
        for (int k = 0; k < found; k++)
        {
            int i = querySlots[k];
            ref readonly var p = ref proxies[i];
            // The bounds are tested here again because GatherSlots may return every slot
            // unchecked, for instance in a world of 64 colliders or fewer.
            if (!Accepts(p, layerMask, triggers) || !BoundsOverlap(p, min, max)) continue;
            if (!QueriesStartInColliders && Geometry2D.ContainsPoint(p, origin)) continue;
            // Slots arrive in ascending order, so rejecting an equal t keeps the earlier slot on a
            // tie; with > the later one would win.
            if (!Geometry2D.Raycast(p, origin, direction, distance, out float t, out var n) || t >= bestT) continue;
            best = i;
            bestT = t;
            bestNormal = n;
        }
        if (best < 0) return default;
        var point = origin + direction * bestT;
        // The point is passed twice because a ray has no body: the last argument, the centroid in
        // ShapeCast, is the hit point itself.
        return new RaycastHit2D(proxies[best].Collider, point, bestNormal, bestT, Fraction(bestT, distance), point);
    }

    /// <summary>Every hit along the ray into <paramref name="results"/> (cleared first), nearest first; answers the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
    {
        // Cleared before PrepareCast can reject the input, so a failed cast never leaves hits from
        // an earlier call.
        results.Clear();
        if (!PrepareCast(ref direction, ref distance)) return 0;
        bool triggers = includeTriggers ?? QueriesHitTriggers;
        SweptBounds(origin, origin, direction, distance, out var min, out var max);
        int found = GatherSlots(min, max);
        for (int k = 0; k < found; k++)
        {
            ref readonly var p = ref proxies[querySlots[k]];
            if (!Accepts(p, layerMask, triggers) || !BoundsOverlap(p, min, max)) continue;
            if (!QueriesStartInColliders && Geometry2D.ContainsPoint(p, origin)) continue;
            if (!Geometry2D.Raycast(p, origin, direction, distance, out float t, out var n)) continue;
            var point = origin + direction * t;
            InsertByDistance(results, new RaycastHit2D(p.Collider, point, n, t, Fraction(t, distance), point));
        }
        return results.Count;
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
    {
        RaycastAll(origin, direction, scratchHits, distance, layerMask, includeTriggers);
        // The copy lets the caller keep its hits after scratchHits is refilled.
        return scratchHits.ToArray();
    }

    /// <summary>A ray from start to end.</summary>
    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = AllLayers, bool? includeTriggers = null)
        => Raycast(start, end - start, (end - start).Length(), layerMask, includeTriggers);

    // Shape casts ----------------------------------------------------------

    /// <summary>Moves a box (size, angle in degrees) from origin along the direction; the first collider it meets.</summary>
    public RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
    {
        // ShapeCast does not clear the list when it rejects its input, so without this a bad
        // direction would return the previous cast's hit.
        scratchHits.Clear();
        ShapeCast(BoxQuery(origin, size, angle), direction, distance, layerMask, includeTriggers, scratchHits, firstOnly: true);
        return scratchHits.Count > 0 ? scratchHits[0] : default;
    }

    public int BoxCastAll(Vector2 origin, Vector2 size, float angle, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
    {
        results.Clear();
        ShapeCast(BoxQuery(origin, size, angle), direction, distance, layerMask, includeTriggers, results, firstOnly: false);
        return results.Count;
    }

    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
    {
        scratchHits.Clear();
        ShapeCast(CircleQuery(origin, radius), direction, distance, layerMask, includeTriggers, scratchHits, firstOnly: true);
        return scratchHits.Count > 0 ? scratchHits[0] : default;
    }

    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
    {
        results.Clear();
        ShapeCast(CircleQuery(origin, radius), direction, distance, layerMask, includeTriggers, results, firstOnly: false);
        return results.Count;
    }

    /// <summary>
    /// Shared by the box and circle casts. The caller must pass an empty list; with firstOnly it
    /// ends with at most one hit, otherwise with all of them, nearest first.
    /// </summary>
    private void ShapeCast(in ShapeProxy q, Vector2 direction, float distance, int layerMask, bool? includeTriggers, List<RaycastHit2D> results, bool firstOnly)
    {
        if (!PrepareCast(ref direction, ref distance)) return;
        bool triggers = includeTriggers ?? QueriesHitTriggers;
        SweptBounds(q.Min, q.Max, direction, distance, out var min, out var max);
        float bestT = float.PositiveInfinity;
        int found = GatherSlots(min, max);
        for (int k = 0; k < found; k++)
        {
            ref readonly var p = ref proxies[querySlots[k]];
            if (!Accepts(p, layerMask, triggers) || !BoundsOverlap(p, min, max)) continue;
            // Only a negative separation counts as starting inside, so a collider that merely
            // touches the shape at the start is still cast against.
            if (!QueriesStartInColliders && Geometry2D.Separation(q, p, out _, out _) < 0) continue;
            // Both branches must assign t and n, which the first one declares and the code below
            // reads.
            bool hit = q.Kind == ColliderShapeKind.Circle
                ? Geometry2D.CircleCast(p, q.Center, q.Radius, direction, distance, out float t, out var n)
                : Geometry2D.BoxCast(q, direction, distance, p, out t, out n);
            if (!hit || (firstOnly && t >= bestT)) continue;
            var centroid = q.Center + direction * t;
            // Measured from the shape's centre at the moment of impact, so for a box it need not
            // be the spot where a corner touched.
            var point = Geometry2D.ClosestPoint(p, centroid);
            var result = new RaycastHit2D(p.Collider, point, n, t, Fraction(t, distance), centroid);
            if (firstOnly)
            {
                // Reached only by a strictly smaller t, so the list always holds the nearest hit
                // so far and ties stay with the lower slot.
                bestT = t;
                results.Clear();
                results.Add(result);
            }
            else
            {
                InsertByDistance(results, result);
            }
        }
    }

    // Overlaps -------------------------------------------------------------

    /// <summary>The oldest collider containing the point (edges included), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool? includeTriggers = null)
    {
        // Overlaps do not go through PrepareCast, so they sync here, before GatherSlots reads any
        // proxy.
        EnsureSynced();
        bool triggers = includeTriggers ?? QueriesHitTriggers;
        // A box of zero size: BoundsOverlap compares with <= and >=, so a point exactly on a
        // collider's edge still gets through.
        int found = GatherSlots(point, point);
        for (int k = 0; k < found; k++)
        {
            ref readonly var p = ref proxies[querySlots[k]];
            // Returning at the first match is enough, because the slots are in ascending order.
            if (Accepts(p, layerMask, triggers) && BoundsOverlap(p, point, point) && Geometry2D.ContainsPoint(p, point)) return p.Collider;
        }
        return null;
    }

    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = AllLayers, bool? includeTriggers = null)
    {
        results.Clear();
        EnsureSynced();
        bool triggers = includeTriggers ?? QueriesHitTriggers;
        int found = GatherSlots(point, point);
        for (int k = 0; k < found; k++)
        {
            ref readonly var p = ref proxies[querySlots[k]];
            if (Accepts(p, layerMask, triggers) && BoundsOverlap(p, point, point) && Geometry2D.ContainsPoint(p, point)) results.Add(p.Collider);
        }
        return results.Count;
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers, bool? includeTriggers = null)
    {
        OverlapPointAll(point, scratchColliders, layerMask, includeTriggers);
        return scratchColliders.ToArray();
    }

    /// <summary>The oldest collider overlapping the box (size, angle in degrees); shapes that only touch do not count.</summary>
    public Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = AllLayers, bool? includeTriggers = null)
        => OverlapFirst(BoxQuery(point, size, angle), layerMask, includeTriggers);

    public int OverlapBoxAll(Vector2 point, Vector2 size, float angle, List<Collider2D> results, int layerMask = AllLayers, bool? includeTriggers = null)
        => OverlapAll(BoxQuery(point, size, angle), results, layerMask, includeTriggers);

    public Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = AllLayers, bool? includeTriggers = null)
    {
        OverlapAll(BoxQuery(point, size, angle), scratchColliders, layerMask, includeTriggers);
        return scratchColliders.ToArray();
    }

    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers, bool? includeTriggers = null)
        => OverlapFirst(CircleQuery(point, radius), layerMask, includeTriggers);

    public int OverlapCircleAll(Vector2 point, float radius, List<Collider2D> results, int layerMask = AllLayers, bool? includeTriggers = null)
        => OverlapAll(CircleQuery(point, radius), results, layerMask, includeTriggers);

    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers, bool? includeTriggers = null)
    {
        OverlapAll(CircleQuery(point, radius), scratchColliders, layerMask, includeTriggers);
        return scratchColliders.ToArray();
    }

    /// <summary>
    /// The strict &lt; 0 is what leaves out touching shapes: boxes of width 1 centred at x = 0 and
    /// x = 1 meet at 0.5 and pass BoundsOverlap, but a separation of 0 is rejected.
    /// </summary>
    private Collider2D? OverlapFirst(in ShapeProxy q, int layerMask, bool? includeTriggers)
    {
        EnsureSynced();
        bool triggers = includeTriggers ?? QueriesHitTriggers;
        int found = GatherSlots(q.Min, q.Max);
        for (int k = 0; k < found; k++)
        {
            ref readonly var p = ref proxies[querySlots[k]];
            if (Accepts(p, layerMask, triggers) && BoundsOverlap(p, q.Min, q.Max) && Geometry2D.Separation(q, p, out _, out _) < 0) return p.Collider;
        }
        return null;
    }

    /// <summary>
    /// Same test as OverlapFirst without the early return, so the first entry here is the collider
    /// OverlapFirst would give.
    /// </summary>
    private int OverlapAll(in ShapeProxy q, List<Collider2D> results, int layerMask, bool? includeTriggers)
    {
        results.Clear();
        EnsureSynced();
        bool triggers = includeTriggers ?? QueriesHitTriggers;
        int found = GatherSlots(q.Min, q.Max);
        for (int k = 0; k < found; k++)
        {
            ref readonly var p = ref proxies[querySlots[k]];
            if (Accepts(p, layerMask, triggers) && BoundsOverlap(p, q.Min, q.Max) && Geometry2D.Separation(q, p, out _, out _) < 0) results.Add(p.Collider);
        }
        return results.Count;
    }

    // Helpers --------------------------------------------------------------

    private static ShapeProxy BoxQuery(Vector2 center, Vector2 size, float angle)
    {
        // Negative sizes are mirrored, so (-2, 4) gives half extents (1, 2). Angle starts as NaN,
        // which equals no number, so the starting value cannot be taken for the requested angle.
        var q = new ShapeProxy
        {
            Kind = ColliderShapeKind.Box,
            Center = center,
            Half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f,
            Angle = float.NaN,
        };
        q.SetAngle(angle);
        // Comes after the centre, half extents and angle are set, because the queries take their
        // search box from Min and Max.
        q.UpdateBounds();
        return q;
    }

    private static ShapeProxy CircleQuery(Vector2 center, float radius)
    {
        // Cos = 1 is the cosine of a zero angle; a new proxy would otherwise hold 0 there. A
        // negative radius counts as its absolute value.
        var q = new ShapeProxy { Kind = ColliderShapeKind.Circle, Center = center, Radius = MathF.Abs(radius), Cos = 1 };
        q.UpdateBounds();
        return q;
    }

    /// <summary>
    /// Syncs the world, then makes the direction unit length so that t is a distance in world
    /// units. Returns false, meaning no hits, for a direction that is NaN or shorter than 1e-12 and
    /// for a distance that is NaN or negative; a distance of 0 is allowed.
    /// </summary>
    private bool PrepareCast(ref Vector2 direction, ref float distance)
    {
        EnsureSynced();
        float len = direction.Length();
        if (len < 1e-12f || float.IsNaN(len) || float.IsNaN(distance) || distance < 0) return false;
        direction /= len;
        return true;
    }

    /// <summary>
    /// Covers the start box, the end box and all between. A box from (0, 0) to (1, 1) moved 5 along
    /// (-1, 0) gives (-5, 0) to (1, 1): the minimum follows the move and the maximum stays.
    /// </summary>
    private static void SweptBounds(Vector2 startMin, Vector2 startMax, Vector2 dir, float distance, out Vector2 min, out Vector2 max)
    {
        var move = dir * MathF.Min(distance, FarAway);
        min = Vector2.Min(startMin, startMin + move);
        max = Vector2.Max(startMax, startMax + move);
    }

    /// <summary>
    /// Bit n of the mask stands for layer n, so a mask of 5 accepts layers 0 and 2.
    /// </summary>
    private static bool Accepts(in ShapeProxy p, int layerMask, bool triggers)
        => (layerMask & (1 << p.Layer)) != 0 && (triggers || !p.IsTrigger);

    private static bool BoundsOverlap(in ShapeProxy p, Vector2 min, Vector2 max)
        => p.Min.X <= max.X && p.Max.X >= min.X && p.Min.Y <= max.Y && p.Max.Y >= min.Y;

    /// <summary>
    /// A hit at 2 of 8 gives 0.25. An infinite distance has no meaningful share, and a zero one
    /// would divide 0 by 0 into NaN, so both give 0.
    /// </summary>
    private static float Fraction(float t, float distance)
        => float.IsPositiveInfinity(distance) || distance <= 0 ? 0 : t / distance;

    /// <summary>
    /// Expects a list already in order and walks back from its end. With (distance 1, id 9), (3, id
    /// 2), (3, id 7) in the list, a hit at 3 with id 5 steps over id 7, stops at id 2 and lands at
    /// index 2. Both hits need a collider, as the tie-break reads its id.
    /// </summary>
    private static void InsertByDistance(List<RaycastHit2D> results, in RaycastHit2D hit)
    {
        int i = results.Count;
        while (i > 0)
        {
            var prev = results[i - 1];
            if (prev.Distance < hit.Distance || (prev.Distance == hit.Distance && prev.Collider!.InstanceId <= hit.Collider!.InstanceId)) break;
            i--;
        }
        results.Insert(i, hit);
    }
}
