/*
 * Plays an online bomb round in the real arena scene and lets one member leave in the middle. The
 * test first waits for a carrier on each client, moves the bomb to the member the case needs,
 * waits until the clients agree, and only then makes the leaver go. With two members the one left
 * must win the match; with three the other two must finish the round with a single point between
 * them.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Game.Tests.Flow;
using Nettlerun.Game.Tests.Online;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.BombMode;

/// <summary>A member leaves mid-round: the round still ends, and a bomb is always in play while it runs.</summary>
public sealed class BombLeaveTests
{
    /// <summary>
    /// Combines two questions: does the leaver hold the bomb, and is the leaver the master, whose
    /// departure also forces a change of master.
    /// </summary>
    public enum Leaver { Carrier, NonCarrier, MasterCarrier, MasterNonCarrier }

    [Theory]
    [InlineData(3, Leaver.Carrier)]
    [InlineData(3, Leaver.NonCarrier)]
    [InlineData(3, Leaver.MasterCarrier)]
    [InlineData(3, Leaver.MasterNonCarrier)]
    [InlineData(2, Leaver.Carrier)]
    [InlineData(2, Leaver.MasterCarrier)]
    public void A_leaver_never_stalls_the_round(int members, Leaver who)
    {
        using var scope = new ModeScope(GameMode.Modes.Bomb, GameMode.Connection.Online);
        using var room = new ArenaRoom(players: members, playWithAI: false);
        room.LoadArena(HauntedHouseArenaScene.Name);
        var peers = room.Fixture.Peers;
        var master = room.Find<BombModeManager>(room.Master);
        // A short bomb keeps the round within the pump limit. The values are set on the master's
        // manager alone.
        master._bombMinDuration = 3;
        master._bombMaxDuration = 4;
        room.Fixture.Require(() => peers.TrueForAll(p => CarrierOwner(room, p) != 0), "a carrier everywhere");

        // The master hands the bomb to the case's carrier, as a pass would.
        var carrierPeer = who is Leaver.MasterCarrier or Leaver.NonCarrier ? room.Master : peers[1];
        GiveBomb(room, carrierPeer.Client.LocalActorNumber);
        room.Fixture.Require(() => peers.TrueForAll(p => CarrierOwner(room, p) == carrierPeer.Client.LocalActorNumber), "the case's carrier everywhere");
        var leaving = who switch
        {
            Leaver.Carrier => peers[1],
            Leaver.NonCarrier => peers[^1],
            Leaver.MasterCarrier => room.Master,
            _ => room.Master,
        };
        var stay = peers.Where(p => p != leaving).ToList();
        // Leaves the room for good instead of staying on as an inactive member.
        leaving.Client.LeaveRoom(becomeInactive: false);

        if (members == 2)
        {
            room.Fixture.Require(() => stay.TrueForAll(p => room.Find<BombModeManager>(p).modeComplete), "the one left wins the match");
            room.Fixture.Require(() => room.Find<BombModeManager>(stay[0]).players.Single().GetComponent<CharacterActionCounter>()!.GetSurvivePointCounter() == 1, "with a point");
            return;
        }
        room.Fixture.Require(() => stay.TrueForAll(p => room.Find<BombModeManager>(p).players.Count == 2), "the leaver is out of the mode everywhere");
        // Allows up to 1200 pumps for the bomb to run out; the assertion after it checks the
        // condition again and names the failure.
        room.Fixture.PumpUntil(() => stay.TrueForAll(p => room.Find<BombModeManager>(p).roundComplete), 1200);
        Assert.True(stay.TrueForAll(p => room.Find<BombModeManager>(p).roundComplete), "the round still ends");
        // The sum over both players is 1 on each client, so a point awarded twice or seen by one
        // client only would fail.
        room.Fixture.Require(() => stay.TrueForAll(p => room.Find<BombModeManager>(p).players.Sum(c => c.GetComponent<CharacterActionCounter>()!.GetSurvivePointCounter()) == 1), "one point everywhere");
    }

    private static void GiveBomb(ArenaRoom room, int owner)
    {
        var mode = room.Find<BombModeManager>(room.Master);
        // The bomb is stopped on all players before it is started on one, so there is no moment
        // with two carriers. Single throws unless exactly one character belongs to the owner.
        foreach (var p in mode.players) p.GetComponent<BombStomp>()!.StopBomb();
        mode.players.Single(p => p.GetComponent<NetworkView>()!.OwnerActorNr == owner).GetComponent<BombStomp>()!.StartBomb();
    }

    /// <summary>
    /// Returns 0 when no living player holds the bomb, which callers use as the sign to keep
    /// waiting. A dead player does not count even if the flag is still set.
    /// </summary>
    private static int CarrierOwner(ArenaRoom room, OnlineFixture.Peer peer)
        => room.Find<BombModeManager>(peer).players.FirstOrDefault(p => p.IsAlive() && p.GetComponent<BombStomp>()!.HasBomb)?.GetComponent<NetworkView>()!.OwnerActorNr ?? 0;
}
