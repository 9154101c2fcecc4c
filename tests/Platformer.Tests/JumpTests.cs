/*
 * Drives the hero's jump ability through simulated key presses in a headless level and checks feet
 * height, grounded state and jump events. Standing prepares a settled hero on flat ground,
 * CountJumps counts the jump events raised while an action runs, and ApexAfterHolding turns a hold
 * length into a peak height. Key state has no effect until frames are stepped, so the tests set
 * keys, step, then assert. The default ground's top lies at height 0, so feet heights read
 * directly as height above it.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer.Tests;

public class JumpTests
{
    private static (KitArena Arena, Character Hero, CharacterJump Jump) Standing(JumpRestrictions restriction, int numberOfJumps)
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 0));
        var jump = hero.GetComponent<CharacterJump>()!;
        jump.JumpRestrictions = restriction;
        jump.NumberOfJumps = numberOfJumps;
        // A few frames let the components start and the controller find the ground, so that the
        // first press counts as a jump from the ground.
        arena.Step(5);
        return (arena, hero, jump);
    }

    /// <summary>
    /// The action has to step the arena itself, because jump events are raised while frames run.
    /// Jumps made before or after it are not counted.
    /// </summary>
    private static int CountJumps(KitArena arena, Action act)
    {
        int jumps = 0;
        Action<CharacterEvent> onJump = e => { if (e.EventType == CharacterEventTypes.Jump) jumps++; };
        EventBus.AddListener(onJump);
        try
        {
            act();
        }
        finally
        {
            // The bus is reached statically, so the listener is removed even when the action
            // throws; otherwise it would go on receiving events. Removal needs the same delegate
            // instance that was added.
            EventBus.RemoveListener(onJump);
        }
        return jumps;
    }

    /// <summary>
    /// The last two numbers are presses and expected jumps. With a limit of 2, three presses give a
    /// ground jump, an air jump and a refusal. CanJumpAnywhereAnyNumberOfTimes ignores the limit,
    /// so a limit of 1 still gives 3.
    /// </summary>
    [Theory]
    [InlineData(JumpRestrictions.CanJumpOnGround, 1, 3, 1)]
    [InlineData(JumpRestrictions.CanJumpOnGround, 2, 3, 2)]
    [InlineData(JumpRestrictions.CanJumpAnywhere, 2, 3, 2)]
    [InlineData(JumpRestrictions.CanJumpAnywhereAnyNumberOfTimes, 1, 3, 3)]
    [InlineData(JumpRestrictions.CantJump, 2, 3, 0)]
    public void PressesFromTheGroundGiveTheAllowedNumberOfJumps(JumpRestrictions restriction, int numberOfJumps, int presses, int expected)
    {
        var (arena, _, _) = Standing(restriction, numberOfJumps);
        int jumps = CountJumps(arena, () =>
        {
            for (int i = 0; i < presses; i++)
            {
                arena.Tap(Key.Space);
                // Tap already steps two frames, so presses start 8 frames apart, about 0.13
                // seconds. The hero is still airborne then, which makes the later presses air
                // jumps rather than new ground jumps.
                arena.Step(6);
            }
        });
        Assert.Equal(expected, jumps);
    }

    /// <summary>
    /// No jump is used up before the fall. Two frames after the ledge a ground-only hero may still
    /// jump, but after 30 frames, half a second, the press is refused, while CanJumpAnywhere still
    /// grants it.
    /// </summary>
    [Theory]
    [InlineData(JumpRestrictions.CanJumpOnGround, 2, 2, 1)]
    [InlineData(JumpRestrictions.CanJumpOnGround, 2, 30, 0)]
    [InlineData(JumpRestrictions.CanJumpAnywhere, 2, 30, 1)]
    public void AfterWalkingOffALedgeOnlyTheTimeWindowOrTheRestrictionAllowsAJump(JumpRestrictions restriction, int numberOfJumps, int framesAfterLeaving, int expected)
    {
        var arena = new KitArena(withGround: false);
        // The ledge spans x from -1 to 1 with its top at 0, and there is no ground below, so
        // walking right must end in a fall.
        arena.Platform("Ledge", new Vector2(0, -0.5f), new Vector2(2, 1));
        var hero = arena.Hero(new Vector2(0, 0));
        var jump = hero.GetComponent<CharacterJump>()!;
        jump.JumpRestrictions = restriction;
        jump.NumberOfJumps = numberOfJumps;
        arena.Step(5);
        arena.Input.SetKey(Key.D, true);
        Assert.True(arena.Host.StepUntil(() => !hero.Controller!.State.IsGrounded, 120));
        arena.Input.SetKey(Key.D, false);
        // The wait above already used the first airborne frame, hence the minus one: a value of 2
        // steps one more frame before the press.
        arena.Step(framesAfterLeaving - 1);
        int jumps = CountJumps(arena, () => arena.Tap(Key.Space));
        Assert.Equal(expected, jumps);
    }

    private static float ApexAfterHolding(int holdFrames)
    {
        var (arena, hero, _) = Standing(JumpRestrictions.CanJumpOnGround, 1);
        float apex = KitArena.Feet(hero);
        arena.Input.SetKey(Key.Space, true);
        for (int i = 0; i < 120; i++)
        {
            // The release comes before the step with this index, so exactly holdFrames frames see
            // the key down. A value of 1 gives a one-frame tap.
            if (i == holdFrames) arena.Input.SetKey(Key.Space, false);
            arena.Step();
            apex = MathF.Max(apex, KitArena.Feet(hero));
        }
        // Being back on the ground after 120 frames shows the whole arc was sampled, so the
        // maximum is a true peak.
        Assert.True(hero.Controller!.State.IsGrounded);
        return apex;
    }

    [Fact]
    public void JumpHeightGrowsWithHoldTimeUpToTheFullHeight()
    {
        float tap = ApexAfterHolding(1);
        float shortHold = ApexAfterHolding(8);
        float longHold = ApexAfterHolding(14);
        float full = ApexAfterHolding(60);
        Assert.True(tap > 0.3f, $"a tap still hops ({tap})");
        Assert.True(tap < shortHold && shortHold < longHold && longHold < full, $"{tap} {shortHold} {longHold} {full}");
        // A float as third argument is a tolerance, here 0.15 units. An int in that place, as in
        // the landing checks, means decimal places.
        Assert.Equal(3f, full, 0.15f);
    }

    [Fact]
    public void ARebounderCannotBeCutShortByTheReleasedButton()
    {
        var (arena, hero, jump) = Standing(JumpRestrictions.CanJumpOnGround, 1);
        arena.Hold(Key.Space, 1);
        // Hold has already released the key and stepped one more frame, so the hero is rising with
        // the button up. Clearing the released flag and forbidding the stop now lets the climb
        // reach the full 3 units instead of ending as a tap would.
        jump.ResetJumpButtonReleased();
        jump.CanJumpStop = false;
        float apex = 0;
        for (int i = 0; i < 120; i++)
        {
            arena.Step();
            apex = MathF.Max(apex, KitArena.Feet(hero));
        }
        Assert.Equal(3f, apex, 0.15f);
    }

    [Fact]
    public void JumpingThroughAOneWayPlatformFromBelowLandsOnTop()
    {
        var arena = new KitArena();
        // Centre 1.9 plus half of 0.2 puts the top at 2, below the 3-unit full jump, so the hero
        // can pass through and come down on it.
        arena.OneWayPlatform("Ledge", new Vector2(0, 1.9f), new Vector2(4, 0.2f));
        var hero = arena.Hero(new Vector2(0, 0));
        arena.Step(5);
        arena.Hold(Key.Space, 30);
        arena.StepSeconds(1.5f);
        Assert.True(hero.Controller!.State.IsGrounded);
        Assert.Equal(2f, KitArena.Feet(hero), 2);
        Assert.True(hero.Controller.IsOnOneWayPlatform);
    }

    [Fact]
    public void DownAndJumpDropsThroughAOneWayPlatformWithCollisionsOffForTheWindow()
    {
        var arena = new KitArena();
        arena.OneWayPlatform("Ledge", new Vector2(0, 2.9f), new Vector2(4, 0.2f));
        var hero = arena.Hero(new Vector2(0, 3.5f));
        var jump = hero.GetComponent<CharacterJump>()!;
        jump.OneWayPlatformCollisionOffDuration = 0.3f;
        // The hero starts half a unit above the platform, whose top is at 3, and needs this time
        // to land before the drop is tried.
        arena.StepSeconds(1f);
        Assert.Equal(3f, KitArena.Feet(hero), 2);

        int jumps = CountJumps(arena, () =>
        {
            // Down must already be held in the frame that sees the jump press, or the press would
            // be an ordinary jump.
            arena.Input.SetKey(Key.S, true);
            arena.Tap(Key.Space);
        });
        Assert.Equal(0, jumps);
        Assert.False(hero.Controller!.OneWayCollisionsAreOn);
        Assert.True(KitArena.Feet(hero) < 3f - 0.09f);
        arena.Input.SetKey(Key.S, false);
        // 0.4 seconds outlasts the 0.3-second window, so collisions are back on while the solid
        // ground below still ends the fall.
        arena.StepSeconds(0.4f);
        Assert.True(hero.Controller.OneWayCollisionsAreOn);
        arena.StepSeconds(1f);
        Assert.True(hero.Controller.State.IsGrounded);
        Assert.Equal(0f, KitArena.Feet(hero), 2);
    }

    [Fact]
    public void DownAndJumpOnSolidGroundStillJumpsButNeverFallsThrough()
    {
        var (arena, hero, _) = Standing(JumpRestrictions.CanJumpOnGround, 1);
        arena.Input.SetKey(Key.S, true);
        arena.Tap(Key.Space);
        arena.Input.SetKey(Key.S, false);
        // Two seconds leave time for any hop to finish, so feet at 0 show that the ground held.
        arena.StepSeconds(2f);
        Assert.True(hero.Controller!.State.IsGrounded);
        Assert.Equal(0f, KitArena.Feet(hero), 2);
        Assert.True(hero.Controller.OneWayCollisionsAreOn);
    }

    [Fact]
    public void FrozenCharactersNeitherRunNorJumpUntilUnfrozen()
    {
        var (arena, hero, _) = Standing(JumpRestrictions.CanJumpOnGround, 1);
        hero.Freeze();
        // This key stays down through the freeze and beyond it, so after unfreezing the hero runs
        // without a new press. The jump key is released while still frozen.
        arena.Input.SetKey(Key.D, true);
        arena.Tap(Key.Space);
        arena.Step(10);
        Assert.Equal(0f, hero.Transform.Position.X, 3);
        Assert.Equal(0f, KitArena.Feet(hero), 2);
        hero.UnFreeze();
        Assert.Equal(CharacterStates.CharacterConditions.Normal, hero.ConditionState.CurrentState);
        arena.Step(30);
        Assert.True(hero.Transform.Position.X > 1f);
        arena.Input.SetKey(Key.D, false);
    }
}
