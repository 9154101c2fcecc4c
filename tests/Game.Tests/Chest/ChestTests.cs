/*
 * Checks the chest mode offline: the chest's drop and break, the trophy's timing, the hold that
 * scores a grail point, and steals. Each test gets a fresh MatchArena with a ChestArena built into
 * its runtime, spawns characters through Spawn and advances time by stepping. Most of a round can
 * be driven by helpers that set the stomp flag and report the contact directly, while two tests
 * press the stomp button instead. The times used sit just before and after the rule they check, so
 * a change to a duration in the mode needs matching changes here.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Platformer;
using static Nettlerun.Game.Tests.Chest.ChestArena;

namespace Nettlerun.Game.Tests.Chest;

public sealed class ChestTests : IDisposable
{
    private readonly MatchArena arena = new();
    private readonly ChestArena chest;

    /// <summary>
    /// Field initialisers run before the constructor body, so the arena and its runtime exist by
    /// now.
    /// </summary>
    public ChestTests() => chest = new ChestArena(arena.Runtime);

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Puts a character at the given feet position and adds it to the level manager's player list
    /// by hand, since no match flow does it here.
    /// </summary>
    private CharacterRemake Spawn(Vector2 feet, string id)
    {
        arena.Runtime.MakeCurrent();
        var c = (CharacterRemake)Objects.Instantiate(CharacterPath, new Vector3(feet, 0))!.GetComponent<CharacterRemake>()!;
        c.PlayerID = id;
        arena.LevelManager.Players.Add(c);
        return c;
    }

    private static bool Paralysed(Character c) => c.GetComponent<CharacterStatusEffect>()!.CompareStatus(StatusEffect.Paralyze);

    private static ActionCounter Counter(Character c) => c.GetComponent<CharacterActionCounter>()!.GetActionCounter();

    /// <summary>The spawner drops the chest and it lands on the ground.</summary>
    private void DropChest()
    {
        // Allows the spawner to place a chest; the wait then covers both the delay before it shows
        // and the fall.
        chest.Spawner.canSpawn = true;
        Assert.True(arena.Host.StepUntil(() => chest.Chest.IsLanded, 600), "the chest lands");
        Assert.True(MathF.Abs(chest.Chest.Transform.Position.X) > 3, "at a drop position");
    }

    /// <summary>A character whose stomp just landed touches the chest.</summary>
    private void Break(CharacterRemake breaker)
    {
        // The flag is set by hand, so the contact counts as a landed stomp wherever the breaker
        // stands.
        StompOf(breaker).playerHasStomp = true;
        chest.Chest.OnChestContact(breaker.GetComponent<BoxCollider2D>()!);
    }

    /// <summary>
    /// Leaves a trophy that can be picked up, 5.05 seconds after the break: past the 5 seconds at
    /// which pickup opens and short of the 6 at which an untaken trophy hides. The breaker must
    /// stand away from the drop points, or it could take the trophy before the caller looks at it.
    /// </summary>
    private TrophyController BreakAndWaitForPickup(CharacterRemake breaker)
    {
        DropChest();
        Break(breaker);
        arena.Step();
        var trophy = Assert.Single(Trophies());
        arena.StepSeconds(5.05f);
        Assert.True(trophy.CanPickup, $"taken {trophy.IsTaken} at {trophy.Transform.Position} breaker {breaker.Transform.Position} has {StompOf(breaker).HasTrophy}");
        return trophy;
    }

    [Fact]
    public void A_landed_chest_breaks_under_a_stomp_and_lets_one_trophy_out()
    {
        var breaker = Spawn(new Vector2(0, 0), "Player1");
        chest.Spawner.canSpawn = true;
        // The chest is reserved at once but stays hidden for about 3 seconds: at 2.9 it exists and
        // is inactive, at 3.1 it is active.
        arena.StepSeconds(2.9f);
        Assert.True(chest.Spawner.ChestExist);
        Assert.False(chest.Spawner.chestObject!.ActiveSelf);
        arena.StepSeconds(0.2f);
        Assert.True(chest.Spawner.chestObject!.ActiveSelf);

        // Still falling: no break.
        Break(breaker);
        Assert.False(chest.Chest.IsHit);
        Assert.True(arena.Host.StepUntil(() => chest.Chest.IsLanded, 600));
        Assert.True(chest.Chest.Transform.Position.Y < 0.1f, "it falls to the ground");

        // A stomp not yet landed does not count.
        chest.Chest.OnChestContact(breaker.GetComponent<BoxCollider2D>()!);
        Assert.False(chest.Chest.IsHit);

        // The second contact meets a chest that is already broken, so there is still one trophy
        // and one destroyed chest on the counter.
        Break(breaker);
        Break(breaker);
        arena.Step();
        Assert.Single(Trophies());
        Assert.Equal(1, Counter(breaker).destroyChest);
        Assert.False(chest.Spawner.ChestExist);
        Assert.False(chest.Spawner.chestObject!.ActiveSelf);
        // The hit flag is cleared once the chest is taken away, which leaves the same object ready
        // for its next drop.
        Assert.False(chest.Chest.IsHit);
    }

    [Fact]
    public void A_stomp_from_above_breaks_the_chest_and_rebounds()
    {
        DropChest();
        var x = chest.Chest.Transform.Position.X;
        // Starts straight above the chest and uses the real stomp input, so this covers the path
        // that Break skips.
        var breaker = Spawn(new Vector2(x, 4f), "Player1");
        arena.Step(2);
        breaker.GetComponent<VTInputManager>()!.StompButtonDown();
        Assert.True(arena.Host.StepUntil(() => Trophies().Count == 1, 120), "the chest breaks");
        Assert.True(breaker.Controller!.Speed.Y > 0f, "the stomper rebounds");
        Assert.False(Paralysed(breaker));
    }

    [Fact]
    public void The_chest_does_not_break_while_someone_holds_the_trophy()
    {
        var holder = Spawn(new Vector2(-8, 0), "Player1");
        var breaker = Spawn(new Vector2(0, 0), "Player2");
        arena.Step(2);
        // Hands over the trophy without breaking a chest, so no trophy object is in the scene and
        // the Empty check below sees only what the break makes.
        StompOf(holder).InvokeStartChestRPC();
        DropChest();
        Break(breaker);
        arena.Step();
        Assert.Empty(Trophies());
        Assert.False(chest.Chest.IsHit);
    }

    [Fact]
    public void Offline_the_chest_never_drops_twice_in_a_row_where_it_was_broken()
    {
        var breaker = Spawn(new Vector2(0, 0), "Player1");
        // Null differs from any position, so the first drop passes; after that, two drop points
        // mean that the position has to alternate.
        int? last = null;
        for (int i = 0; i < 6; i++)
        {
            DropChest();
            int at = chest.Spawner.CurrentChestPosition;
            Assert.NotEqual(last, at);
            last = at;
            Break(breaker);
            arena.Step(2);
            // Nobody takes the trophy here, and one left in the arena would keep the next break
            // from making another.
            foreach (var t in Trophies()) Objects.Destroy(t.GameObject);
            arena.Step();
            // The next chest normally follows a scored hold; no one holds the trophy in this loop,
            // so the spawn is asked for directly.
            chest.Spawner.SpawnChest();
        }
    }

    /// <summary>
    /// What a test can observe of an untaken trophy; public because a public theory method takes it
    /// as a parameter.
    /// </summary>
    public enum TrophyState { NotYet, Pickable, Fading, Gone }

    [Theory]
    [InlineData(4.9f, TrophyState.NotYet)]
    [InlineData(5.1f, TrophyState.Pickable)]
    [InlineData(5.9f, TrophyState.Pickable)]
    [InlineData(6.1f, TrophyState.Fading)]
    [InlineData(12.9f, TrophyState.Fading)]
    [InlineData(13.1f, TrophyState.Gone)]
    public void An_untaken_trophy_is_pickable_from_5_s_hidden_at_6_s_and_gone_at_13_s(float seconds, TrophyState expected)
    {
        arena.Runtime.MakeCurrent();
        var trophy = Objects.Instantiate(ChestProps.TrophyPath, new Vector3(10, 0, 0))!.GetComponent<TrophyController>()!;
        arena.StepSeconds(seconds);
        // The order matters: a trophy that is gone must be ruled out before its child is read, and
        // a hidden child decides Fading before pickup is considered. At 5.9 seconds the child
        // still shows and pickup is open, giving Pickable; at 6.1 the child is hidden, giving
        // Fading.
        var state = trophy.IsDestroyed || Trophies().Count == 0 ? TrophyState.Gone
            : !trophy.Transform.GetChild(0).GameObject.ActiveSelf ? TrophyState.Fading
            : trophy.CanPickup && trophy.GetComponent<Collider2D>()!.Enabled ? TrophyState.Pickable
            : TrophyState.NotYet;
        Assert.Equal(expected, state);
    }

    [Fact]
    public void A_held_trophy_scores_a_grail_point_after_15_s_and_a_new_chest_drops()
    {
        var breaker = Spawn(new Vector2(0, 0), "Player1");
        var trophy = BreakAndWaitForPickup(breaker);
        // Moves the breaker onto the trophy; the next two steps let the overlap be noticed, and
        // the 15-second hold starts there.
        breaker.Transform.Position = new Vector3(trophy.Transform.Position.X, 0, 0);
        arena.Step(2);
        Assert.True(StompOf(breaker).HasTrophy, "walking onto it, the breaker picks it up");
        Assert.True(StompOf(breaker).trophyIcon!.ActiveSelf);
        arena.StepSeconds(1.1f);
        Assert.Empty(Trophies());
        Assert.False(chest.Spawner.ChestExist);

        // With the 1.1 seconds above, the hold is at about 14.6 seconds and has not scored; the
        // further 0.5 takes it past 15.
        arena.StepSeconds(13.5f);
        Assert.True(StompOf(breaker).HasTrophy);
        Assert.Equal(0, Counter(breaker).grailPoint);
        arena.StepSeconds(0.5f);
        Assert.False(StompOf(breaker).HasTrophy);
        Assert.False(StompOf(breaker).trophyIcon!.ActiveSelf);
        Assert.Equal(1, Counter(breaker).grailPoint);
        Assert.True(chest.Spawner.ChestExist, "a new chest is on its way");
    }

    [Fact]
    public void The_last_grail_point_drops_no_new_chest()
    {
        // With a limit of one, the first point is also the last, so the drop that normally follows
        // a score must not come.
        chest.Mode.MaxGrailPoint = 1;
        var holder = Spawn(new Vector2(-8, 0), "Player1");
        arena.Step(2);
        StompOf(holder).InvokeStartChestRPC();
        arena.StepSeconds(15.1f);
        Assert.Equal(1, Counter(holder).grailPoint);
        Assert.False(chest.Spawner.ChestExist);
    }

    [Fact]
    public void A_steal_at_10_s_gives_the_taker_a_fresh_15_s_and_paralyses_the_holder()
    {
        var holder = Spawn(new Vector2(0, 0), "Player1");
        var thief = Spawn(new Vector2(3, 0), "Player2");
        arena.Step(2);
        StompOf(holder).InvokeStartChestRPC();
        // The holder is 10 seconds into the hold, so a timer that carried over would leave the
        // thief 5 seconds instead of 15.
        arena.StepSeconds(10f);
        StompOf(thief).PerformSpecialStomp(holder.GetComponent<BoxCollider2D>()!);
        arena.Step();

        Assert.False(StompOf(holder).HasTrophy);
        Assert.True(StompOf(thief).HasTrophy);
        Assert.Equal(15, StompOf(thief).CurrentDuration);
        Assert.True(Paralysed(holder));
        Assert.Equal((1, 1), (Counter(thief).stomp, Counter(thief).stealGrail));
        Assert.Equal(1, Counter(holder).stomped);

        // Now 16 seconds after the first pickup, when the holder would have scored if the steal
        // had not stopped that hold.
        arena.StepSeconds(6f);
        Assert.Equal(0, Counter(holder).grailPoint);
        Assert.Equal(0, Counter(thief).grailPoint);
        // 15.2 seconds after the steal, just past the thief's own full hold.
        arena.StepSeconds(9.2f);
        Assert.Equal(1, Counter(thief).grailPoint);
        Assert.Equal(0, Counter(holder).grailPoint);
    }

    [Fact]
    public void A_stomp_on_a_player_without_the_trophy_changes_nothing()
    {
        var victim = Spawn(new Vector2(0, 0), "Player1");
        var stomper = Spawn(new Vector2(0, 3.5f), "Player2");
        arena.Step(2);
        stomper.GetComponent<VTInputManager>()!.StompButtonDown();
        // Long enough for the stomper to come down from 3.5 above the victim.
        arena.Step(40);
        Assert.False(Paralysed(victim));
        Assert.Equal(30, victim.CharacterHealth!.CurrentHealth);
        Assert.Equal((0, 0), (Counter(stomper).stomp, Counter(victim).stomped));
        Assert.False(StompOf(stomper).HasTrophy);
    }

    [Fact]
    public void Two_players_on_the_trophy_at_once_make_one_holder()
    {
        DropChest();
        var x = chest.Chest.Transform.Position.X;
        var a = Spawn(new Vector2(x - 0.1f, 0), "Player1");
        var b = Spawn(new Vector2(x + 0.1f, 0), "Player2");
        Break(a);
        // Just after pickup opens at 5 seconds, with both characters within 0.1 of the trophy. It
        // has been taken but has not left the arena yet, which the extra InstantiateTrophy call
        // below relies on.
        arena.StepSeconds(5.2f);
        Assert.True(StompOf(a).HasTrophy ^ StompOf(b).HasTrophy);
        // A second trophy is not made while the first one is still in the arena.
        chest.Chest.InstantiateTrophy();
        Assert.Single(Trophies());
    }

    [Fact]
    public void The_next_break_brings_the_same_trophy_back_fresh_and_a_warmed_up_round_allocates_nothing()
    {
        var breaker = Spawn(new Vector2(0, 0), "Player1");
        arena.Step(2);
        // Set once: the second round's chest is dropped by the point scored at the end of the
        // first.
        chest.Spawner.canSpawn = true;
        // The first round warms everything up, so its allocation count is thrown away.
        var first = PlayRound(breaker, out _);
        Assert.Equal(1, Counter(breaker).grailPoint);

        var again = PlayRound(breaker, out long allocated);
        Assert.Same(first, again);
        Assert.Equal(2, Counter(breaker).grailPoint);
        Assert.Equal(2, Counter(breaker).destroyChest);
        Assert.Equal(0, allocated);
    }

    // A whole round: the chest drops and lands, breaks, its trophy is taken once pickable, and the full hold scores
    // (which drops the next chest). Only the round's own frames and calls are counted.
    private TrophyController PlayRound(CharacterRemake breaker, out long allocated)
    {
        // Results go into locals and are asserted only after the counter is read, because the
        // asserts and the trophy search allocate memory themselves. The 4 seconds cover the
        // 3-second delay and the fall.
        long before = GC.GetAllocatedBytesForCurrentThread();
        arena.StepSeconds(4f);
        bool landed = chest.Chest.IsLanded;
        StompOf(breaker).playerHasStomp = true;
        chest.Chest.OnChestContact(breaker.GetComponent<BoxCollider2D>()!);
        arena.Step();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(landed, "the chest lands");
        var trophy = Assert.Single(Trophies());
        // A reused trophy must come back in its starting state, neither open for pickup nor marked
        // as taken.
        Assert.False(trophy.CanPickup || trophy.IsTaken);
        Assert.True(trophy.Transform.GetChild(0).GameObject.ActiveSelf, "the trophy shows");

        // Starts a second measured stretch, added to the first below, so the checks in between are
        // left out.
        before = GC.GetAllocatedBytesForCurrentThread();
        arena.StepSeconds(5.1f);
        bool pickable = trophy.CanPickup;
        breaker.Transform.Position = new Vector3(trophy.Transform.Position.X, 0, 0);
        arena.StepSeconds(2f);
        bool held = StompOf(breaker).HasTrophy;
        // Together with the 2 seconds above this makes 16 since the breaker reached the trophy,
        // enough for the 15-second hold to end and score.
        arena.StepSeconds(14f);
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(pickable);
        Assert.True(held, "the breaker takes the trophy");
        Assert.False(StompOf(breaker).HasTrophy, "the hold is over");
        Assert.Empty(Trophies());
        return trophy;
    }
}
