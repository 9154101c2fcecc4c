/*
 * Starts a haunted house match with three members and one bot, then lets a member leave. All
 * clients must hold the same participants in the same order, in the level and in the data handler
 * alike. After the leave, the two who stay must have dropped the character from both lists and
 * removed its score row. Each check goes through ArenaRoom, which makes the asked peer's runtime
 * current first.
 */
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Net;

namespace Nettlerun.Game.Tests.Flow;

public sealed class OnlineArenaTests
{
    [Fact]
    public void Three_clients_start_with_the_same_participants_and_a_leaver_is_taken_out_everywhere()
    {
        using var room = new ArenaRoom(players: 3, bots: ArenaRoom.BotCharacters(1));
        int starts = 0;
        Action count = () => starts++;
        // The event is static and shared by all clients in the process, so a start raised on each
        // client would count 3. For the same reason the handler is removed in the finally block.
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += count;
        try
        {
            room.LoadArena(HauntedHouseArenaScene.Name);
            room.Fixture.Require(() => starts == 1, "the master starts the match");
            var peers = room.Fixture.Peers;
            room.Fixture.Require(() => peers.TrueForAll(p => room.Participants(p).Count == 4), "every client holds four participants");
            // The master's order is the reference; view ids are compared because each client has
            // its own character objects.
            var order = room.Participants(room.Master);
            Assert.All(peers, p => Assert.Equal(order, room.Participants(p)));
            Assert.All(peers, p => Assert.Equal(order, room.Find<PlayerGameplayDataHandler>(p).GetListTempPlayerGameplayData().Select(r => r._character!.GetComponent<NetworkView>()!.ViewId)));

            room.Fixture.Require(() => peers.TrueForAll(p => room.Find<ScoreGameplayUI>(p)._scoreAvatars.Count == 4), "every client shows four rows");
            room.Fixture.Require(() => peers.TrueForAll(p => !room.Find<BattleIntroAndOutro>(p).Intro), "the intro plays on every client");
            room.Fixture.Require(() => peers.TrueForAll(p => room.Level(p).Players.TrueForAll(c => !MultiplayerLevelManagerRemake.IsFrozen(c))), "everyone is unfrozen everywhere");
            var leaver = peers[2];
            // ArenaRoom gives member i the roster entry i, so the third peer plays entry 2.
            string leaverCharacter = ArenaRoom.Roster[2];
            leaver.Client.LeaveRoom(becomeInactive: false);
            var stay = peers.Take(2).ToList();
            room.Fixture.Require(() => stay.TrueForAll(p => room.Participants(p).Count == 3), "the leaver's character is gone everywhere");
            foreach (var p in stay)
            {
                Assert.DoesNotContain(room.Find<PlayerGameplayDataHandler>(p).GetListTempPlayerGameplayData(), r => r._charName == leaverCharacter);
                var row = room.Find<ScoreGameplayUI>(p)._scoreAvatars.Single(r => r._characterName == leaverCharacter);
                // The pumping may stop before or after the frame that really destroys the row, so
                // both states count as removed.
                Assert.True(row.GameObject.IsDestroyed || row.GameObject.IsDestroyPending);
            }
            // Neither the leave nor the pumping since may have started the match a second time.
            Assert.Equal(1, starts);
        }
        finally
        {
            MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= count;
        }
    }
}
