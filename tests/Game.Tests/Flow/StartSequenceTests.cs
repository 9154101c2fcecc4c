/*
 * Covers how an online match gets from loaded arenas to its start: who takes part, in what order,
 * where they stand and who may freeze them. ArenaRoom supplies the connected clients, and a
 * handler on the static OnStartOnlineMultiplayer event counts starts across all of them. The last
 * two tests need no network and check the choice of spawn set on a bare level manager. Tests that
 * subscribe to the event remove their handler in a finally block, since it would otherwise live on
 * into later tests.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Flow;

public sealed class StartSequenceTests
{
    // Members that play, bots in the roster, spectators; the bots that fit the seats the members leave.
    [Theory]
    [InlineData(1, 0, 0, 0)]
    [InlineData(1, 3, 0, 3)]
    [InlineData(2, 2, 0, 2)]
    [InlineData(2, 3, 0, 2)]
    [InlineData(2, 1, 1, 1)]
    [InlineData(1, 3, 1, 2)]
    [InlineData(3, 1, 0, 1)]
    [InlineData(3, 0, 1, 0)]
    [InlineData(4, 0, 0, 0)]
    [InlineData(4, 2, 0, 0)]
    public void The_start_waits_for_every_participant_on_every_client_and_spawns_them_on_the_set_for_their_number(int members, int roster, int spectators, int bots)
    {
        using var room = new ArenaRoom(members, spectators, ArenaRoom.BotCharacters(roster));
        // Spectators take a seat but are no participants. In the row 1, 3, 1, 2 the 4 seats less 1
        // member and 1 spectator leave room for 2 of the 3 bots, so the total is 1 + 2 = 3.
        int total = members + bots;
        var seenAtStart = new List<int>();
        int starts = 0;
        Action atStart = () =>
        {
            starts++;
            // Counted inside the event, so the numbers show what each client, spectators included,
            // held at the very start and not after more pumping.
            foreach (var p in room.Fixture.Peers) seenAtStart.Add(room.Participants(p).Count);
        };
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += atStart;
        try
        {
            room.LoadArena(CityArenaScene.Name);
            room.Fixture.Require(() => starts == 1, "the match starts");
            Assert.All(seenAtStart, count => Assert.Equal(total, count));
            // Further pumping gives a repeated start the chance to show up before the count is
            // checked again.
            room.Fixture.Pump(10);
            Assert.Equal(1, starts);

            var order = room.Participants(room.Master);
            // The set is chosen by participants, bots included and spectators not.
            var set = room.Find<ArenaLayout>(room.Master).SpawnSetFor(total)!;
            foreach (var peer in room.Fixture.Peers)
            {
                var level = room.Level(peer);
                Assert.Equal(order, room.Participants(peer));
                // The type is checked on every client, so a bot must be known as AI on the others'
                // copies as well as on the master's.
                Assert.Equal(bots, level.Players.Count(c => c.CharacterType == Character.CharacterTypes.AI));
                // Members in join order, then the bots in the master's order.
                var actors = level.Players.Where(c => c.CharacterType == Character.CharacterTypes.Player).Select(c => c.GetComponent<NetworkView>()!.OwnerActorNr).ToList();
                Assert.Equal(actors.OrderBy(a => a), actors);
                for (int i = 0; i < total; i++)
                {
                    // Player i belongs at point i on every client; X is compared to one decimal,
                    // looser than in the offline test.
                    Assert.Equal(set[i].Transform.Position.X, level.Players[i].Transform.Position.X, 1);
                    // The intro is not over yet, so everyone is still frozen at this point.
                    Assert.True(MultiplayerLevelManagerRemake.IsFrozen(level.Players[i]));
                }
            }
        }
        finally
        {
            MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= atStart;
        }
    }

    [Fact]
    public void Without_PlayWithAI_no_bot_is_made()
    {
        // The roster does hold two bots and two seats are free, so the room property alone keeps
        // them out.
        using var room = new ArenaRoom(2, bots: ArenaRoom.BotCharacters(2), playWithAI: false);
        room.LoadArena(CityArenaScene.Name);
        room.Fixture.Require(() => room.Level(room.Master).HasInitializeLevel, "the match starts");
        Assert.All(room.Fixture.Peers, p => Assert.Equal(2, room.Participants(p).Count));
    }

    [Fact]
    public void A_second_all_ready_runs_the_start_once_and_only_the_master_freezes_by_call()
    {
        using var room = new ArenaRoom(2);
        int starts = 0;
        Action count = () => starts++;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += count;
        try
        {
            room.LoadArena(CityArenaScene.Name);
            room.Fixture.Require(() => starts == 1, "the match starts");
            room.Master.Runtime.MakeCurrent();
            // The first call already started the match, so this one must not raise the event
            // again.
            room.Level(room.Master).OnAllPlayerReady();
            Assert.Equal(1, starts);

            var (master, other) = (room.Fixture.Peers[0], room.Fixture.Peers[1]);
            // Lifts the freeze from the start, so any freeze seen later comes from the calls
            // below.
            room.Level(master).UnfreezeAllPlayer();
            room.Fixture.Require(() => room.Fixture.Peers.TrueForAll(p => room.Level(p).Players.TrueForAll(c => !MultiplayerLevelManagerRemake.IsFrozen(c))), "the master's unfreeze reaches everyone");
            other.Runtime.MakeCurrent();
            // A freeze asked for by a client that is not master must have no effect, not even on
            // its own copies.
            room.Level(other).FreezeAllPlayer();
            // Leaves time for a wrongly sent freeze to arrive before its absence is checked.
            room.Fixture.Pump(10);
            Assert.All(room.Fixture.Peers, p => Assert.All(room.Level(p).Players, c => Assert.False(MultiplayerLevelManagerRemake.IsFrozen(c))));

            master.Runtime.MakeCurrent();
            var target = room.Level(master).Players[1];
            int id = target.GetComponent<NetworkView>()!.ViewId;
            // One character is frozen by view id, which each client resolves to its own copy.
            room.Level(master).FreezePlayer(id);
            room.Fixture.Require(() => room.Fixture.Peers.TrueForAll(p => MultiplayerLevelManagerRemake.IsFrozen(p.Client.FindView(id)!.GetComponent<Character>()!)), "one character frozen everywhere");
            // The first player must stay free, which shows that the call reached one character and
            // not all.
            Assert.All(room.Fixture.Peers, p => Assert.False(MultiplayerLevelManagerRemake.IsFrozen(room.Level(p).Players[0])));
        }
        finally
        {
            MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= count;
        }
    }

    [Fact]
    public void A_record_of_someone_else_s_character_is_dropped()
    {
        using var room = new ArenaRoom(2);
        room.LoadArena(CityArenaScene.Name);
        room.Fixture.Require(() => room.Level(room.Master).HasInitializeLevel, "the match starts");
        var (master, other) = (room.Fixture.Peers[0], room.Fixture.Peers[1]);
        var masterCharacter = room.Level(master).Players.First(c => c.GetComponent<NetworkView>()!.OwnerActorNr == master.Client.LocalActorNumber);
        int id = masterCharacter.GetComponent<NetworkView>()!.ViewId;
        // Taking the master's character out of the master's list makes room for the forged record:
        // if it were accepted, the count would go back from 1 to 2.
        room.Level(master).Players.Remove(masterCharacter);
        other.Runtime.MakeCurrent();
        // The sender names its own actor number as the owner of a view that belongs to the master,
        // and this mismatch is what must get the record dropped.
        room.Level(other).GetComponent<NetworkView>()!.RPC(nameof(MultiplayerLevelManagerRemake.AddPlayersRPC), Protocol.RpcTarget.AllViaServer,
            id, "Fake", "", "", "", "", "", "Player", other.Client.LocalActorNumber);
        room.Fixture.Pump(10);
        // Only the other member's character is left, so the forged record added nothing.
        Assert.Single(room.Level(master).Players);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(5, -1)]
    [InlineData(0, -1)]
    public void The_spawn_set_is_the_one_for_exactly_that_many(int participants, int expected)
    {
        using var scope = new FlowScope();
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var level = new GameObject("Level").AddComponent<MultiplayerLevelManagerRemake>();
        // The sets hold 1 to 4 points and sit at index n - 1, so 2 participants give index 1. For
        // 0 or 5 no set has that size and the answer is -1, not the nearest set.
        for (int n = 1; n <= 4; n++)
        {
            var set = Enumerable.Range(0, n).Select(_ => (Checkpoint)new GameObject("cp").AddComponent<CheckpointOnline>()).ToList();
            level.SpawnPoints.Add(new MultiplayerLevelManagerRemake.SpawnPoint(n + " Players", set));
        }
        Assert.Equal(expected, level.SpawnSetIndexFor(participants));
    }

    [Fact]
    public void Five_participants_find_no_set_and_nobody_moves()
    {
        using var scope = new FlowScope();
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        ContentScenes.InstallContent();
        var level = new GameObject("Level").AddComponent<MultiplayerLevelManagerRemake>();
        var cp = new GameObject("cp").AddComponent<CheckpointOnline>();
        cp.Transform.Position = new System.Numerics.Vector3(5, 5, 0);
        // The only set is for one player and lies away from the origin, so a character wrongly
        // sent there would show X = 5.
        level.SpawnPoints.Add(new MultiplayerLevelManagerRemake.SpawnPoint("1 Player", new List<Checkpoint> { cp }));
        for (int i = 0; i < 5; i++)
            level.Players.Add(Objects.Instantiate(CharacterTemplates.Folder + CharacterTemplates.Roster[i].charName, System.Numerics.Vector3.Zero)!.GetComponent<Character>()!);
        host.Step();
        // With five players no set fits; the call must return without throwing and leave everyone
        // at the X of 0 where they were made.
        level.SpawnCharacter();
        Assert.All(level.Players, c => Assert.Equal(0f, c.Transform.Position.X));
    }
}
