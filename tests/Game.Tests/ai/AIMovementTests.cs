/*
 * Drives a bot along navigation paths in a real scene and checks falling, giving up a blocked link
 * and rescue from a place off the graph. The constructor loads the scene, turns its first player
 * character into a bot, builds a navigation world from that character's measures and hangs the
 * agent, the rescue and the mover on a child object. The tests ask the agent for a path or
 * displace the bot, then step the host at 60 frames a second and read positions and link state.
 */
using System.Numerics;
using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;
using Nettlerun.Game.Ai;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Ai;

/// <summary>The game's bot mover on the kit's test arena: ground, a low and a high platform, a one-way ledge, a pad.</summary>
public sealed class AIMovementTests
{
    private readonly HeadlessHost host = new();
    private readonly Character bot;
    private readonly NavAgent agent;
    private readonly AIMovement mover;
    private readonly NavigationWorld world;

    public AIMovementTests()
    {
        host.Runtime.MakeCurrent();
        InputBindings.LoadDefaults();
        KitTestScene.Register(host.Runtime.Scenes.Catalogue);
        host.Runtime.Scenes.LoadScene(KitTestScene.SceneName);
        host.Step(10);
        bot = Objects.Find("Character Player1")!.GetComponent<Character>()!;
        bot.CharacterType = Character.CharacterTypes.AI;
        world = new GameObject("Navigation").AddComponent<NavigationWorld>();
        world.Settings = KitNavSettings.From(bot);
        var nav = new GameObject("navAgent");
        nav.Transform.SetParent(bot.Transform, false);
        // Half a unit below the bot's centre, the same height that Feet reports.
        nav.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        agent = nav.AddComponent<NavAgent>();
        nav.AddComponent<NavStuckRescue>();
        mover = nav.AddComponent<AIMovement>();
        host.Step();
    }

    private float Feet => bot.Transform.Position.Y - 0.5f;

    [Fact]
    public void A_fall_to_the_ground_walks_off_the_edge_without_jumping()
    {
        // Gets the bot onto the platform at height 2 first, so that the path measured below starts
        // with a drop.
        Assert.True(agent.UpdatePath(new Vector2(-3, 2)));
        Assert.True(host.StepUntil(() => agent.IsIdle && bot.Controller!.State.IsGrounded, 600));
        Assert.Equal(2f, Feet, 1);

        float highest = Feet;
        var types = new List<NavLinkType>();
        agent.LinkTraversalStarted += a => types.Add(a.CurrentLinkType!.Value);
        Assert.True(agent.UpdatePath(new Vector2(-6, 0)));
        // Stepped by hand, because the highest point has to be sampled on each frame. Starting at
        // 2, the feet may rise less than 0.2, which leaves no room for a jump.
        for (int i = 0; i < 600 && !(agent.IsIdle && bot.Controller!.State.IsGrounded); i++)
        {
            host.Step();
            highest = MathF.Max(highest, Feet);
        }
        Assert.Equal(0f, Feet, 1);
        Assert.Contains(NavLinkType.Fall, types);
        Assert.True(highest < 2.2f, $"rose to {highest}");
    }

    [Fact]
    public void A_link_that_cannot_end_is_given_up_after_two_seconds_of_unfrozen_time()
    {
        // A launcher link with jumping forbidden: nothing happens on it until the timeout.
        world.LinkDefinitions.Add(new NavLinkDefinition(NavLinkType.Cannon, new Vector2(-5, 0), new Vector2(-7, 5)) { Cost = 0 });
        // The link was added to the definitions after the world was set up, so the graph is built
        // again to include it. Its cost of 0 makes it the cheap way to the goal.
        world.Build();
        bot.GetComponent<CharacterJump>()!.JumpRestrictions = JumpRestrictions.CantJump;
        host.Step();
        Assert.True(agent.UpdatePath(new Vector2(-7, 5)));
        Assert.True(host.StepUntil(() => agent.IsOnLink, 120), "the bot starts the link");

        bot.ConditionState.ChangeState(CharacterStates.CharacterConditions.Frozen);
        // 180 frames are 3 seconds, longer than the limit, and the link is still held. A single
        // normal frame then ends it, so time spent frozen counts and just the giving up waits for
        // the thaw.
        host.Step(180);
        Assert.True(agent.IsOnLink, "frozen, the link waits");
        bot.ConditionState.ChangeState(CharacterStates.CharacterConditions.Normal);
        host.Step();
        Assert.False(agent.IsOnLink, "the first step after the freeze gives the link up");
    }

    [Fact]
    public void A_bot_off_the_graph_for_four_seconds_lands_on_the_nearest_point_with_its_controls_back()
    {
        var movement = bot.GetComponent<CharacterHorizontalMovement>()!;
        var jump = bot.GetComponent<CharacterJump>()!;
        // With the controller off the bot hangs at height 9 instead of falling back onto the
        // graph.
        bot.Controller!.Enabled = false;
        bot.Transform.Position = new Vector3(6, 9, 0);
        movement.MovementForbidden = true;
        jump.JumpRestrictions = JumpRestrictions.CantJump;
        // 234 frames, just short of four seconds; the 12 that follow bring the total to 246, or
        // 4.1 seconds.
        host.Step((int)(3.9f * 60));
        Assert.Equal(9f, bot.Transform.Position.Y, 2);

        host.Step(12);
        Assert.True(agent.TryGetClosestPoint(new Vector2(6, 9), 10, out var point));
        // The graph point is at foot height, so the bot's centre belongs 0.5 above it.
        Assert.Equal(new Vector3(point.Position.X, point.Position.Y + 0.5f, 0), bot.Transform.Position);
        Assert.False(movement.MovementForbidden);
        Assert.Equal(JumpRestrictions.CanJumpOnGround, jump.JumpRestrictions);
    }
}
