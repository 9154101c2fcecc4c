using System.Numerics;

namespace Nettlerun.Engine;

// The broadphase sweeps sorted bounds along one axis, the one with fewer overlaps: a world laid out
// sideways sweeps on x, a tower on y. Candidate pairs always come out in the order of the sweep on x,
// so the solver, and everything that follows from it, runs the same whichever axis found them.
public sealed partial class PhysicsWorld2D
{
    private const int AxisChoiceInterval = 32;
    private const int AxisSamples = 256;

    // Below this many colliders a query looks at every one: cheaper than keeping the orders sorted.
    private const int SmallWorld = 64;

    private int[] order = new int[64];
    private bool orderDirty = true;
    private int[] orderY = new int[64];
    private bool orderYDirty = true;
    private int[] rankX = new int[64];
    private long[] pairKeys = new long[128];

    // The sweep and the sorts read only bounds: a packed copy (min x, min y, max x, max y) keeps them in
    // cache for worlds far larger than the shapes themselves would allow.
    private Vector4[] boxes = new Vector4[64];
    private bool sweepOnY;
    private int stepsSinceAxisChoice = AxisChoiceInterval;

    // Sorted orders for queries: the sweep's x order keeps its own history, which the solver's order depends on.
    private int[] queryX = new int[64];
    private bool queryXDirty = true;
    private int queryXVersion = -1, queryYVersion = -1;
    private float spanX = 1, spanY = 1;
    private int boundsVersion;
    private bool[] wideX = new bool[64], wideY = new bool[64];
    private int[] wideXSlots = new int[16], wideYSlots = new int[16];
    private int wideXCount, wideYCount;
    private float narrowMaxX, narrowMaxY;
    private int[] querySlots = new int[64];

    private readonly Comparison<int> byMinX, byMinY;

    /// <summary>The axis the last step swept along; true for y.</summary>
    internal bool SweepsOnY => sweepOnY;

    /// <summary>For tests: sweeps on the given axis (true for y) in place of the estimated one.</summary>
    internal bool? ForcedSweepOnY { get; set; }

    /// <summary>For tests: queries look at every collider, as a reference for the sorted look-up.</summary>
    internal bool QueriesScanAll { get; set; }

    private void BoundsMoved() => boundsVersion++;

    private void OrdersChanged()
    {
        orderDirty = true;
        orderYDirty = true;
        queryXDirty = true;
        stepsSinceAxisChoice = AxisChoiceInterval;
        boundsVersion++;
    }

    private void FindCandidates()
    {
        RefreshBoxes();
        SortAxis(ref order, ref orderDirty, byMinX, vertical: false);
        if (ForcedSweepOnY is { } forced) sweepOnY = forced;
        else if (++stepsSinceAxisChoice >= AxisChoiceInterval) ChooseSweepAxis();
        candidateCount = 0;
        if (sweepOnY) SweepY();
        else SweepX();
    }

