/*
 * Drives a NavAgent through the small level from NavTestLevels.Steps and checks the events, state
 * and path it reports. HeadlessHost advances the frames, and the agent raises its traversal events
 * as they pass. Where a route has to be travelled, ScriptedDriver answers those events by moving
 * the agent and reporting each leg complete; without a driver no leg is completed, so the agent
 * keeps the path it was given. The last tests cover closest-point queries, segment projection and
 * two helper components, the stuck rescue and the random walk.
 */
using System.Numerics;
using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>Stands in for a driver: walks legs at once and lands links after a few steps, logging every event.</summary>
    private sealed class ScriptedDriver
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Read at every link step rather than in the constructor, so an object initializer, which
        /// runs after the constructor, still takes effect.
        /// </summary>
        public int LinkStepsToLand = 3;
        private int linkSteps;

        public ScriptedDriver(NavAgent agent)
        {
            agent.SegmentTraversalStarted += a => Log.Add("segment started " + a.Path[a.CurrentStepIndex].Segment);
            agent.SegmentTraversalStep += a =>
            {
                Log.Add("segment step");
                // The agent has to stand at the leg's end before completion is reported, because
                // this driver is what moves it.
                a.Position = a.SubGoal;
                a.CompleteSegmentTraversal();
            };
            agent.LinkTraversalStarted += a =>
            {
                // Reset for each link, so that a second link on the same route needs the full
                // number of steps again.
                linkSteps = 0;
                Log.Add("link started " + a.CurrentLinkTypeName);
            };
            agent.LinkTraversalStep += a =>
            {
                Log.Add("link step");
                // With the default of 3, the first two calls return here and the third puts the
                // agent at the link's end.
                if (++linkSteps < LinkStepsToLand) return;
                a.Position = a.SubGoal;
                a.CompleteLinkTraversal();
            };
            agent.Stopped += _ => Log.Add("stopped");
            agent.GoalReached += _ => Log.Add("goal reached");
        }
    }

    /// <summary>
    /// The route runs from the ground (segment 0) by a jump to the platform (segment 1). Two frames
    /// are enough to walk the first leg and be on the link; five more cover the rest of the jump,
    /// the last walk and the arrival.
    /// </summary>
    [Fact]
    public void Events_come_in_path_order_along_a_route_with_a_jump()
    {
        var host = new HeadlessHost();
        var agent = NavTestLevels.Agent(NavTestLevels.Steps(), new Vector2(-8, 0));
        var driver = new ScriptedDriver(agent);
        host.Step();

        Assert.True(agent.UpdatePath(new Vector2(-3, 2.5f)));
        Assert.True(agent.IsFollowingPath);
        Assert.False(agent.IsIdle);
        host.Step(2);
        Assert.True(agent.IsOnLink);
        Assert.Equal("jump", agent.CurrentLinkTypeName);
        Assert.Equal(NavLinkType.Jump, agent.CurrentLinkType);
        Assert.Equal(agent.CurrentLink!.End, agent.SubGoal);
        Assert.True(agent.TimeOnLink > 0);
        host.Step(5);

        Assert.Equal(new[]
        {
            "segment started 0", "segment step",
            "link started jump", "link step", "link step", "link step",
            "segment started 1", "segment step", "goal reached",
        }, driver.Log);
        Assert.True(agent.IsIdle);
        Assert.True(agent.IsOnGoalSegment);
        Assert.Equal(new Vector2(-3, 2.5f), agent.PathGoal);
    }

    /// <summary>
    /// Stop clears the goal at once but lets the link run to its landing, so "stopped" is logged
    /// only then; ForceStop leaves the link without another frame.
    /// </summary>
    [Fact]
    public void Stop_finishes_the_link_under_way_and_force_stop_does_not()
    {
        var host = new HeadlessHost();
        var agent = NavTestLevels.Agent(NavTestLevels.Steps(), new Vector2(-8, 0));
        var driver = new ScriptedDriver(agent) { LinkStepsToLand = 4 };
        host.Step();
        agent.UpdatePath(new Vector2(-3, 2));
        host.Step(2);
        Assert.True(agent.IsOnLink);

        agent.Stop();
        Assert.True(agent.IsOnLink);
        Assert.Null(agent.PathGoal);
        host.Step(4);
        Assert.True(agent.IsIdle);
        Assert.Equal("stopped", driver.Log[^1]);
        Assert.DoesNotContain("goal reached", driver.Log);

        // The finished jump left the agent on the platform, so the way back to the ground starts
        // with a fall, which gives ForceStop a link to interrupt.
        agent.UpdatePath(new Vector2(-9, 0));
        host.Step();
        Assert.Equal("fall", agent.CurrentLinkTypeName);
        agent.ForceStop();
        Assert.True(agent.IsIdle);
        Assert.Equal("stopped", driver.Log[^1]);
    }

    [Fact]
    public void A_new_path_asked_for_on_a_link_keeps_the_link_and_continues_from_its_end()
    {
        var host = new HeadlessHost();
        var agent = NavTestLevels.Agent(NavTestLevels.Steps(), new Vector2(-8, 0));
        // A hundred steps to land keeps the agent in the air for the whole test. The event
        // subscriptions keep the driver alive, so no variable is needed.
        _ = new ScriptedDriver(agent) { LinkStepsToLand = 100 };
        host.Step();
        agent.UpdatePath(new Vector2(-3, 2));
        host.Step(2);
        var link = agent.CurrentLink;

        Assert.True(agent.UpdatePath(new Vector2(3, 3.5f)));

        // Same compares references: the link under way must be the very same object, not an equal
        // one. The new path then goes on from the segment that link lands on and ends on the
        // ledge, segment 2.
        Assert.Same(link, agent.CurrentLink);
        Assert.Equal(link!.To, agent.Path[1].Segment);
        Assert.Equal(2, agent.Path[^1].Segment);
    }

    [Fact]
    public void A_failed_request_keeps_the_current_path()
    {
        var host = new HeadlessHost();
        var agent = NavTestLevels.Agent(NavTestLevels.Steps(), new Vector2(-8, 0));
        host.Step();
        Assert.True(agent.UpdatePath(new Vector2(8, 0)));

        // Two ways to fail: the first point lies on the island, which no link reaches, and the
        // second is far from every segment.
        Assert.False(agent.UpdatePath(new Vector2(31, 10)));
        Assert.False(agent.UpdatePath(new Vector2(200, 200)));

        Assert.True(agent.IsFollowingPath);
        Assert.Equal(new Vector2(8, 0), agent.PathGoal);
    }

    [Fact]
    public void Closest_point_and_projection_answer_within_their_limits()
    {
        var host = new HeadlessHost();
        var agent = NavTestLevels.Agent(NavTestLevels.Steps(), new Vector2(-8, 0));

        // The point is 1.5 above the ledge top at 3.5, within the limit of 2. The next one, (20,
        // 8), is about 10 from the island's near end and further from the rest, so nothing is
        // found.
        Assert.True(agent.TryGetClosestPoint(new Vector2(2, 5), 2, out var p));
        Assert.Equal(new Vector2(2, 3.5f), p.Position);
        Assert.False(agent.TryGetClosestPoint(new Vector2(20, 8), 2, out _));
        // Three cases: a point beside the segment drops straight onto it, one past the end is held
        // at that end, and a segment of zero length gives back its only point.
        Assert.Equal(new Vector2(1, 0), NavGeometry.ProjectOnSegment(new Vector2(1, 5), new Vector2(0, 0), new Vector2(2, 0)));
        Assert.Equal(new Vector2(2, 0), NavGeometry.ProjectOnSegment(new Vector2(9, 1), new Vector2(0, 0), new Vector2(2, 0)));
        Assert.Equal(new Vector2(3, 3), NavGeometry.ProjectOnSegment(new Vector2(1, 1), new Vector2(3, 3), new Vector2(3, 3)));
    }

    [Fact]
    public void Stuck_rescue_warps_after_the_timeout_and_waits_again_when_nothing_is_near()
    {
        var host = new HeadlessHost();
        var agent = NavTestLevels.Agent(NavTestLevels.Steps(), new Vector2(-3, 6));
        var rescue = agent.GameObject.AddComponent<NavStuckRescue>();
        rescue.Timeout = 1f;
        int rescued = 0;
        rescue.Rescued += _ => rescued++;

        // 0.9 s is short of the 1 s timeout and 1.1 s is past it. The warp ends half a unit above
        // the platform's top at 2.
        host.StepSeconds(0.9f);
        Assert.Equal(0, rescued);
        host.StepSeconds(0.2f);
        Assert.Equal(1, rescued);
        Assert.Equal(new Vector3(-3, 2.5f, 0), agent.Transform.Position);

        // Nothing is near (60, 60), so although 2.5 s spans the timeout twice, the count and the
        // position stay as they were.
        agent.Transform.Position = new Vector3(60, 60, 0);
        host.StepSeconds(2.5f);
        Assert.Equal(1, rescued);
        Assert.Equal(new Vector3(60, 60, 0), agent.Transform.Position);
    }

    [Fact]
    public void Random_walk_sends_an_idle_agent_somewhere_in_range()
    {
        var host = new HeadlessHost();
        var agent = NavTestLevels.Agent(NavTestLevels.Steps(), new Vector2(0, 0));
        var walk = agent.GameObject.AddComponent<NavRandomWalk>();
        walk.WaitTime = 0.5f;
        walk.Radius = 6;

        // 0.3 s is less than the wait of 0.5 s and 0.8 s is more. With no driver the agent cannot
        // arrive, so the chosen path is still there to inspect.
        host.StepSeconds(0.3f);
        Assert.True(agent.IsIdle);
        host.StepSeconds(0.5f);

        Assert.True(agent.IsFollowingPath);
        Assert.InRange(Vector2.Distance(agent.PathGoal!.Value, Vector2.Zero), 0, 6);
    }
}
