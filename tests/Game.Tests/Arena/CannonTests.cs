/*
 * Tests the cannon that catches a falling character, holds it hidden and launches it after a wait.
 * The tests build an arena from a map object, arm the cannon, place a character and step the host
 * until the cannon's state changes. They check both sides of the exchange: the cannon's record of
 * the character, and the abilities and visibility it takes from the character and gives back.
 * Positions come in two scales, map pixels with y downwards in Box and world units with y upwards
 * elsewhere.
 */
using System.Numerics;
using Nettlerun.Game.Match.Props;
using Nettlerun.Platformer;
using static Nettlerun.Game.Tests.Arena.PropArena;

namespace Nettlerun.Game.Tests.Arena;

public class CannonTests
{
    // A 1.4 unit cannon standing on the ground, its centre at (-0.3, -1.3).
    private static readonly string GroundCannon = Box(20, "cannon", "Cannon", 200, 180, 70, 70, Number("boost", 9) + ", " + Number("wait", 2));

    /// <summary>
    /// The intro callback is what arms the cannon, and without it nothing is caught. Box takes the
    /// top left corner in pixels at 50 to a unit: the centre at pixel (235, 215) becomes (235 / 50
    /// - 5, 3 - 215 / 50) = (-0.3, -1.3).
    /// </summary>
    private static (PropArena Arena, CannonLauncher Cannon) Armed(string props)
    {
        var arena = new PropArena(props);
        var cannon = arena.Prop("Cannon").GetComponent<CannonLauncher>()!;
        cannon.OnLevelIntroComplete();
        return (arena, cannon);
    }

    [Fact]
    public void AFallingCharacterIsCaughtHiddenAndHeldThenLaunchedUpAndReleased()
    {
        var (arena, cannon) = Armed(GroundCannon);
        var hero = arena.Hero(new Vector2(-0.3f, 1.5f));

        Assert.True(arena.Host.StepUntil(() => cannon.LaunchInProgress, 120));
        Assert.Same(hero, cannon.currentCharacter);
        Assert.False(hero.ModelRenderer!.Enabled);
        Assert.True(hero.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);
        Assert.False(hero.FindAbility<CharacterJump>()!.AbilityPermitted);
        Assert.Equal(cannon.Transform.Position.X, hero.Transform.Position.X, 3);

        // The wait is 2 seconds, so the cannon must still hold at 1.8. The launch then has 30
        // frames to happen, which avoids depending on the exact frame.
        arena.StepSeconds(1.8f);
        Assert.True(cannon.LaunchInProgress);
        Assert.True(arena.Host.StepUntil(() => !cannon.LaunchInProgress, 30));
        Assert.True(hero.Controller!.Speed.Y > 20f);
        Assert.True(hero.ModelRenderer.Enabled);
        Assert.False(hero.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);
        Assert.True(hero.FindAbility<CharacterJump>()!.AbilityPermitted);
        Assert.Null(cannon.currentCharacter);
        arena.StepSeconds(0.3f);
        Assert.True(hero.Transform.Position.Y > GroundTop + 3f);
    }

    [Fact]
    public void AnUnarmedCannonOrARefusedCharacterCatchesNothing()
    {
        var unarmed = new PropArena(GroundCannon);
        var cannon = unarmed.Prop("Cannon").GetComponent<CannonLauncher>()!;
        var hero = unarmed.Hero(new Vector2(-0.3f, 1.5f));
        unarmed.StepSeconds(1f);
        Assert.False(cannon.LaunchInProgress);
        Assert.True(hero.ModelRenderer!.Enabled);

        // This cannon is armed and the drop is the same, so the refusal by the passenger component
        // is what keeps the character out.
        var (arena, armed) = Armed(GroundCannon);
        var carrier = arena.Hero(new Vector2(-0.3f, 1.5f));
        carrier.GameObject.AddComponent<FakePassenger>().CanBeCaughtByCannon = false;
        arena.StepSeconds(1f);
        Assert.False(armed.LaunchInProgress);
        Assert.Null(armed.currentCharacter);
    }

    [Fact]
    public void ACharacterEnteringOnTheWayUpIsNotCaughtAndTheCannonForgetsIt()
    {
        // The cannon hangs in the air, its bottom at y = -0.4; the character jumps into it from the ground.
        var (arena, cannon) = Armed(Box(20, "cannon", "Cannon", 215, 100, 70, 70));
        var hero = arena.Hero(new Vector2(0, GroundTop));
        arena.Step(2);
        hero.Controller!.SetVerticalForce(12f);

        // Counts the character as inside once a point 0.5 above its position passes the cannon's
        // bottom, that is, once its position is above -0.9.
        Assert.True(arena.Host.StepUntil(() => hero.Transform.Position.Y + 0.5f > -0.4f, 60));
        arena.Step(2);
        Assert.Null(cannon.ControllerOnPad);
        Assert.False(cannon.LaunchInProgress);
        arena.StepSeconds(1f);
        Assert.False(cannon.LaunchInProgress);
    }

    [Fact]
    public void TheSweepStaysWithinFortyFiveDegreesAndTheTiltSetsTheSidewaysThrow()
    {
        var (arena, cannon) = Armed(GroundCannon);
        for (int i = 0; i < 600; i++)
        {
            arena.Step();
            // The remainder keeps its sign in C#, so the angle lies between -360 and 360 and the
            // next two lines bring it to the range -180 to 180. For example, 350 becomes -10. The
            // half degree in the check leaves room for a small overshoot.
            float a = cannon.Transform.LocalRotation % 360f;
            if (a > 180) a -= 360;
            if (a < -180) a += 360;
            Assert.InRange(a, -45.5f, 45.5f);
        }

        // Stands at x = 3, clear of the cannon, which ends at 0.4, so the speed comes from the
        // direct launch calls below.
        var hero = arena.Hero(new Vector2(3, GroundTop));
        arena.Step();
        cannon.rotationSpeed = 0;
        cannon.Transform.LocalRotation = 45f;
        cannon.LaunchCharacter(hero);
        // A positive tilt throws towards negative x, and an upright cannon gives no sideways
        // speed.
        Assert.Equal(-38.27f, hero.Controller!.Speed.X, 1);
        cannon.Transform.LocalRotation = 0f;
        cannon.LaunchCharacter(hero);
        Assert.Equal(0f, hero.Controller.Speed.X, 3);
    }

    [Fact]
    public void ACaughtCharacterThatLeavesTheCannonIsStillLaunchedAndReleased()
    {
        var (arena, cannon) = Armed(GroundCannon);
        var hero = arena.Hero(new Vector2(-0.3f, 1.5f));
        Assert.True(arena.Host.StepUntil(() => cannon.LaunchInProgress, 120));

        // Takes the character out of the cannon during the wait. The cannon drops its current
        // character within three frames, yet the launch it began must still give back visibility
        // and abilities, or the character would stay hidden and unable to move.
        hero.Transform.Position = new System.Numerics.Vector3(3.5f, -1.5f, 0);
        arena.Step(3);
        Assert.Null(cannon.currentCharacter);
        // Together with the three frames above, this outlasts the wait of 2 seconds.
        arena.StepSeconds(2.1f);

        Assert.False(cannon.LaunchInProgress);
        Assert.True(hero.ModelRenderer!.Enabled);
        Assert.False(hero.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);
        Assert.True(hero.FindAbility<CharacterJump>()!.AbilityPermitted);
    }
}
