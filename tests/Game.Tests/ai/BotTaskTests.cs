/*
 * Ticks single AI tasks against a hand-built scene and checks three outputs: the returned status,
 * the task's shared variables and the entries in the bot's priority queue. The constructor builds
 * the bot, its AIScript on a child object and the flee corners; xUnit creates a new instance per
 * test case, so each has its own scene. Tests add characters with Character, hand out letters with
 * Give, run a task with Ask and read the outcome with Queue. The queue belongs to the brain and
 * outlives a single Ask, so a test that asks twice either replaces it or checks that the task
 * cleans it.
 */
using System.Numerics;
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;
using Nettlerun.Game.Ai;
using Nettlerun.Game.Ai.Tasks;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Ai;

/// <summary>The mode tasks' questions and pushes on a small scene: a bot, three other characters, four corners.</summary>
public sealed class BotTaskTests
{
    private readonly HeadlessHost host = new();
    private readonly GameObject bot;
    private readonly AIScript brain;
    private readonly Transform[] corners;

    public BotTaskTests()
    {
        host.Runtime.MakeCurrent();
        // Logging is muted only while the scene is built and stepped once; the switch is static,
        // so it has to be turned on again at the end.
        Log.Enabled = false;
        bot = Character("Bot", new Vector2(0, 0), "BOT");
        var agent = new GameObject("navAgent");
        agent.Transform.SetParent(bot.Transform, false);
        brain = agent.AddComponent<AIScript>();
        var spots = new GameObject("Flee Spots").AddComponent<FleeSpots>();
        // The order is a contract: the flee test indexes this array with an EnumFleeSpot cast to
        // int.
        corners = new[] { Point("TopLeftCorner", -10, 5), Point("TopRightCorner", 10, 5), Point("BottomLeftCorner", -10, -5), Point("BottomRightCorner", 10, -5) };
        spots.fleeTargetTransform = corners;
        host.Step();
        Log.Enabled = true;
    }