    private void RefreshBoxes()
    {
        if (boxes.Length < count) boxes = new Vector4[proxies.Length];
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref proxies[i];
            boxes[i] = new Vector4(p.Min.X, p.Min.Y, p.Max.X, p.Max.Y);
        }
    }

    private void SweepX()
    {
        float margin = ContactOffset;
        for (int i = 0; i < count; i++)
        {
            int ia = order[i];
            var a = boxes[ia];
            float maxX = a.Z + margin;
            for (int j = i + 1; j < count; j++)
            {
                int ib = order[j];
                var b = boxes[ib];
                if (b.X > maxX) break;
                if (b.Y > a.W + margin || a.Y > b.W + margin) continue;
                if (!Pairable(proxies[ia], proxies[ib])) continue;
                AddCandidate(ia, ib);
            }
        }
    }

    private void SweepY()
    {
        SortAxis(ref orderY, ref orderYDirty, byMinY, vertical: true);
        if (rankX.Length < count) rankX = new int[proxies.Length];
        for (int i = 0; i < count; i++) rankX[order[i]] = i;
        float margin = ContactOffset;
        int keyCount = 0;
        for (int i = 0; i < count; i++)
        {
            int ia = orderY[i];
            var a = boxes[ia];
            float maxY = a.W + margin;
            for (int j = i + 1; j < count; j++)
            {
                int ib = orderY[j];
                var b = boxes[ib];
                if (b.Y > maxY) break;
                if (b.X > a.Z + margin || a.X > b.Z + margin) continue;
                if (!Pairable(proxies[ia], proxies[ib])) continue;
                int ra = rankX[ia], rb = rankX[ib];
                if (keyCount == pairKeys.Length) Array.Resize(ref pairKeys, keyCount * 2);
                pairKeys[keyCount++] = ra < rb ? ((long)ra << 32) | (uint)rb : ((long)rb << 32) | (uint)ra;
            }
        }
        pairKeys.AsSpan(0, keyCount).Sort();
        for (int k = 0; k < keyCount; k++)
        {
            long key = pairKeys[k];
            AddCandidate(order[(int)(key >> 32)], order[(int)(uint)key]);
        }
    }

    private void AddCandidate(int ia, int ib)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidateCount * 2);
        candidates[candidateCount++] = ia < ib ? new Candidate { A = ia, B = ib } : new Candidate { A = ib, B = ia };
    }

    /// <summary>Estimates the pairs each sweep would test, from a sample of the sorted bounds.</summary>
    private void ChooseSweepAxis()
    {
        stepsSinceAxisChoice = 0;
        SortAxis(ref orderY, ref orderYDirty, byMinY, vertical: true);
        float margin = ContactOffset;
        int stride = Math.Max(1, count / AxisSamples);
        long onX = 0, onY = 0;
        for (int i = 0; i < count; i += stride)
        {
            onX += FirstAbove(order, boxes[order[i]].Z + margin, vertical: false) - i;
            onY += FirstAbove(orderY, boxes[orderY[i]].W + margin, vertical: true) - i;
        }
        // The sweep on y also sorts its pairs, so it must win clearly.
        sweepOnY = onY * 2 < onX;
    }

    /// <summary>Sorts an order by the shapes' minimum on one axis; a fresh order is sorted by (minimum, slot).</summary>
    private void SortAxis(ref int[] axisOrder, ref bool dirty, Comparison<int> compare, bool vertical)
    {
        if (axisOrder.Length < count)
        {
            axisOrder = new int[proxies.Length];
            dirty = true;
        }
        if (dirty)
        {
            for (int i = 0; i < count; i++) axisOrder[i] = i;
            axisOrder.AsSpan(0, count).Sort(compare);
            dirty = false;
            return;
        }
        // Insertion sort: the order barely changes between steps.
        for (int i = 1; i < count; i++)
        {
            int v = axisOrder[i];
            float key = MinOn(v, vertical);
            int j = i - 1;
            while (j >= 0 && MinOn(axisOrder[j], vertical) > key)
            {
                axisOrder[j + 1] = axisOrder[j];
                j--;
            }
            axisOrder[j + 1] = v;
        }
    }

    private int CompareMinX(int a, int b)
    {
        int c = boxes[a].X.CompareTo(boxes[b].X);
        return c != 0 ? c : a.CompareTo(b);
    }

    private int CompareMinY(int a, int b)
    {
        int c = boxes[a].Y.CompareTo(boxes[b].Y);
        return c != 0 ? c : a.CompareTo(b);
    }

    /// <summary>The sort key; NaN goes first, so one broken shape cannot unsort the rest.</summary>
    private float MinOn(int slot, bool vertical)
    {
        float v = vertical ? boxes[slot].Y : boxes[slot].X;
        return float.IsNaN(v) ? float.NegativeInfinity : v;
    }

    /// <summary>The first position in a sorted order whose minimum on the axis is above the value.</summary>
    private int FirstAbove(int[] axisOrder, float value, bool vertical)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (MinOn(axisOrder[mid], vertical) > value) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    /// <summary>The first position in a sorted order whose minimum on the axis is at or above the value.</summary>
    private int FirstAtOrAbove(int[] axisOrder, float value, bool vertical)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (MinOn(axisOrder[mid], vertical) >= value) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    // Queries --------------------------------------------------------------

    /// <summary>
    /// Fills <see cref="querySlots"/> with every slot whose bounds may meet the box, in slot order (so
    /// queries keep their instance-id order); answers the count.
    /// </summary>
    private int GatherSlots(Vector2 min, Vector2 max)
    {
        if (querySlots.Length < count) querySlots = new int[proxies.Length];
        if (count <= SmallWorld || QueriesScanAll || !float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return AllSlots();
        UpdateWideLimits();
        // Look along the axis where the box covers the smaller share of the world; only that order is sorted.
        float shareX = (max.X - min.X + wideLimitX * 0.25f) / spanX, shareY = (max.Y - min.Y + wideLimitY * 0.25f) / spanY;
        bool vertical = shareY < shareX;
        PrepareQueryAxis(vertical);
        int[] axisOrder = vertical ? orderY : queryX;
        float from = vertical ? min.Y : min.X, to = vertical ? max.Y : max.X;
        int first = FirstAtOrAbove(axisOrder, LookBack(from, vertical ? narrowMaxY : narrowMaxX), vertical), end = FirstAbove(axisOrder, to, vertical);
        int wideCount = vertical ? wideYCount : wideXCount;
        if ((Math.Max(0, end - first) + wideCount) * 2 >= count) return AllSlots();
        return vertical
            ? GatherOnAxis(orderY, first, end, wideY, wideYSlots, wideYCount, min, max)
            : GatherOnAxis(queryX, first, end, wideX, wideXSlots, wideXCount, min, max);
    }

    /// <summary>How far back along an axis a narrow shape reaching the value may start, with room for rounding.</summary>
    private static float LookBack(float value, float narrowMax)
        => value - narrowMax - (MathF.Abs(value) + narrowMax) * 1e-6f;

    private int AllSlots()
    {
        for (int i = 0; i < count; i++) querySlots[i] = i;
        return count;
    }

    private int GatherOnAxis(int[] axisOrder, int from, int to, bool[] wide, int[] wideSlots, int wideCount, Vector2 min, Vector2 max)
    {
        int n = 0;
        for (int k = from; k < to; k++)
        {
            int s = axisOrder[k];
            if (!wide[s] && BoundsOverlap(proxies[s], min, max)) querySlots[n++] = s;
        }
        for (int k = 0; k < wideCount; k++)
        {
            int s = wideSlots[k];
            if (BoundsOverlap(proxies[s], min, max)) querySlots[n++] = s;
        }
        querySlots.AsSpan(0, n).Sort();
        return n;
    }

    /// <summary>
    /// Sorts one query order after shapes moved and sets aside the shapes much wider (or taller) than most
    /// along it, so a query needs to look back only as far as the widest of the rest.
    /// </summary>
    private void PrepareQueryAxis(bool vertical)
    {
        if (vertical ? queryYVersion == boundsVersion && !orderYDirty : queryXVersion == boundsVersion && !queryXDirty) return;
        if (wideX.Length < count)
        {
            wideX = new bool[proxies.Length];
            wideY = new bool[proxies.Length];
        }
        RefreshBoxes();
        if (vertical)
        {
            SortAxis(ref orderY, ref orderYDirty, byMinY, vertical: true);
            SplitWide(vertical: true, wideLimitY, wideY, ref wideYSlots, out wideYCount, out narrowMaxY);
            queryYVersion = boundsVersion;
        }
        else
        {
            SortAxis(ref queryX, ref queryXDirty, byMinX, vertical: false);
            SplitWide(vertical: false, wideLimitX, wideX, ref wideXSlots, out wideXCount, out narrowMaxX);
            queryXVersion = boundsVersion;
        }
    }

    /// <summary>The limits only steer the cost, so they follow the shapes' sizes loosely.</summary>
    private void UpdateWideLimits()
    {
        if (++wideLimitAge < AxisChoiceInterval && wideLimitCount == count) return;
        wideLimitX = TypicalExtentLimit(vertical: false, out spanX);
        wideLimitY = TypicalExtentLimit(vertical: true, out spanY);
        wideLimitAge = 0;
        wideLimitCount = count;
    }

    private int wideLimitAge, wideLimitCount = -1;
    private float wideLimitX, wideLimitY;

    /// <summary>Four times a typical extent, one that a few huge shapes (floors, walls) do not drag up; and the world's span.</summary>
    private float TypicalExtentLimit(bool vertical, out float span)
    {
        float sum = 0, low = float.PositiveInfinity, high = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref proxies[i];
            sum += ExtentOn(p, vertical);
            float at = vertical ? p.Center.Y : p.Center.X;
            if (at < low) low = at;
            if (at > high) high = at;
        }
        float limit = count > 0 ? 4 * sum / count : 0;
        float narrowSum = 0;
        int narrowCount = 0;
        for (int i = 0; i < count; i++)
        {
            float e = ExtentOn(proxies[i], vertical);
            if (e <= limit) { narrowSum += e; narrowCount++; }
        }
        if (narrowCount > 0) limit = 4 * narrowSum / narrowCount;
        span = high - low;
        if (!float.IsFinite(span) || span < limit) span = MathF.Max(limit, 1e-6f);
        return limit;
    }

    private void SplitWide(bool vertical, float limit, bool[] wide, ref int[] wideSlots, out int wideCount, out float narrowMax)
    {
        wideCount = 0;
        narrowMax = 0;
        for (int i = 0; i < count; i++)
        {
            float extent = ExtentOn(proxies[i], vertical);
            // Anything not provably narrow (NaN extents included) is checked on every query.
            bool isWide = !(extent <= limit);
            wide[i] = isWide;
            if (isWide)
            {
                if (wideCount == wideSlots.Length) Array.Resize(ref wideSlots, wideCount * 2);
                wideSlots[wideCount++] = i;
            }
            else if (extent > narrowMax)
            {
                narrowMax = extent;
            }
        }
    }

    private static float ExtentOn(in ShapeProxy p, bool vertical) => vertical ? p.Max.Y - p.Min.Y : p.Max.X - p.Min.X;
}
