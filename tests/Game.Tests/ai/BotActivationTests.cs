/*
 * Checks when the bots' behaviour trees are switched on and off, offline over the rounds of a bomb
 * match and online across two clients. Brains finds the AIScript on each bot's navAgent object,
 * and the tests watch two separate switches: the tree's Enabled and the object's active state.
 * Offline a simulator supplies the frames; online the room fixture pumps both clients until a
 * condition holds. The selected mode is static, so the online tests put the earlier value back.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Ai;
using Nettlerun.Game.Ai.Simulation;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Game.Tests.Flow;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Ai;

public sealed class BotActivationTests
{
    /// <summary>
    /// Reads the level's present bots, so a caller that waits for bots to appear has to call it
    /// again on each check.
    /// </summary>
    private static List<AIScript> Brains(MultiplayerLevelManagerRemake level)
        => level.GetAICharacters().Select(c => c.navAgent!.GetComponent<AIScript>()!).ToList();

    [Fact]
    public void Offline_bomb_bots_start_at_each_intro_and_stop_with_each_round()
    {
        using var scope = new FlowScope();
        using var sim = new MatchSimulator(new MatchSettings(GameMode.Modes.Bomb, 5));
        int roundsEnded = 0;
        // Kept in a variable so that the finally block can remove this same handler; the event is
        // static and would otherwise go on calling it after the test.
        Action onRound = () => roundsEnded++;
        ModeManager.OnRoundComplete += onRound;
        try
        {
            sim.Host.Step(3);
            var level = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>()!;
            var brains = Brains(level);
            Assert.Equal(4, brains.Count);
            // Three frames in, the bots exist but the intro has not yet switched them on.
            Assert.All(brains, b => Assert.False(b.bombMode!.Enabled || b.isStarted));

            Assert.True(sim.Host.StepUntil(() => brains.TrueForAll(b => b.bombMode!.Enabled), 60 * 10), "the intro switches the trees on");
            Assert.All(brains, b => Assert.True(b.isStarted && b.GameObject.ActiveSelf && !b.letterMode!.Enabled));

            Assert.True(sim.Host.StepUntil(() => roundsEnded > 0, 60 * 120), "a round ends");
            sim.Host.Step();
            Assert.All(level.GetAICharacters(), c => Assert.False(c.navAgent!.ActiveSelf));
            // isStarted stays true after the round has stopped the bots, so it cannot tell whether
            // a bot is running now.
            Assert.All(brains, b => Assert.True(b.isStarted));
            // The switch reaches the brains of the bots still in the round; the knocked-out ones are switched on again with the rest.
            Assert.All(brains.Where(b => b.Character.GameObject.ActiveInHierarchy), b => Assert.False(b.bombMode!.Enabled));

            // The list taken before the first round is used again here, so the same brains must
            // come back, not replacements.
            Assert.True(sim.Host.StepUntil(() => brains.TrueForAll(b => b.bombMode!.Enabled && b.GameObject.ActiveInHierarchy), 60 * 20), "the next intro switches them on again");
        }
        finally
        {
            ModeManager.OnRoundComplete -= onRound;
        }
    }

    [Fact]
    public void Online_the_masters_switch_reaches_every_client_the_match_end_stops_the_bots_and_a_new_master_restarts_them()
    {
        var before = GameManagerRemake.SelectedMode;
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
        using var room = new ArenaRoom(players: 2, bots: ArenaRoom.BotCharacters(2));
        try
        {
            room.LoadArena(CityArenaScene.Name);
            var peers = room.Fixture.Peers;
            // The count matters: TrueForAll is true for an empty list, so without it a client
            // whose bots have not spawned would pass.
            room.Fixture.Require(() => peers.TrueForAll(p => Brains(room.Level(p)).Count == 2 && Brains(room.Level(p)).TrueForAll(b => b.letterMode!.Enabled)),
                "both clients run the bots' steal trees after the intro");
            Assert.All(peers, p => Assert.All(room.Level(p).GetAICharacters(), c => Assert.Equal(Character.CharacterTypes.AI, c.CharacterType)));

            room.Fixture.PumpSeconds(62f);
            room.Fixture.Require(() => peers.TrueForAll(p => room.Find<StealModeManager>(p).modeComplete), "the match ends");
            // The online end is checked on the navAgent objects, which must be inactive on both
            // clients, not just on the master's.
            room.Fixture.Require(() => peers.TrueForAll(p => room.Level(p).GetAICharacters().TrueForAll(c => !c.navAgent!.ActiveSelf)), "the master stops the bots everywhere");

            // A new master switches the bots on again, whatever their state.
            var heir = peers[1];
            // The bots are inactive at this point and the match is over, so whatever turns them on
            // again comes from the change of master. The check covers the remaining client alone.
            peers[0].Client.Disconnect();
            room.Fixture.Require(() => heir.Client.IsMasterClient, "the other member becomes master");
            room.Fixture.Require(() => Brains(room.Level(heir)).Count == 2 && Brains(room.Level(heir)).TrueForAll(b => b.GameObject.ActiveSelf && b.letterMode!.Enabled),
                "the new master's switch turns the bots on again");
        }
        finally
        {
            GameManagerRemake.SelectedMode = before;
        }
    }

    /// <summary>
    /// Bot characters are handed to the room, but playWithAI is false. The test waits until the
    /// match's checks run on both clients and then 5 seconds more, so a late switch or spawn would
    /// show up as well.
    /// </summary>
    [Fact]
    public void A_room_that_does_not_play_with_bots_arms_no_bot_switch()
    {
        var before = GameManagerRemake.SelectedMode;
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
        using var room = new ArenaRoom(players: 2, bots: ArenaRoom.BotCharacters(2), playWithAI: false);
        try
        {
            room.LoadArena(CityArenaScene.Name);
            var peers = room.Fixture.Peers;
            room.Fixture.Require(() => peers.TrueForAll(p => room.Find<StealModeManager>(p).ChecksRunning), "the match starts");
            room.Fixture.PumpSeconds(5f);
            Assert.All(peers, p =>
            {
                var bots = room.Find<AIStealManager>(p);
                Assert.False(bots.IsAIOn);
                Assert.Empty(room.Level(p).GetAICharacters());
            });
        }
        finally
        {
            GameManagerRemake.SelectedMode = before;
        }
    }
}
