/*
 * Checks that movement, jump and freeze locks are kept per reason, so one writer's release cannot
 * undo another's hold. The theory replays a short script of holds and releases on a spawned
 * character's MovementLocks, then reads the outcome from its movement ability, jump ability and
 * condition state. The fact runs a real paralysis and a real stomp against the same locks. Both
 * share one arena per test, and step it after a spawn before touching components.
 */
using System.Numerics;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Match;

public sealed class MovementLockTests : IDisposable
{
    private readonly MatchArena arena = new();

    public void Dispose() => arena.Dispose();

    // Each step: "+R" holds reason R, "-R" releases it (m: movement, j: jump, f: freeze). Expected after the last step.
    [Theory]
    [InlineData("+m:Stomp,-m:Stomp", false, false, false)]
    [InlineData("+m:Stomp,+m:Paralyze,-m:Stomp", true, false, false)]
    [InlineData("+m:Paralyze,+m:Stomp,-m:Paralyze", true, false, false)]
    [InlineData("+m:Paralyze,+m:Paralyze,-m:Paralyze", false, false, false)]
    [InlineData("-m:Cannon", false, false, false)]
    [InlineData("+j:Paralyze,+j:Cannon,-j:Paralyze", false, true, false)]
    [InlineData("+j:Paralyze,+j:Cannon,-j:Cannon,-j:Paralyze", false, false, false)]
    [InlineData("+f:Freeze,+m:Paralyze,+j:Paralyze,-m:Paralyze,-j:Paralyze", false, false, true)]
    [InlineData("+f:Freeze,+f:Intro,-f:Intro", false, false, true)]
    [InlineData("+f:Freeze,+f:Intro,-f:Intro,-f:Freeze", false, false, false)]
    [InlineData("+m:Pad,+m:Intro,+j:Intro,-m:Pad", true, true, false)]
    public void A_lock_stays_while_any_writer_holds_it(string steps, bool forbidden, bool cantJump, bool frozen)
    {
        var character = arena.Spawn();
        arena.Step(2);
        var locks = character.GetComponent<MovementLocks>()!;
        foreach (var step in steps.Split(','))
        {
            // The reason starts at index 3, after sign, kind and colon: "+m:Stomp" gives '+', 'm'
            // and "Stomp". Enum.Parse throws on a misspelt reason, so a bad row fails instead of
            // passing unnoticed.
            var reason = Enum.Parse<MovementLockReason>(step[3..]);
            bool hold = step[0] == '+';
            switch (step[1])
            {
                case 'm': if (hold) locks.HoldMovement(reason); else locks.ReleaseMovement(reason); break;
                case 'j': if (hold) locks.HoldJump(reason); else locks.ReleaseJump(reason); break;
                default: if (hold) locks.HoldFreeze(reason); else locks.ReleaseFreeze(reason); break;
            }
        }
        Assert.Equal(forbidden, character.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);
        Assert.Equal(cantJump, character.FindAbility<CharacterJump>()!.JumpRestrictions == JumpRestrictions.CantJump);
        Assert.Equal(frozen, character.ConditionState.CurrentState == CharacterStates.CharacterConditions.Frozen);
    }

    [Fact]
    public void A_paralysis_that_ends_during_a_freeze_leaves_the_character_frozen_and_a_stomp_that_hits_leaves_it_free()
    {
        var character = arena.Spawn();
        arena.Step(2);
        var locks = character.GetComponent<MovementLocks>()!;
        var status = character.GetComponent<CharacterStatusEffect>()!;
        status.AddStatus(StatusEffect.Paralyze, null, null);
        locks.HoldFreeze(MovementLockReason.Freeze);
        // The freeze and the movement hold are separate locks, even with the same reason, so each
        // needs its own release below.
        locks.HoldMovement(MovementLockReason.Freeze);
        // Long enough for the paralysis to run out while the freeze is still held. Its end must
        // release only what it held itself.
        arena.StepSeconds(3.2f);
        Assert.False(status.CompareStatus(StatusEffect.Paralyze));
        Assert.Equal(CharacterStates.CharacterConditions.Frozen, character.ConditionState.CurrentState);
        Assert.True(character.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);
        locks.ReleaseFreeze(MovementLockReason.Freeze);
        locks.ReleaseMovement(MovementLockReason.Freeze);
        Assert.Equal(CharacterStates.CharacterConditions.Normal, character.ConditionState.CurrentState);
        Assert.False(character.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);

        // Running right after a stomp rebound: the stomp's own hold went with the hit.
        var victim = arena.Spawn(feet: new Vector2(3, 0), playerId: "Player2");
        // Puts the first character above the new victim, in the air, because a stomp requested on
        // the ground has no effect.
        character.Transform.Position = new Vector3(3, 3.5f, 0);
        arena.Step(2);
        character.GetComponent<VTInputManager>()!.StompButtonDown();
        arena.Step();
        Assert.True(arena.Host.StepUntil(() => character.GetComponent<BaseStomp>()!.playerHasStomp, 120));
        Assert.Equal(20, victim.CharacterHealth!.CurrentHealth);
        float x = character.Transform.Position.X;
        // The key stays down for ten steps right after the hit. A movement hold left behind by the
        // stomp would keep X where it was, and the check for more than 0.2 units would fail.
        arena.Runtime.Input.SetKey(Nettlerun.Engine.Key.D, true);
        arena.Step(10);
        Assert.True(character.Transform.Position.X > x + 0.2f);
    }
}
