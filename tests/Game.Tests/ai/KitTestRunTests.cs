/*
 * Lets a NavAgent steer a kit character through the kit's test scene and checks where it ends up
 * and which links it used. Run loads the scene, turns the first player's character into an AI one,
 * adds a navigation world and hangs the agent and its driver under the character. It logs link
 * names and goal arrivals in Events as they happen, and that list keeps growing over several
 * drives. Tests call DriveTo with a point on a surface and then compare Feet, X and Events.
 */
using System.Numerics;
using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;
using Nettlerun.Game.Ai;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Ai;

public class KitTestRunTests
{
    private sealed class Run
    {
        public HeadlessHost Host { get; } = new();
        public Character Bot { get; }
        public NavAgent Agent { get; }
        public NavigationWorld World { get; }
        public List<string> Events { get; } = new();

        public Run(params NavLinkDefinition[] links)
        {
            InputBindings.LoadDefaults();
            KitTestScene.Register(Host.Runtime.Scenes.Catalogue);
            Host.Runtime.Scenes.LoadScene(KitTestScene.SceneName);
            Host.Step(10);
            Bot = Objects.Find("Character Player1")!.GetComponent<Character>()!;
            Bot.CharacterType = Character.CharacterTypes.AI;

            World = new GameObject("Navigation").AddComponent<NavigationWorld>();
            // Settings, overlay and extra links are all set before the Host.Step that ends the
            // constructor, the first frame in which the new world runs.
            World.Settings = KitNavSettings.From(Bot);
            World.ShowDebugOverlay = true;
            World.LinkDefinitions.AddRange(links);

            var nav = new GameObject("Nav Agent");
            nav.Transform.SetParent(Bot.Transform, false);
            // The same half unit as in Feet, which puts the agent at the character's soles, on the
            // surfaces its goals lie on.
            nav.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            Agent = nav.AddComponent<NavAgent>();
            nav.AddComponent<NavStuckRescue>();
            nav.AddComponent<KitAgentDriver>();
            Agent.LinkTraversalStarted += a => Events.Add(a.CurrentLinkTypeName!);
            Agent.GoalReached += _ => Events.Add("goal reached");
            Host.Step();
        }

        public float Feet => Bot.Transform.Position.Y - 0.5f;

        /// <summary>
        /// Fails at once if no path is found, and returns false if maxFrames run out. Being
        /// grounded is required besides being idle, so that Feet is read on a surface and not in
        /// mid-air.
        /// </summary>
        public bool DriveTo(Vector2 goal, int maxFrames = 600)
        {
            Assert.True(Agent.UpdatePath(goal));
            return Host.StepUntil(() => Agent.IsIdle && Bot.Controller!.State.IsGrounded, maxFrames);
        }
    }

    [Fact]
    public void An_agent_drives_a_kit_character_from_the_ground_onto_the_low_platform()
    {
        var run = new Run();
        Assert.Equal(0f, run.Feet, 2);

        Assert.True(run.DriveTo(new Vector2(-3, 2)));

        Assert.Equal(2f, run.Feet, 2);
        Assert.InRange(run.Bot.Transform.Position.X, -3.1f, -2.9f);
        Assert.Equal(new[] { "jump", "goal reached" }, run.Events);
        Assert.True(run.Agent.IsOnGoalSegment);
    }

    [Fact]
    public void From_the_low_platform_over_the_gap_to_the_one_way_ledge_and_down_again()
    {
        var run = new Run();
        Assert.True(run.DriveTo(new Vector2(-3, 2)));

        Assert.True(run.DriveTo(new Vector2(3, 3.5f)));
        Assert.Equal(3.5f, run.Feet, 2);
        Assert.InRange(run.Bot.Transform.Position.X, 2.9f, 3.1f);

        Assert.True(run.DriveTo(new Vector2(2, 0)));
        Assert.Equal(0f, run.Feet, 2);
        Assert.Equal(new[] { "jump", "goal reached", "jump", "goal reached", "jumpdown", "goal reached" }, run.Events);
    }

    [Fact]
    public void A_teleport_link_moves_the_bot_and_goes_straight_on()
    {
        var run = new Run(new NavLinkDefinition(NavLinkType.Teleport, new Vector2(-5.5f, 0), new Vector2(-7, 5)) { Cost = 0f });
        int linkFrame = -1;
        int frame = 0;
        // The lambda captures the variable itself, so it stores the loop index of the step in
        // which the link began. If that is step 40 and the goal comes in step 44, the loop leaves
        // frame at 45 and the difference is 5, within the limit of 10.
        run.Agent.LinkTraversalStarted += _ => linkFrame = frame;
        Assert.True(run.Agent.UpdatePath(new Vector2(-7, 5)));
        for (; frame < 600 && !run.Events.Contains("goal reached"); frame++) run.Host.Step();

        Assert.Equal(new[] { "teleport", "goal reached" }, run.Events);
        Assert.InRange(frame - linkFrame, 0, 10);
        Assert.Equal(5f, run.Feet, 1);
    }

    [Fact]
    public void The_debug_overlay_draws_the_graph_into_the_world_list()
    {
        var run = new Run();
        var graph = run.World.Graph;
        int lines = 0;
        foreach (var c in run.Host.Runtime.Drawing.World.Commands)
            if (c.Kind == DrawKind.Line) lines++;

        // A lower bound, one line per segment and link, since a link may take several lines and
        // other drawing may add more.
        Assert.True(lines >= graph.Segments.Count + graph.Links.Count);
        Assert.Contains(graph.Links, l => l.Type == NavLinkType.Trampoline);
    }
}
