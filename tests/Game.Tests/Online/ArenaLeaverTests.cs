/*
 * Checks how an online arena match copes with members who drop out, with a change of master, and
 * with per-player flags that decide when the match may start. The tests build an ArenaRoom without
 * bots, load the city arena and pump its Fixture until a condition holds. A peer leaves in two
 * steps: removal from Fixture.Peers stops its frames while it is still in the room, and Disconnect
 * then takes it out. The static events the tests listen to outlive a room, so their handlers are
 * removed in a finally block.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Game.Tests.Flow;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Online;

public sealed class ArenaLeaverTests
{
    public enum Stage
    {
        BeforeLoading,
        BeforeReady,
        MasterBeforeReady,
    }

    // The leaver stops taking part at its stage (no more frames) and then drops out.
    [Theory]
    [InlineData(Stage.BeforeLoading)]
    [InlineData(Stage.BeforeReady)]
    [InlineData(Stage.MasterBeforeReady)]
    public void AMemberWhoGoesBeforeTheStartNeverHoldsTheArenaBackForTheOthers(Stage stage)
    {
        using var room = new ArenaRoom(players: 3, playWithAI: false);
        var peers = room.Fixture.Peers;
        // Peers[0] is the room's master, so only that stage also forces the remaining clients to
        // go on under a new master.
        var leaver = stage == Stage.MasterBeforeReady ? peers[0] : peers[2];
        var stay = peers.Where(p => p != leaver).ToList();
        int starts = 0;
        Action count = () => starts++;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += count;
        try
        {
            // Only BeforeLoading keeps the leaver out of the arena scene; in the other stages it
            // loads too and falls silent afterwards.
            foreach (var p in stage == Stage.BeforeLoading ? stay : peers)
            {
                p.Runtime.MakeCurrent();
                p.Runtime.Scenes.LoadScene(CityArenaScene.Name);
            }
            room.Fixture.Pump(2);
            if (stage == Stage.MasterBeforeReady)
                room.Fixture.Require(() => room.Participants(stay[0]).Count > 0, "the set-up has begun");
            // For seven seconds the leaver is silent but still a member, so the others have to
            // wait and the start count must stay at 0.
            peers.Remove(leaver);
            room.Fixture.PumpSeconds(7f);
            Assert.Equal(0, starts);

            leaver.Client.Disconnect();
            // The event is static, so this one counter hears a start raised by whichever client
            // runs in the process.
            room.Fixture.Require(() => starts == 1, "the others start without the leaver");
            room.Fixture.Require(() => stay.TrueForAll(p => room.Participants(p).Count == 2), "each remaining client holds the two that stayed");
            Assert.True(room.Level(stay[0]).HasInitializeLevel);
        }
        finally
        {
            MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= count;
        }
    }

    [Fact]
    public void APlayerPropertyCountsAsSetOnlyWhenEveryMemberHoldsItTrue()
    {
        using var room = new ArenaRoom(players: 2, playWithAI: false);
        room.LoadArena(CityArenaScene.Name);
        room.Fixture.Require(() => room.Level(room.Master).HasInitializeLevel, "the match starts");
        var glue = room.Find<MultiplayerOnlineManager>(room.Master);
        Assert.True(glue.CheckCustomProperties(NettlerunManager.PLAYER_GAMEPLAY_READY));
        // The match has started, yet this flag still reads false, so the check looks at the named
        // property and not at the state of the match.
        Assert.False(glue.CheckCustomProperties(NettlerunManager.PLAYER_LOADED_RANK_LEVEL));

        // One member without the property is enough to make it false.
        room.Fixture.Peers[1].Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Probe"] = true });
        room.Fixture.Pump(5);
        Assert.False(glue.CheckCustomProperties("Probe"));
        room.Master.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Probe"] = true });
        room.Fixture.Pump(5);
        Assert.True(glue.CheckCustomProperties("Probe"));
    }

    [Fact]
    public void OnlyTheClientThatBecomesMasterInTheArenaHearsIt()
    {
        using var room = new ArenaRoom(players: 3, playWithAI: false);
        var heard = new List<EngineRuntime>();
        // Current is the runtime whose code is running when the event is raised, which turns the
        // list into a record of which client heard it.
        Action onSwitch = () => heard.Add(EngineRuntime.Current);
        MultiplayerOnlineManager.OnMasterClientSwitch += onSwitch;
        try
        {
            room.LoadArena(CityArenaScene.Name);
            room.Fixture.Require(() => room.Level(room.Master).HasInitializeLevel, "the match starts");
            var (oldMaster, next) = (room.Fixture.Peers[0], room.Fixture.Peers[1]);
            room.Fixture.Peers.Remove(oldMaster);
            oldMaster.Client.Disconnect();
            room.Fixture.Require(() => next.Client.IsMasterClient, "the next member becomes master");
            room.Fixture.Pump(3);
            // Comparing the whole list also fails on a second call for the new master or a call on
            // the third client.
            Assert.Equal(new[] { next.Runtime }, heard);
        }
        finally
        {
            MultiplayerOnlineManager.OnMasterClientSwitch -= onSwitch;
        }
    }

    [Fact]
    public void ReachingTheArenaClearsAReadyFlagLeftFromAnEarlierMatch()
    {
        using var room = new ArenaRoom(players: 2, playWithAI: false);
        foreach (var p in room.Fixture.Peers) p.Client.LocalPlayer.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_GAMEPLAY_READY] = true });
        room.Fixture.Pump(3);
        room.LoadArena(CityArenaScene.Name);
        // The default is true, so a missing property would fail here: the flag must have been
        // written as false.
        Assert.All(room.Fixture.Peers, p => Assert.False(p.Client.LocalPlayer.CustomProperties.Get(NettlerunManager.PLAYER_GAMEPLAY_READY, true)));
        room.Fixture.Require(() => room.Level(room.Master).HasInitializeLevel, "the match still starts");
    }
}
