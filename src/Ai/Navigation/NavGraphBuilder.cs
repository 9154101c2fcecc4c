/*
 * Gathers boxes, pads, ladders and authored definitions in four input lists, then turns them into
 * a new NavGraph when Build runs. Boxes are cut into flat segments first, because the pair
 * linking, the pad and ladder lookups and the authored snapping all search the finished segment
 * list. Each ordered pair of segments then goes either to the overlapping case or to the
 * side-by-side case, and candidates there must pass distance tests and, except for level steps,
 * clearance tests against the solid boxes. The clearance helpers read the same block list that the
 * segments came from, so the blocks must not change during a build.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Navigation;

/// <summary>
/// Builds a level's graph: segments from the tops of platform boxes (cut where a solid leaves no head room),
/// links between them by what the character can do (walk on, walk down, fall, drop through, jump within reach),
/// pad and ladder links, and the links placed in level data.
/// </summary>
public sealed class NavGraphBuilder
{
    /// <summary>
    /// Slack for comparing heights and edges, so boxes that merely touch do not count as
    /// overlapping or as standing in each other's head room.
    /// </summary>
    private const float Epsilon = 0.01f;

    /// <summary>
    /// Held by reference and read throughout collecting and building, so a change to the settings
    /// object affects the next call.
    /// </summary>
    private readonly NavBuildSettings s;
    /// <summary>
    /// Runs parallel to the graph's segments: entry i is the index in Blocks of the box that
    /// segment i was cut from. Both are added to together and restarted together.
    /// </summary>
    private readonly List<int> blockOfSegment = new();
    private NavGraph graph = new();

    public NavGraphBuilder(NavBuildSettings settings) => s = settings ?? throw new ArgumentNullException(nameof(settings));

    public List<NavBlock> Blocks { get; } = new();

    public List<NavPad> Pads { get; } = new();

    public List<NavLadder> Ladders { get; } = new();

    public List<NavLinkDefinition> LinkDefinitions { get; } = new();

    public NavGraphBuilder AddBlock(Rect bounds, bool isOneWay = false)
    {
        Blocks.Add(new NavBlock(bounds, isOneWay));
        return this;
    }

    /// <summary>
    /// Reads the current scene: enabled static box colliders on the platform layers, and the launchers and ladders the
    /// settings' <see cref="NavBuildSettings.SceneFeatures"/> pick out. Triggers are not platforms.
    /// </summary>
    public NavGraphBuilder CollectScene()
    {
        // Results are appended to the input lists, so collecting twice on one builder enters the
        // same colliders twice.
        var features = s.SceneFeatures;
        foreach (var box in Objects.FindObjectsOfType<BoxCollider2D>())
        {
            if (!box.IsSimulated) continue;
            // Pads and ladders are tested before the trigger, body and layer filters, so a trigger
            // collider can still be one of them. A collider taken here never becomes a platform as
            // well.
            if (features is not null && features.TryGetPad(box, out float launchHeight))
            {
                var b = box.Bounds;
                Pads.Add(new NavPad(new Vector2(b.Center.X, b.YMax), launchHeight));
                continue;
            }
            if (features is not null && features.IsLadder(box))
            {
                var b = box.Bounds;
                Ladders.Add(new NavLadder(b.Center.X, b.YMin, b.YMax));
                continue;
            }
            if (box.IsTrigger) continue;
            if (!s.IncludeBodies && box.AttachedRigidbody is not null) continue;
            int layer = box.GameObject.Layer;
            // The one-way mask is asked first, so a layer present in both masks yields a one-way
            // block.
            bool oneWay = s.OneWayPlatformMask.Contains(layer);
            if (!oneWay && !s.PlatformMask.Contains(layer)) continue;
            Blocks.Add(new NavBlock(box.Bounds, oneWay, box));
        }
        return this;
    }

    public NavGraph Build()
    {
        // A fresh graph leaves any previously returned one untouched, while the input lists are
        // kept, so Build can be repeated after adding more input.
        graph = new NavGraph();
        blockOfSegment.Clear();
        for (int i = 0; i < Blocks.Count; i++) AddSegmentsOf(i);
        var segs = graph.Segments;
        // Links are one-way, so each pair is visited in both orders. Linking adds no segments,
        // which keeps the count stable during the loops.
        for (int i = 0; i < segs.Count; i++)
            for (int j = 0; j < segs.Count; j++)
                if (i != j) LinkPair(segs[i], segs[j]);
        foreach (var pad in Pads) AddPadLinks(pad);
        foreach (var ladder in Ladders) AddLadderLinks(ladder);
        foreach (var definition in LinkDefinitions) AddAuthored(definition);
        return graph;
    }

    // Segments -----------------------------------------------------------------------------

    private void AddSegmentsOf(int blockIndex)
    {
        var block = Blocks[blockIndex];
        float top = block.Top;
        var pieces = new List<(float L, float R)> { (block.Left, block.Right) };
        for (int k = 0; k < Blocks.Count; k++)
        {
            var other = Blocks[k];
            if (k == blockIndex || other.IsOneWay) continue;
            // With a top at 0 and an agent height of 1, a solid whose bottom is at 0.5 blocks the
            // way, while one whose bottom is at 1 leaves just enough room. A neighbour whose top
            // is flush with this one does not cut it either.
            bool inHeadRoom = other.Bottom < top + s.AgentHeight - Epsilon && other.Top > top + Epsilon;
            if (!inHeadRoom || other.Right <= block.Left || other.Left >= block.Right) continue;
            // The cut is widened by half the character because segments describe where its centre
            // may be. With a half width of 0.4, a solid from 4 to 5 on a platform from 0 to 10
            // leaves 0 to 3.6 and 5.4 to 10.
            Subtract(pieces, other.Left - s.HalfWidth, other.Right + s.HalfWidth);
        }
        foreach (var (l, r) in pieces)
        {
            if (r - l < s.MinSegmentLength) continue;
            graph.AddSegment(new Vector2(l, top), new Vector2(r, top), block.IsOneWay, block.Collider);
            blockOfSegment.Add(blockIndex);
        }
    }

    /// <summary>
    /// Walks backwards so that removing and inserting at i does not disturb the pieces still to be
    /// visited. The right remainder goes in first and the left one then pushes it along, which
    /// keeps the list ordered from left to right.
    /// </summary>
    private static void Subtract(List<(float L, float R)> pieces, float cutL, float cutR)
    {
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var (l, r) = pieces[i];
            if (cutR <= l || cutL >= r) continue;
            pieces.RemoveAt(i);
            if (cutR < r) pieces.Insert(i, (cutR, r));
            if (cutL > l) pieces.Insert(i, (l, cutL));
        }
    }

    // Links between segments ---------------------------------------------------------------

    private void LinkPair(NavSegment a, NavSegment b)
    {
        // Positive when b is higher. Segments made here are flat, so the start height stands for
        // the whole segment.
        float dy = b.Start.Y - a.Start.Y;
        float overlapL = MathF.Max(a.Left, b.Left), overlapR = MathF.Min(a.Right, b.Right);
        if (overlapR - overlapL > Epsilon)
        {
            LinkOverlapping(a, b, dy, overlapL, overlapR);
            return;
        }
        if (b.Left >= a.Right) LinkSideBySide(a, b, dy, +1);
        else LinkSideBySide(a, b, dy, -1);
    }

    /// <summary><paramref name="b"/> lies wholly to one side of <paramref name="a"/>: step, walk down, fall or jump across.</summary>
    private void LinkSideBySide(NavSegment a, NavSegment b, float dy, int dir)
    {
        float edge = dir > 0 ? a.Right : a.Left;
        float near = dir > 0 ? b.Left : b.Right;
        float gap = MathF.Abs(near - edge);
        var from = new Vector2(edge, a.Start.Y);
        // dir points from a towards b, so adding the inset moves the landing away from b's near
        // edge and into the segment.
        var landing = b.PointAt(near + dir * Inset(b));

        if (MathF.Abs(dy) <= s.StepHeight && gap <= s.CornerGap)
        {
            Add(NavLinkType.Corner, a, b, from, b.PointAt(near));
            return;
        }
        if (dy < -s.StepHeight)
        {
            // A drop that is too deep ends the pair here, without trying a jump. A drop that only
            // fails the walk-down and fall tests below goes on to the jump test.
            if (-dy > s.MaxDropHeight) return;
            if (gap <= s.CornerGap && -dy <= s.WalkDownHeight && FallClear(from, landing, dir))
            {
                Add(NavLinkType.WalkDown, a, b, from, landing);
                return;
            }
            // With the default settings a drop of 5 takes sqrt(2 * 5 / 40) = 0.5 s, giving a reach
            // of 6 * 0.5 * 0.75 = 2.25 units from the edge.
            if (MathF.Abs(landing.X - edge) <= s.FallReach(-dy) && FallClear(from, landing, dir))
            {
                Add(NavLinkType.Fall, a, b, from, landing);
                return;
            }
        }
        // Reach is judged to the near edge (half the box over it already lands); the link still aims further in.
        var takeOff = a.PointAt(edge - dir * MathF.Min(0.1f, a.Length * 0.5f));
        // By default a level jump of apex 3 lasts about 0.77 s and reaches about 3.49 units. A
        // rise above 3 * 0.85 = 2.55 gets a reach of 0, so it fails here.
        float foothold = MathF.Abs(near - takeOff.X);
        if (foothold <= s.JumpReach(dy, s.JumpHeight) && JumpClear(takeOff, landing, s.JumpHeight))
            Add(NavLinkType.Jump, a, b, takeOff, landing);
    }

    /// <summary><paramref name="b"/> is above or below part of <paramref name="a"/>.</summary>
    private void LinkOverlapping(NavSegment a, NavSegment b, float dy, float overlapL, float overlapR)
    {
        float mid = (overlapL + overlapR) * 0.5f;
        if (MathF.Abs(dy) <= s.StepHeight)
        {
            Add(NavLinkType.Corner, a, b, a.PointAt(mid), b.PointAt(mid));
            return;
        }
        if (dy > 0)
        {
            if (b.IsOneWay)
            {
                // Straight up through the one-way floor.
                if (dy <= s.JumpHeight * s.HeightMargin && ColumnClear(mid, a.Start.Y, b.Start.Y + s.AgentHeight))
                    Add(NavLinkType.Jump, a, b, a.PointAt(mid), b.PointAt(mid));
                return;
            }
            // A solid floor above: jump up beside it and land over its edge.
            TryEdgeJumpUp(a, b, b.Left - s.HalfWidth - 0.3f, b.PointAt(b.Left + Inset(b)));
            // Take-off is set outside the solid's edge so the body rises beside it: by default 0.4
            // + 0.3 = 0.7 units out. The two ends are tried independently, so both may give a
            // link.
            TryEdgeJumpUp(a, b, b.Right + s.HalfWidth + 0.3f, b.PointAt(b.Right - Inset(b)));
            return;
        }
        if (-dy > s.MaxDropHeight) return;
        // This does not exclude the edge links below: one pair can get a drop through the middle
        // and a way off each end.
        if (a.IsOneWay && !SegmentBetween(a, b, mid, mid) && ColumnClear(mid, b.Start.Y, a.Start.Y))
            Add(NavLinkType.JumpDown, a, b, a.PointAt(mid), b.PointAt(mid));
        // Walking off either end of a onto b below.
        var type = -dy <= s.WalkDownHeight ? NavLinkType.WalkDown : NavLinkType.Fall;
        // b must stick out by more than half a character, or there is no room to come down past
        // a's end. With a ending at 5 and b at 5.5, the landing is the smaller of 5.6 and 5.45.
        if (b.Right > a.Right + s.HalfWidth)
        {
            var landing = b.PointAt(MathF.Min(a.Right + Inset(b), b.Right - 0.05f));
            var from = new Vector2(a.Right, a.Start.Y);
            if (!SegmentBetween(a, b, a.Right, landing.X) && FallClear(from, landing, +1)) Add(type, a, b, from, landing);
        }
        if (b.Left < a.Left - s.HalfWidth)
        {
            var landing = b.PointAt(MathF.Max(a.Left - Inset(b), b.Left + 0.05f));
            var from = new Vector2(a.Left, a.Start.Y);
            if (!SegmentBetween(a, b, landing.X, a.Left) && FallClear(from, landing, -1)) Add(type, a, b, from, landing);
        }
    }

    /// <summary>
    /// Adds a jump only if the take-off point lies on a, the landing is within reach, and the
    /// column there is free up to a standing character's head at landing height.
    /// </summary>
    private void TryEdgeJumpUp(NavSegment a, NavSegment b, float takeOffX, Vector2 landing)
    {
        if (takeOffX < a.Left || takeOffX > a.Right) return;
        float dy = landing.Y - a.Start.Y;
        if (MathF.Abs(landing.X - takeOffX) > s.JumpReach(dy, s.JumpHeight)) return;
        if (!ColumnClear(takeOffX, a.Start.Y, landing.Y + s.AgentHeight)) return;
        Add(NavLinkType.Jump, a, b, a.PointAt(takeOffX), landing);
    }

    /// <summary>
    /// Capped at half the length, so on a short segment the landing is its middle rather than a
    /// point beyond it.
    /// </summary>
    private float Inset(NavSegment b) => MathF.Min(s.LandingInset, b.Length * 0.5f);

    // Pads, ladders and authored links -----------------------------------------------------

    private void AddPadLinks(NavPad pad)
    {
        if (!graph.TryGetStandingPoint(pad.Position, 1f, out var on)) return;
        var a = graph.Segments[on.Segment];
        foreach (var b in graph.Segments)
        {
            if (b == a) continue;
            float dy = b.Start.Y - on.Position.Y;
            if (dy <= s.StepHeight) continue;
            bool above = pad.Position.X >= b.Left && pad.Position.X <= b.Right;
            // A solid floor straight overhead would stop the launch, whereas a one-way floor can
            // be passed from below.
            if (above && !b.IsOneWay) continue;
            var landing = b.PointAt(Math.Clamp(pad.Position.X, b.Left + Inset(b), b.Right - Inset(b)));
            if (MathF.Abs(landing.X - on.Position.X) > s.JumpReach(dy, pad.LaunchHeight)) continue;
            // Boxes whose top is level with the target are ignored, since the column beside the
            // landing may clip the very floor being landed on. The column also stops 0.05 short of
            // the landing height.
            if (!ColumnClear(on.Position.X, on.Position.Y, MathF.Min(landing.Y, on.Position.Y + pad.LaunchHeight) - 0.05f, ignoreTopAt: b.Start.Y)) continue;
            graph.AddLink(pad.Type, a.Index, b.Index, on.Position, landing, Vector2.Distance(on.Position, landing) + 1f);
        }
    }

    private void AddLadderLinks(NavLadder ladder)
    {
        // Both ends must find a segment within 1 unit of height, and two different ones, or the
        // ladder gives no link. Climbing costs 1.5 times the distance each way, so 4 units cost 6.
        if (!graph.TryGetStandingPoint(new Vector2(ladder.X, ladder.Bottom), 1f, out var foot)) return;
        if (!graph.TryGetStandingPoint(new Vector2(ladder.X, ladder.Top), 1f, out var top)) return;
        if (foot.Segment == top.Segment) return;
        float cost = Vector2.Distance(foot.Position, top.Position) * 1.5f;
        graph.AddLink(NavLinkType.Climb, foot.Segment, top.Segment, foot.Position, top.Position, cost);
        graph.AddLink(NavLinkType.Climb, top.Segment, foot.Segment, top.Position, foot.Position, cost);
    }

    private void AddAuthored(NavLinkDefinition d)
    {
        if (!graph.TryGetClosestPoint(d.From, d.SnapDistance, out var from) || !graph.TryGetClosestPoint(d.To, d.SnapDistance, out var to))
        {
            Log.Warning($"Navigation link {NavLinkTypes.NameOf(d.Type)} from {d.From} to {d.To} has no segment within {d.SnapDistance} of an end; left out.");
            return;
        }
        // The default is measured between the snapped points, not the placed ones. AddLink still
        // raises a given cost that is below the straight distance, except for teleports.
        float cost = d.Cost ?? Vector2.Distance(from.Position, to.Position) + 1f;
        graph.AddLink(d.Type, from.Segment, to.Segment, from.Position, to.Position, cost, isAuthored: true);
        if (d.Bidirectional) graph.AddLink(d.Type, to.Segment, from.Segment, to.Position, from.Position, cost, isAuthored: true);
    }

    /// <summary>
    /// The flat extras make the search prefer walking over short hops: for 3 units a jump costs
    /// 4.6, a fall or drop 3.5, and a corner or walk-down 3.
    /// </summary>
    private void Add(NavLinkType type, NavSegment a, NavSegment b, Vector2 from, Vector2 to)
    {
        float d = Vector2.Distance(from, to);
        float cost = type switch
        {
            NavLinkType.Jump => d * 1.2f + 1f,
            NavLinkType.Fall or NavLinkType.JumpDown => d + 0.5f,
            _ => d,
        };
        graph.AddLink(type, a.Index, b.Index, from, to, cost);
    }

    // Clearance ---------------------------------------------------------------------------

    /// <summary>True when another segment lies between a and b over the x range, so a drop would land there first.</summary>
    private bool SegmentBetween(NavSegment a, NavSegment b, float x0, float x1)
    {
        float lo = MathF.Min(x0, x1), hi = MathF.Max(x0, x1);
        foreach (var c in graph.Segments)
        {
            if (c == a || c == b) continue;
            float y = c.Start.Y;
            if (y <= b.Start.Y + Epsilon || y >= a.Start.Y - Epsilon) continue;
            // Widened by half a character because the body would catch on a ledge that its centre
            // misses.
            if (c.Right >= lo - s.HalfWidth && c.Left <= hi + s.HalfWidth) return true;
        }
        return false;
    }

    /// <summary>No solid box in the character's way while it rises or drops at <paramref name="x"/> between two heights.</summary>
    private bool ColumnClear(float x, float fromY, float toY, float ignoreTopAt = float.NaN)
    {
        // The lower end is lifted by 0.05 so the floor underfoot does not block its own column,
        // and the width is cut to 80% so a wall brushed at the side does not either. Head room is
        // not added here; callers that need it include it in toY.
        float lo = MathF.Min(fromY, toY) + 0.05f, hi = MathF.Max(fromY, toY);
        var column = new Rect(x - s.HalfWidth * 0.8f, lo, s.AgentWidth * 0.8f, MathF.Max(0.01f, hi - lo));
        foreach (var block in Blocks)
        {
            if (block.IsOneWay) continue;
            if (!float.IsNaN(ignoreTopAt) && MathF.Abs(block.Top - ignoreTopAt) < Epsilon) continue;
            if (block.Bounds.Overlaps(column)) return false;
        }
        return true;
    }

    /// <summary>Walking off at <paramref name="from"/>: out past the edge at full height, then down onto the landing.</summary>
    private bool FallClear(Vector2 from, Vector2 landing, int dir)
    {
        // Far enough out for the whole body to be past the ledge: from an edge at 5 with a half
        // width of 0.4, the centre is at 5.45. The descent is checked both there and at the
        // landing, as the two can differ.
        float outX = from.X + dir * (s.HalfWidth + 0.05f);
        return BoxClear(new Vector2(outX, from.Y)) && ColumnClear(landing.X, landing.Y, from.Y) && ColumnClear(outX, landing.Y, from.Y);
    }

    /// <summary>Samples the jump arc with the character's box against the solid boxes.</summary>
    private bool JumpClear(Vector2 from, Vector2 to, float apex)
    {
        // Zero means the target is above the apex, or that there is no gravity to compute a flight
        // with.
        float total = s.FlightTime(to.Y - from.Y, apex);
        if (total <= 0) return false;
        const int samples = 12;
        // Tests the 11 points between the ends, leaving out take-off and landing themselves.
        // Horizontal motion is taken as even over the flight, so a 3 unit jump is sampled every
        // 0.25 units.
        for (int i = 1; i < samples; i++)
        {
            float t = total * i / samples;
            var p = new Vector2(from.X + (to.X - from.X) * i / samples, from.Y + s.JumpHeightAt(t, apex));
            if (!BoxClear(p)) return false;
        }
        return true;
    }

    private bool BoxClear(Vector2 feet)
    {
        // Slightly smaller than the character, with 0.05 off the top and bottom and 80% of the
        // width, so touching a floor, ceiling or wall does not count as a hit.
        var box = new Rect(feet.X - s.HalfWidth * 0.8f, feet.Y + 0.05f, s.AgentWidth * 0.8f, s.AgentHeight - 0.1f);
        foreach (var block in Blocks)
            if (!block.IsOneWay && block.Bounds.Overlaps(box)) return false;
        return true;
    }
}
