/*
 * Plays an online match from lobby to menu in one process, with two clients and two bots on the
 * fixture's fake clock. The test calls the button handlers a player would press and pumps the
 * fixture until both clients show the next stage. Connection, mode, event subscribers and save
 * store are reached through statics, so the constructor sets them up and Dispose resets them for
 * the tests that follow.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Game.Tests.Core;
using static Nettlerun.Game.Tests.Online.LobbyFixture;

namespace Nettlerun.Game.Tests.Online;

/// <summary>A whole online match on one machine: lobby, arena, results and back to the menu, two clients and two bots.</summary>
public sealed class OnlineMatchTests : IDisposable
{
    private readonly FakeDocumentStore store = new();
    private readonly LobbyFixture lobby;
    /// <summary>
    /// Holds the runtime that was current at each completion event; the event is static, so this is
    /// how the test tells which client finished.
    /// </summary>
    private readonly List<EngineRuntime> completed = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the same delegate instance that the
    /// constructor subscribed.
    /// </summary>
    private readonly Action onComplete;

    public OnlineMatchTests()
    {
        lobby = new LobbyFixture { WithAllScenes = true };
        SaveManager.Attach(store);
        // The lobby itself makes the match an online one.
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        MultiplayerOnlineManager.ClearSubscribers();
        onComplete = () => completed.Add(EngineRuntime.Current);
        ModeManager.OnModeComplete += onComplete;
    }

    public void Dispose()
    {
        ModeManager.OnModeComplete -= onComplete;
        foreach (var m in lobby.Members) m.Client.Disconnect();
        MultiplayerOnlineManager.ClearSubscribers();
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
        SaveManager.Attach(null);
        lobby.Dispose();
    }

    private static string ActiveScene(OnlineFixture.Peer peer) => peer.Runtime.Scenes.ActiveScene.Name;

    private static List<string?> Places(OnlineFixture.Peer peer)
        => Find<LevelRankManagerUI>(peer)!.assigned.Select(a => a.Data.GetCharacterName()).ToList();

    // The master draws the mode from its engine's random source; a seed that draws the wanted one makes the run repeat.
    private static int SeedFor(GameMode.Modes mode)
    {
        int count = Enum.GetValues<GameMode.Modes>().Length;
        // Tries seeds from 1 upwards until one gives the wanted mode on its first draw. The answer
        // holds only while the master's mode draw is the first after the reseed and covers the
        // same range.
        for (int seed = 1; ; seed++)
            if (new GameRandom(seed).Range(0, count) == (int)mode) return seed;
    }

    // The modes whose clock ends a match of characters that stand still; a chest match ends only on trophies won.
    [Theory]
    [InlineData(GameMode.Modes.Steal)]
    [InlineData(GameMode.Modes.Bomb)]
    public void TwoClientsAndTwoBotsGoFromTheLobbyThroughTheArenaToTheSameResultsAndBackToTheMenu(GameMode.Modes drawn)
    {
        var master = lobby.Join("P1");
        var other = lobby.Join("P2");
        lobby.Net.Require(() => lobby.BotsSettled(2), "two bots arrive and pick");
        // Both players take characters that no bot holds, which makes four distinct names to
        // compare with the results at the end.
        var free = Screen(master).CharacterButtons.Select(b => b.characterName).Except(Lobby(master)._aiSelectedCharacterName!.Keys).ToList();
        var participants = new[] { free[0], free[1] }.Concat(Lobby(master)._aiSelectedCharacterName!.Keys).ToList();
        Pick(master, free[0]);
        Pick(other, free[1]);
        lobby.Net.Pump(3);
        Lobby(master).OnReadyBtnClick();
        Lobby(other).OnReadyBtnClick();
        lobby.Net.Pump(3);
        // Reseeds directly before the start, because any draw in between would shift the sequence
        // and make SeedFor's answer wrong.
        master.Runtime.Random.Reseed(SeedFor(drawn));
        Lobby(master).OnStartGameBtnClick();

        var room = master.Client.CurrentRoom!;
        lobby.Net.Require(() => room.CustomProperties.ContainsKey(NettlerunManager.SELECTED_GAME_MODE), "the master draws the mode");
        var mode = OnlineLobbyManager.ModeFor(room.CustomProperties.Get(NettlerunManager.SELECTED_GAME_MODE, string.Empty));
        Assert.Equal(drawn, mode);
        string arena = OnlineLobbyManager.ArenaFor(mode);
        lobby.Net.Require(() => lobby.Members.TrueForAll(m => ActiveScene(m) == arena), "both clients load " + arena);
        foreach (var m in lobby.Members)
        {
            m.Runtime.MakeCurrent();
            Assert.Equal(mode, GameManagerRemake.SelectedMode);
        }

        // The default limit of 600 rounds is about ten seconds of fake time. Here 60 * 60 * 6 =
        // 21600 rounds of 17 ms give about 367 seconds for the match clock to run out.
        Assert.True(lobby.Net.PumpUntil(() => lobby.Members.TrueForAll(m => ActiveScene(m) == GameRankScene.Name), 60 * 60 * 6), "both clients reach the results of " + mode);
        Assert.Contains(master.Runtime, completed);
        Assert.Contains(other.Runtime, completed);
        lobby.Net.Require(() => lobby.Members.TrueForAll(m => Find<LevelRankManagerUI>(m)!.assigned.Count == 4), "four places on each client");
        Assert.Equal(Places(master), Places(other));
        // Sorted on both sides, since the test knows who took part but not who came first.
        Assert.Equal(participants.Order(), Places(master).Order());
        // Two clients finish the match, yet one history is stored; a second copy would fail here
        // as well as a missing one.
        Assert.Single(store.MatchHistories);

        foreach (var m in lobby.Members) Find<LevelRankManagerUI>(m)!.OnMainMenuButtonClick();
        lobby.Net.Require(() => lobby.Members.TrueForAll(m => ActiveScene(m) == "Main Menu"), "both clients return to the menu");
        foreach (var m in lobby.Members)
        {
            // Returning to the menu must leave the room and drop the pick, stored names and
            // gameplay data, or the next match would begin with leftovers.
            Assert.False(m.Client.InRoom);
            Assert.Equal(string.Empty, PickOf(m));
            m.Runtime.MakeCurrent();
            Assert.Empty(GameManagerRemake.InstanceRemake.storedCharName);
            Assert.Empty(GameManagerRemake.InstanceRemake.GetPlayerGameplayData());
        }
    }
}
