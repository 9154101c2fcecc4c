/*
 * Plays an online bomb match with two players, one bot and one spectator, then compares what the
 * clients show on the rank screen. The peers have their own runtimes, so a peer's runtime is made
 * current before its objects are searched or its scene is loaded. The match is ended on the peers
 * first, and only then do they load the rank scene. Ranking reads a client's podium order, and
 * RewardedPlace turns a drawn experience amount back into a place to compare with it.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Core;
using Nettlerun.Game.Tests.Flow;
using Nettlerun.Game.Tests.Online;

namespace Nettlerun.Game.Tests.Rank;

public sealed class OnlineRankTests : StoreTestBase
{
    [Fact]
    public void Every_client_ranks_a_tied_match_alike_rewards_only_its_own_character_and_shows_spectators_their_panel()
    {
        GameManagerRemake.SelectedMode = GameMode.Modes.Bomb;
        using var room = new ArenaRoom(players: 2, spectators: 1, bots: ArenaRoom.BotCharacters(1));
        try
        {
            room.LoadArena(CityArenaScene.Name);
            var peers = room.Fixture.Peers;
            var players = peers.Take(2).ToList();
            room.Fixture.Require(() => players.TrueForAll(p => room.Participants(p).Count == 3), "every player's client holds three participants");
            // Nobody scored: the whole ranking is a tie, decided by the order the clients agreed on.
            foreach (var p in peers)
            {
                // FindObjectOfType takes no peer, so the runtime made current here decides whose
                // match flow is ended.
                p.Runtime.MakeCurrent();
                Objects.FindObjectOfType<ArenaMatchFlow>()?.EndWithoutMode();
            }
            foreach (var p in peers)
            {
                p.Runtime.MakeCurrent();
                p.Runtime.Scenes.LoadScene(GameRankScene.Name);
            }
            room.Fixture.Require(() => players.TrueForAll(p => room.Find<LevelRankManagerUI>(p).assigned.Count == 3), "every player's client places three podiums");

            var order = Ranking(room, peers[0]);
            Assert.Equal(order, Ranking(room, peers[1]));
            for (int i = 0; i < 2; i++)
            {
                var reward = room.Find<MatchReward>(peers[i]);
                room.Fixture.Require(() => reward.IsCalculated, "the reward of client " + i);
                // Client i plays Roster[i], so its reward must come from that character's place: a
                // character at index 2 of the order must hold an amount from Rewards[2].
                Assert.Equal(order.IndexOf(ArenaRoom.Roster[i]), RewardedPlace(reward));
                Assert.False(room.Find<LevelRankManagerUI>(peers[i]).spectatorPanel!.ActiveSelf);
            }

            var spectator = peers[2];
            // Something that must not happen cannot be waited for, so a fixed 30 pumps give a
            // wrong reward time to appear.
            room.Fixture.Pump(30);
            Assert.True(room.Find<LevelRankManagerUI>(spectator).spectatorPanel!.ActiveSelf);
            Assert.False(room.Find<MatchReward>(spectator).IsCalculated);
        }
        finally
        {
            // The selected mode is static and would carry over into later tests.
            GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
        }
    }

    private static List<string?> Ranking(ArenaRoom room, OnlineFixture.Peer peer)
        => room.Find<LevelRankManagerUI>(peer).assigned.Select(a => a.Data.GetCharacterName()).ToList();

    // Every place's range is its own, so the coins tell the place they were drawn for.
    private static int RewardedPlace(MatchReward reward)
    {
        for (int i = 0; i < GameRankScene.Rewards.Length; i++)
        {
            var r = GameRankScene.Rewards[i];
            if (reward.GetExpReward() >= r.minExp && reward.GetExpReward() < r.maxExp) return i;
        }
        return -1;
    }
}
