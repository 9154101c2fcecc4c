/*
 * Drives a platformer character through a simulated arena and checks its movement abilities:
 * walking, dashing, gliding, crouching and climbing. A test places a hero in a KitArena, adds the
 * ability it needs, sets keys or calls the ability directly, and steps the arena by frames or
 * seconds. Results are read from the controller's speed, the movement state and the hero's
 * position. Most tests step a few frames first, so that the hero is set up and settled before any
 * input arrives.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer.Tests;

public class AbilityTests
{
    [Fact]
    public void ForbiddenMovementStopsRunningAndTheMultiplierScalesSpeed()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 0));
        var move = hero.GetComponent<CharacterHorizontalMovement>()!;
        arena.Step(3);
        arena.Input.SetKey(Key.D, true);
        // Half a second is enough to reach full walking speed, so the test compares the settled
        // value and not the acceleration.
        arena.StepSeconds(0.5f);
        Assert.Equal(move.WalkSpeed, hero.Controller!.Speed.X, 2);
        Assert.Equal(CharacterStates.MovementStates.Walking, hero.MovementState.CurrentState);

        move.MovementSpeedMultiplier = 1.5f;
        // D is still held, so the new multiplier has to take effect on a character already in
        // motion.
        arena.StepSeconds(0.5f);
        Assert.Equal(move.WalkSpeed * 1.5f, hero.Controller.Speed.X, 2);

        move.MovementForbidden = true;
        arena.StepSeconds(0.5f);
        Assert.Equal(0f, hero.Controller.Speed.X, 2);
        // Movement is forbidden while the key stays down, so both the speed and the state must
        // ignore the input.
        Assert.Equal(CharacterStates.MovementStates.Idle, hero.MovementState.CurrentState);
        arena.Input.SetKey(Key.D, false);
    }

    [Fact]
    public void RunningReachesFullSpeedQuicklyAndTurnsTheModel()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 0));
        var model = new GameObject("Model");
        model.Transform.SetParent(hero.Transform, false);
        hero.CharacterModel = model;
        arena.Step(3);
        arena.Input.SetKey(Key.A, true);
        arena.Step(8);
        // Running left gives a negative speed. After 8 frames it must be past -5.4, which is 90%
        // of 6.
        Assert.True(hero.Controller!.Speed.X < -0.9f * 6f, $"speed after 8 frames {hero.Controller.Speed.X}");
        Assert.False(hero.IsFacingRight);
        // The model is turned by mirroring its X scale, while the hero's facing flag changes
        // separately; both are checked.
        Assert.Equal(-1f, model.Transform.LocalScale.X);
        arena.Input.SetKey(Key.A, false);
        arena.Step(8);
        // Stopping must be as quick as starting: 8 frames after the release, less than a tenth of
        // the 6 is left.
        Assert.True(MathF.Abs(hero.Controller.Speed.X) < 0.6f);
    }

    [Fact]
    public void DashCoversItsDistanceWithoutGravityThenCoolsDown()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 0));
        var dash = hero.GameObject.AddComponent<CharacterDash>();
        arena.Step(3);
        arena.Tap(Key.E);
        // The tap itself may step the arena, so the dash is accepted either as still running or as
        // already having moved the hero.
        Assert.True(dash.IsDashing || hero.Transform.Position.X > 0.5f);
        arena.Step(10);
        Assert.False(dash.IsDashing);
        Assert.InRange(hero.Transform.Position.X, 3f, 3.8f);
        float x = hero.Transform.Position.X;
        arena.Tap(Key.E);
        arena.Step(10);
        // A second tap this soon falls within the cooldown, so the position may not change.
        Assert.Equal(x, hero.Transform.Position.X, 1);
    }

    [Fact]
    public void FreezingMidDashStopsTheCharacterUntilItIsUnfrozen()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 2));
        var dash = hero.GameObject.AddComponent<CharacterDash>();
        // A longer dash than the default test uses, started in the air, so the freeze catches it
        // under way and any gravity would show as a fall.
        dash.DashDistance = 5f;
        dash.DashForce = 10f;
        arena.Step(3);
        dash.StartDash();
        arena.Step(3);

        hero.Freeze();
        var frozenAt = hero.Transform.Position;
        arena.Step(10);
        Assert.False(dash.IsDashing);
        // Freezing has to end the dash and also hold gravity off; otherwise the hero would drift
        // sideways or drop during these ten frames.
        Assert.False(hero.Controller!.IsGravityActive);
        Assert.Equal(frozenAt.X, hero.Transform.Position.X, 3);
        Assert.Equal(frozenAt.Y, hero.Transform.Position.Y, 3);

        hero.UnFreeze();
        arena.Step(10);
        Assert.True(hero.Controller.IsGravityActive);
        // The hero was held in mid-air, so falling again shows that gravity really acts and isn't
        // just flagged as active.
        Assert.True(hero.Transform.Position.Y < frozenAt.Y);
    }

    [Fact]
    public void DisablingTheDashMidDashEndsItAndGivesGravityBack()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 3));
        var dash = hero.GameObject.AddComponent<CharacterDash>();
        arena.Step(3);
        dash.StartDash();
        arena.Step();
        Assert.True(dash.IsDashing);

        // Disabled in mid-dash, so the ability no longer gets to finish normally and has to clean
        // up as it is switched off.
        dash.Enabled = false;
        arena.Step(60);
        Assert.False(dash.IsDashing);
        Assert.True(hero.Controller!.IsGravityActive);
        Assert.NotEqual(CharacterStates.MovementStates.Dashing, hero.MovementState.CurrentState);
        // Started at height 3, the hero must have come down to the floor at 0, which it couldn't
        // do with gravity left off.
        Assert.Equal(0f, KitArena.Feet(hero), 1);
    }

    [Fact]
    public void GlidingCapsTheFallSpeedWhileTheButtonIsHeld()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 10));
        var glide = hero.GameObject.AddComponent<CharacterGlide>();
        // Lets the hero fall for 20 frames first, so that it has a fall speed for the glide to
        // limit.
        arena.Step(20);
        arena.Input.SetKey(Key.Space, true);
        arena.Step(20);
        Assert.True(glide.IsGliding);
        // Falling is negative on Y, so the cap shows up as minus GlideMaxFallSpeed.
        Assert.Equal(-glide.GlideMaxFallSpeed, hero.Controller!.Speed.Y, 1);
        arena.Input.SetKey(Key.Space, false);
        arena.Step(10);
        Assert.False(glide.IsGliding);
        // Once the button is released the fall speeds up past the cap again, so the limit doesn't
        // outlast the glide.
        Assert.True(hero.Controller.Speed.Y < -glide.GlideMaxFallSpeed);
    }

    [Fact]
    public void ACrouchedCharacterInATunnelStaysDownAndCannotJump()
    {
        var arena = new KitArena();
        arena.Platform("Low Ceiling", new Vector2(3, 1.0f), new Vector2(4, 0.6f));
        var hero = arena.Hero(new Vector2(0, 0));
        var crouch = hero.GameObject.AddComponent<CharacterCrouch>();
        arena.Step(3);
        arena.Input.SetKey(Key.S, true);
        // Crouches before walking, since the hero has to be low already to get under the ceiling.
        arena.Step(2);
        Assert.True(crouch.IsCrouched);
        arena.Input.SetKey(Key.D, true);
        arena.StepSeconds(1.5f);
        arena.Input.SetKey(Key.D, false);
        arena.Input.SetKey(Key.S, false);
        arena.Step(3);
        // Makes sure the hero stopped under the ceiling; the tunnel checks below would mean
        // nothing outside it.
        Assert.InRange(hero.Transform.Position.X, 1.6f, 4.4f);
        Assert.True(crouch.InATunnel);
        // S has been released, yet the hero stays crouched because there is no room to stand up.
        Assert.True(crouch.IsCrouched);
        arena.Tap(Key.Space);
        arena.Step(5);
        Assert.True(hero.Controller!.State.IsGrounded);
        // Five frames after the tap the feet are still at floor level, so the jump was refused.
        Assert.Equal(0f, KitArena.Feet(hero), 2);
    }

    [Fact]
    public void TheLadderIsClimbedThroughItsPublicSteps()
    {
        var arena = new KitArena();
        var ladderObject = new GameObject("Ladder");
        // The trigger is 4 high and centred at height 2, so it reaches from the floor up to 4 and
        // overlaps the hero standing at x = 0.
        ladderObject.Transform.Position = new Vector3(0.2f, 2, 0);
        var c = ladderObject.AddComponent<BoxCollider2D>();
        c.IsTrigger = true;
        c.Size = new Vector2(0.5f, 4);
        ladderObject.AddComponent<Ladder>();
        // An AI character isn't driven by the arena's keys, so the test makes the climbing calls
        // itself.
        var hero = arena.Hero(new Vector2(0, 0), type: Character.CharacterTypes.AI);
        var ladder = hero.GameObject.AddComponent<CharacterLadder>();
        arena.Step(3);
        Assert.NotNull(ladder.CurrentLadder);
        Assert.True(ladder.StartClimbing());
        // Starting to climb moves the hero from x = 0 to the ladder's centre at 0.2.
        Assert.Equal(0.2f, hero.Transform.Position.X, 3);
        ladder.ClimbingVerticalInput = 1;
        for (int i = 0; i < 30; i++)
        {
            // Called once before each frame, as the climb advances only through these calls.
            ladder.Climbing();
            arena.Step();
        }
        Assert.True(KitArena.Feet(hero) > 1f);
        Assert.Equal(CharacterStates.MovementStates.LadderClimbing, hero.MovementState.CurrentState);
        ladder.GetOffTheLadder();
        // Off the ladder the hero must fall and land; without gravity restored it would hang at
        // the height it had climbed to.
        arena.StepSeconds(1.5f);
        Assert.True(hero.Controller!.State.IsGrounded);
    }
}
