/*
 * Checks that cannons, teleporters, traps and pointers give the same outcome on every client of a
 * room. Each test spawns a character through its owning client, collects every client's copy,
 * triggers the prop and waits until all copies show the effect. Call counters attached to props or
 * characters then show that the announcement came exactly once. The cannon and teleporter tests
 * run with the owner as room creator and as guest, since the two take different roles.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Match.Props;
using Nettlerun.Game.Tests.Arena;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;
using static Nettlerun.Game.Tests.Arena.PropArena;

namespace Nettlerun.Game.Tests.Glue;

/// <summary>
/// Two clients through the in-process room server, each with the same arena and a copy of every character:
/// a catch or teleport both clients see is decided by the character's owner and applied once on each.
/// </summary>
public class OnlinePropsOnCharacterTests
{
    /// <summary>
    /// Fifty map units make one world unit, so 70 becomes 1.4. The centre, 235 across, lies at (235
    /// - 250) / 50 = -0.3, which is where the hero is dropped.
    /// </summary>
    private static readonly string GroundCannon = Box(20, "cannon", "Cannon", 200, 180, 70, 70, Number("boost", 9) + ", " + Number("wait", 2));

    /// <summary>
    /// Gate A covers x from -4.6 to -3.8 and Gate B from 3.8 to 4.6. Each names the other as its
    /// destination.
    /// </summary>
    private static readonly string Gates =
        Box(20, "teleporter", "Gate A", 20, 170, 40, 80, Text("destination", "Gate B")) + ", " +
        Box(21, "teleporter", "Gate B", 440, 170, 40, 80, Text("destination", "Gate A"));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ACannonCatchIsAnnouncedOnceAndEveryCopyIsHeldThenReleased(int ownerIndex)
    {
        using var room = new GlueRoom(2, GroundCannon);
        var cannons = room.Peers.Select(p => p.Prop("Cannon").GetComponent<CannonLauncher>()!).ToArray();
        // The counters are attached before anything is caught, so no call can slip by uncounted.
        var calls = room.Peers.Select(p => p.Prop("Cannon").AddComponent<RpcCounter>()).ToArray();
        foreach (var cannon in cannons) cannon.OnLevelIntroComplete();
        room.Require(() => cannons.All(c => c.IsArmed), "the master arms every cannon");

        var hero = room.Spawn(room.Peers[ownerIndex], new Vector2(-0.3f, 3f));
        var copies = room.Peers.Select(p => p.Copy(hero)).ToArray();
        room.Require(() => cannons.All(c => c.LaunchInProgress), "every cannon holds the character");
        // Twenty more rounds give a duplicate call time to arrive before the count is checked.
        room.Pump(20);
        Assert.All(calls, c => Assert.Equal(1, c.HideCalls));
        Assert.All(copies, c => Assert.False(c.CharacterModel!.ActiveSelf));
        Assert.All(copies, c => Assert.Equal(MovementLockReason.Cannon, c.GetComponent<MovementLocks>()!.MovementHolds));

        room.Require(() => cannons.All(c => !c.LaunchInProgress), "every cannon launches");
        Assert.All(copies, c => Assert.True(c.CharacterModel!.ActiveSelf));
        Assert.All(copies, c => Assert.Equal(MovementLockReason.None, c.GetComponent<MovementLocks>()!.MovementHolds));
        Assert.All(copies, c => Assert.True(c.FindAbility<CharacterJump>()!.AbilityPermitted && c.FindAbility<BaseStomp>()!.AbilityPermitted));
        // The count is read again after the launch, so a late second announcement would also fail.
        Assert.All(calls, c => Assert.Equal(1, c.HideCalls));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ATeleportCountsOneFallOnEveryClientAndParalysesEveryCopyOnce(int ownerIndex)
    {
        using var room = new GlueRoom(2, Gates);
        var calls = room.Peers.Select(p => p.Prop("Gate A").AddComponent<RpcCounter>()).ToArray();
        var owner = room.Peers[ownerIndex];
        var hero = room.Spawn(owner, new Vector2(0, GroundTop));
        var copies = room.Peers.Select(p => p.Copy(hero)).ToArray();
        room.Pump(3);

        // The move is made on the owner's own copy with its runtime current; the other client must
        // learn of the result through the room.
        owner.Host.Runtime.MakeCurrent();
        hero.Transform.Position = new Vector3(-4.4f, GroundTop, 0);
        room.Require(() => copies.All(c => c.IsParalyzed), "every copy is paralysed");
        // The extra rounds would expose a second fall or a repeated status call arriving after the
        // first.
        room.Pump(30);
        Assert.All(copies, c => Assert.Equal(1, c.GetComponent<CharacterActionCounter>()!.GetActionCounter().GetFallCounter()));
        Assert.All(calls, c => Assert.Equal(1, c.StatusCalls));
    }

    [Fact]
    public void ALiveTrapTouchedOnBothClientsParalysesTheOtherClientsCharacterOnceEverywhere()
    {
        string plateAndSpikes =
            Box(20, "trap", "Spikes", 400, 230, 80, 20, Text("trapId", "spikes") + ", " + Number("cooldown", 5) + ", " + Flag("hide", true) + ", " + Text("effect", "paralyze")) + ", " +
            Box(21, "trapTrigger", "Plate", 225, 240, 50, 10, Text("target", "Spikes"));
        using var room = new GlueRoom(2, plateAndSpikes);
        // The walker belongs to the guest and stands at x = 3.8, the middle of the spikes. The
        // stomper belongs to the master and hangs above the plate at x = 0, so the character that
        // sets off the trap and the one it hurts have different owners.
        var walker = room.Spawn(room.Peers[1], new Vector2(3.8f, GroundTop));
        var stomper = room.Spawn(room.Peers[0], new Vector2(0, 1.5f));
        var walkers = room.Peers.Select(p => p.Copy(walker)).ToArray();
        var calls = walkers.Select(w => w.GameObject.AddComponent<HazardCalls>()).ToArray();
        room.Pump(3);
        // The walker already stands on the spikes here, so this shows that an unarmed trap does
        // nothing.
        Assert.All(walkers, w => Assert.False(w.IsParalyzed));

        room.Peers[0].Host.Runtime.MakeCurrent();
        stomper.GetComponent<BaseStomp>()!.AIStomp();
        room.Require(() => walkers.All(w => w.IsParalyzed), "the walker is paralysed on every client");
        room.Pump(30);
        Assert.All(calls, c => Assert.Equal(1, c.Paralyses));
    }

    [Fact]
    public void ThePointerShowsOnlyOverEachClientsOwnPlayer()
    {
        using var room = new GlueRoom(2, "");
        var master = room.Spawn(room.Peers[0], new Vector2(-2, GroundTop));
        // The bot is spawned by the master's client, so its hidden arrow there shows that
        // ownership alone does not earn a pointer.
        var bot = room.Spawn(room.Peers[0], new Vector2(0, GroundTop), Character.CharacterTypes.AI);
        var guest = room.Spawn(room.Peers[1], new Vector2(2, GroundTop));
        room.Pump(3);

        static bool Shows(CharacterRemake c) => c.Transform.Find("CharacterPointer")!.Find("Arrow")!.GameObject.ActiveSelf;
        var onMaster = room.Peers[0];
        var onGuest = room.Peers[1];
        Assert.True(Shows(onMaster.Copy(master)));
        Assert.False(Shows(onMaster.Copy(bot)));
        Assert.False(Shows(onMaster.Copy(guest)));
        Assert.False(Shows(onGuest.Copy(master)));
        Assert.False(Shows(onGuest.Copy(bot)));
        Assert.True(Shows(onGuest.Copy(guest)));
    }
}

/// <summary>Counts the hazard paralyses a character's view receives.</summary>
internal sealed class HazardCalls : Behaviour
{
    /// <summary>
    /// Added to each copy of the walker, so every client keeps its own count and a total of one per
    /// copy means no duplicates.
    /// </summary>
    public int Paralyses { get; private set; }

    /// <summary>
    /// It only counts and changes nothing on the character, so attaching it leaves the outcome
    /// under test alone.
    /// </summary>
    [NetworkRpc(RpcSender.ViewOwner)]
    public void HazardParalysisRPC() => Paralyses++;
}
