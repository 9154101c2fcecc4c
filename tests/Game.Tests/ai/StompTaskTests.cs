/*
 * Ticks the Stomp task by hand in a small physics scene where the bot stands on a one-way ledge
 * right beside its target. The tree does not tick on update, so each test decides when the task
 * runs between host steps. Two flags tell the story: timeToStomp once a contact has armed the
 * task, isCooldown once it has stomped. The first test lets physics make the contact, the second
 * calls the task's contact method with chosen colliders.
 */
using System.Numerics;
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;
using Nettlerun.Game.Ai;
using Nettlerun.Game.Ai.Tasks;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Ai;

/// <summary>A bot on a one-way ledge beside its target, with player 1's keyboard layout holding down.</summary>
public sealed class StompTaskTests
{
    private const float LedgeTop = 2f;
    private readonly HeadlessHost host = new();
    private readonly Character bot;
    private readonly Stomp stomp;
    private readonly BehaviourTree tree;

    public StompTaskTests()
    {
        host.Runtime.MakeCurrent();
        KitLayers.Define();
        InputBindings.LoadDefaults();
        Block("Ground", new Vector2(0, -0.5f), new Vector2(20, 1), KitLayers.Platforms);
        // The centre at 2 - 0.1 = 1.9 plus half the thickness puts the top face exactly at
        // LedgeTop.
        Block("Ledge", new Vector2(0, LedgeTop - 0.1f), new Vector2(6, 0.2f), KitLayers.OneWayPlatforms);
        // Target and bot are both 0.8 wide with centres 0.8 apart, so their sides meet at x = 0.4
        // and they touch from the start.
        var target = Block("Target", new Vector2(0.8f, LedgeTop + 0.5f), new Vector2(0.8f, 1f), KitLayers.Player);
        target.Tag = "Player";

        var go = new GameObject("Bot") { Layer = KitLayers.Player };
        go.Transform.Position = new Vector3(0, LedgeTop + 0.5f, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1f);
        var controller = go.AddComponent<PlatformerController>();
        controller.PlatformMask = LayerMask.FromLayer(KitLayers.Platforms);
        controller.OneWayPlatformMask = LayerMask.FromLayer(KitLayers.OneWayPlatforms);
        bot = go.AddComponent<Character>();
        bot.CharacterType = Character.CharacterTypes.AI;
        bot.PlayerID = "Player1";
        // Shares the bot's player id, so a key held in a test reaches this bot's abilities.
        go.AddComponent<InputManager>().PlayerID = "Player1";
        go.AddComponent<CharacterHorizontalMovement>();
        go.AddComponent<VTPlayerJump>();

        var agent = new GameObject("navAgent");
        agent.Transform.SetParent(go.Transform, false);
        agent.AddComponent<AIScript>();
        // The nested initialiser sets Value on the task's existing variable; it does not replace
        // the variable.
        stomp = new Stomp { currentTarget = { Value = target.Transform } };
        tree = agent.AddComponent<BehaviourTree>();
        tree.TickOnUpdate = false;
        tree.Root = stomp;
        // The bot has to settle on the ledge first, or there would be no ground to hop from.
        host.Step(20);
        Assert.True(controller.State.IsGrounded);
    }

    private static GameObject Block(string name, Vector2 center, Vector2 size, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(center, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    [Fact]
    public void Touching_the_target_hops_off_the_ledge_even_with_down_held_and_stomps_on_the_way_down()
    {
        // Down held: the jump ability reads it, and a plain jump start there would drop through the ledge.
        host.Runtime.Input.SetKey(Key.S, true);
        host.Step();
        Assert.Equal(TreeStatus.Running, tree.Tick());
        Assert.True(stomp.timeToStomp);

        float highest = bot.Transform.Position.Y;
        for (int i = 0; i < 90 && !stomp.isCooldown; i++)
        {
            host.Step();
            highest = MathF.Max(highest, bot.Transform.Position.Y);
            tree.Tick();
        }
        // The standing centre is at LedgeTop + 0.5 = 2.5, so passing 2.8 takes a real hop; a bot
        // that dropped through the ledge would not get there.
        Assert.True(highest > LedgeTop + 0.8f, $"rose only to {highest}");
        Assert.True(stomp.isCooldown, "the fall after the hop stomps");
    }

    [Fact]
    public void Only_the_current_target_arms_the_stomp_and_not_during_the_cooldown()
    {
        var far = Block("Far", new Vector2(-6, 0.5f), new Vector2(0.8f, 1f), KitLayers.Player).GetComponent<BoxCollider2D>()!;
        var other = Block("Other", new Vector2(6, 0.5f), new Vector2(0.8f, 1f), KitLayers.Player).GetComponent<BoxCollider2D>()!;
        stomp.currentTarget.Value = far.Transform;
        tree.Tick();
        stomp.stomp(other);
        Assert.False(stomp.timeToStomp);

        // The same collider is refused during the cooldown and accepted after it, so the cooldown
        // alone makes the difference.
        stomp.StompCooldown();
        stomp.stomp(far);
        Assert.False(stomp.timeToStomp);
        host.StepSeconds(1.1f);
        tree.Tick();
        Assert.False(stomp.isCooldown);
        stomp.stomp(far);
        Assert.True(stomp.timeToStomp);
    }
}