    private static Transform Point(string name, float x, float y)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0);
        return go.Transform;
    }

    /// <summary>
    /// The letters reach NameSystem only through the text of a child called "Name", which is in
    /// place before the component is added. The bot is built here too, so it carries the same
    /// "Player" tag as the others.
    /// </summary>
    private static GameObject Character(string name, Vector2 at, string letters)
    {
        var go = new GameObject(name) { Tag = "Player" };
        go.Transform.Position = new Vector3(at, 0);
        var label = new GameObject("Name");
        label.Transform.SetParent(go.Transform, false);
        label.AddComponent<TextRenderer>().Text = letters;
        go.AddComponent<NameSystem>();
        go.AddComponent<BombStomp>();
        go.AddComponent<ChestStomp>();
        return go;
    }

    /// <summary>
    /// Feeds one-character strings in order, so "NE" becomes two CompareLetter calls.
    /// </summary>
    private static void Give(GameObject character, string letters)
    {
        foreach (char c in letters) character.GetComponent<NameSystem>()!.CompareLetter(c.ToString());
    }

    /// <summary>
    /// Ticks the task exactly once as the root of a new tree on the brain's object. Both
    /// TickOnUpdate and Enabled are off, so a later host step cannot run the task a second time.
    /// Each call adds another component, and the earlier trees stay behind disabled.
    /// </summary>
    private TreeStatus Ask(TreeTask task)
    {
        var tree = brain.GameObject.AddComponent<BehaviourTree>();
        tree.TickOnUpdate = false;
        tree.Root = task;
        tree.Enabled = false;
        return tree.Tick();
    }

    /// <summary>
    /// Lists the entries in queue order; an entry without a target gives a null name.
    /// </summary>
    private List<(EnumPriority, string?)> Queue() => brain.queue.targets.Select(t => (t.Priority, t.TargetTransform?.GameObject.Name)).ToList();

    [Fact]
    public void The_steal_checks_push_the_leader_and_the_holder_of_a_missing_letter()
    {
        var near = Character("Near", new Vector2(2, 0), "NEAR");
        var far = Character("Far", new Vector2(9, 0), "FARAWAY");
        Give(bot, "B");
        Give(near, "NE");
        Give(far, "FAR");

        // Letters held are now one for the bot, two for Near and three for Far, so Far leads.
        var most = new CheckMostLetter();
        Assert.Equal(TreeStatus.Success, Ask(most));
        Assert.Equal(new[] { (EnumPriority.VeryHigh, (string?)"Far") }, Queue());
        Assert.Same(far.Transform, most.playerWithMostLetter.Value);

        // A new queue removes Far's VeryHigh entry, so the next comparison sees only what the
        // second check pushes.
        brain.queue = new PriorityQueue();
        var different = new CheckPlayerWithDifferentLetter();
        Assert.Equal(TreeStatus.Success, Ask(different));
        Assert.Equal(new[] { (EnumPriority.High, (string?)"Near") }, Queue());

        // The bot now holds B, O and T, three letters like Far. A tie is not a lead, so the check
        // fails, pushes nothing and leaves its variable null.
        Give(bot, "OT");
        brain.queue = new PriorityQueue();
        var none = new CheckMostLetter();
        Assert.Equal(TreeStatus.Failure, Ask(none));
        Assert.Empty(Queue());
        Assert.Null(none.playerWithMostLetter.Value);
    }

    [Fact]
    public void A_missing_letter_pickup_leaves_the_last_one_and_the_queue_alone()
    {
        var check = new IsCloseToLetter { range = 5 };
        // A bare transform one unit away, inside the range of 5 but with no letter component. The
        // check finds no pickup, yet must not clear the value it was given.
        var earlier = Point("Earlier Letter", 1, 0);
        check.closestLetter.Value = earlier;
        Assert.Equal(TreeStatus.Failure, Ask(check));
        Assert.Same(earlier, check.closestLetter.Value);
        Assert.Empty(Queue());
    }

    [Fact]
    public void A_nearby_player_is_the_last_candidate_only_while_holding_a_letter_the_bot_lacks()
    {
        var near = Character("Near", new Vector2(2, 0), "NEAR");
        Give(near, "N");
        var carrying = new IsPlayerCarryingLetter();
        carrying.closestObject.Value = near.Transform;
        Assert.Equal(TreeStatus.Success, Ask(carrying));
        Assert.Equal(new[] { (EnumPriority.VeryLow, (string?)"Near") }, Queue());

        // Once the bot holds as many letters, none of them new to it, the player is dropped and the bot wanders.
        Give(bot, "B");
        // Near is renamed before it gets its B, so that the name it compares against contains that
        // letter.
        near.GetComponent<NameSystem>()!.SetCompleteName("BB");
        Give(near, "B");
        var empty = new IsPlayerCarryingLetter();
        empty.closestObject.Value = near.Transform;
        Assert.Equal(TreeStatus.Failure, Ask(empty));
        Assert.Null(empty.closestObject.Value);
        // The choice of corner is left open, so only membership is checked.
        Assert.Contains(brain.target, corners);
    }

    [Fact]
    public void The_chest_checks_never_chase_the_bot_itself_and_drop_their_level_when_nothing_is_there()
    {
        var holder = Character("Holder", new Vector2(4, 0), "HOLD");
        holder.GetComponent<ChestStomp>()!.HasTrophy = true;
        var check = new CheckPlayerWithTrophy();
        Assert.Equal(TreeStatus.Success, Ask(check));
        Assert.Equal(new[] { (EnumPriority.VeryHigh, (string?)"Holder") }, Queue());

        // The bot's own hold (the tree's flag) wins over another holder: nobody to chase, the level dropped.
        var mine = new CheckPlayerWithTrophy();
        // The queue is deliberately not replaced here: Holder's VeryHigh entry from the first Ask
        // is still in it, so an empty queue proves that the failing check removed it.
        mine.isCarryingTrophy.Value = true;
        Assert.Equal(TreeStatus.Failure, Ask(mine));
        Assert.Empty(Queue());
        Assert.Null(mine._playerWithTrophy.Value);
        holder.GetComponent<ChestStomp>()!.HasTrophy = false;

        // Seeds one stale entry on each of two levels. Nobody holds the trophy now and the scene
        // has no chest, so both checks fail and between them have to clear High and Medium.
        brain.queue.Enqueue(holder.Transform, EnumPriority.High);
        brain.queue.Enqueue(holder.Transform, EnumPriority.Medium);
        var trophy = new IsCloseToTrophy();
        var chest = new IsCloseToChest();
        Assert.Equal(TreeStatus.Failure, Ask(trophy));
        Assert.Equal(TreeStatus.Failure, Ask(chest));
        Assert.Empty(Queue());
    }

    /// <summary>
    /// Both axes flip: a carrier at (-9, 4) is near the top left corner (-10, 5), so the bot is
    /// sent to the bottom right one at (10, -5).
    /// </summary>
    [Theory]
    [InlineData(-9f, 4f, EnumFleeSpot.BottomRightCorner)]
    [InlineData(9f, 4f, EnumFleeSpot.BottomLeftCorner)]
    [InlineData(-9f, -4f, EnumFleeSpot.TopRightCorner)]
    [InlineData(9f, -4f, EnumFleeSpot.TopLeftCorner)]
    public void A_bot_flees_to_the_corner_opposite_the_bomb_carrier(float x, float y, EnumFleeSpot expected)
    {
        var carrier = Character("Carrier", new Vector2(x, y), "BOMB");
        carrier.GetComponent<BombStomp>()!.HasBomb = true;
        var flee = new IsBomberCloseToFleeSpot();
        Assert.Equal(TreeStatus.Success, Ask(flee));
        Assert.Same(corners[(int)expected], flee.fleeTarget.Value);
    }

    [Fact]
    public void The_bomb_carrier_itself_does_not_flee_and_stops_chasing_once_it_has_passed_the_bomb()
    {
        bot.GetComponent<BombStomp>()!.HasBomb = true;
        var flee = new IsBomberCloseToFleeSpot();
        Assert.Equal(TreeStatus.Failure, Ask(flee));
        Assert.Null(flee.fleeTarget.Value);

        // With the bomb gone, the target left from the chase must be dropped, and the brain gets
        // one of the corners to head for instead.
        bot.GetComponent<BombStomp>()!.HasBomb = false;
        var carrying = new IsCarryingBomb();
        carrying.closestObject.Value = corners[0];
        Assert.Equal(TreeStatus.Failure, Ask(carrying));
        Assert.Null(carrying.closestObject.Value);
        Assert.Contains(brain.target, corners);
    }
}
