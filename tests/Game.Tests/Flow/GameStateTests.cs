/*
 * Checks the game state that outlives a single scene: pausing, the one GameManagerRemake instance
 * and the characters handed over by StoredCharacter. Each test opens a FlowScope for the static
 * state and makes a fresh headless host current before it touches any singleton. Pausing is driven
 * both by events on EventBus and by the Escape key, which takes effect only as the host steps.
 * Arena loads a full arena with its battle intro; the other tests build just the objects they
 * need.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Flow;

public sealed class GameStateTests
{
    /// <summary>
    /// The order matters: the runtime must be current before content is installed, and the scenes
    /// must be registered in its catalogue before one is loaded by name. The two steps let the
    /// loaded objects start up.
    /// </summary>
    private static HeadlessHost Arena(string scene = CityArenaScene.Name)
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        ContentScenes.InstallContent();
        ContentScenes.Register(host.Runtime.Scenes.Catalogue);
        host.Runtime.Scenes.LoadScene(scene);
        host.Step(2);
        return host;
    }

    [Fact]
    public void The_pause_is_refused_during_the_battle_intro_and_opens_with_Escape_once_it_has_played()
    {
        using var scope = new FlowScope();
        var host = Arena();
        var game = GameManagerRemake.InstanceRemake;
        var gui = Objects.FindObjectOfType<MultiplayerGUIManagerRemake>()!;
        // The remake is also what code asking for the base GameManager gets, so both names lead to
        // one pause state.
        Assert.Same(game, GameManager.Instance);
        Assert.True(BattleIntroAndOutro.Instance.Intro);

        // The intro is still playing, so this request must leave the game running.
        EventBus.Trigger(new EngineEvent(EngineEventTypes.Pause));
        Assert.False(game.Paused);

        Assert.True(host.StepUntil(() => !BattleIntroAndOutro.Instance.Intro, 600));
        // A press lasts several frames; it opens the pause once.
        host.Runtime.Input.SetKey(Key.Escape, true);
        host.Step(8);
        host.Runtime.Input.SetKey(Key.Escape, false);
        // One more frame with the key up: the pause must survive the release.
        host.Step();
        Assert.True(game.Paused);
        Assert.True(gui.PauseScreen!.ActiveSelf);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        // Frames with the key up separate the two presses, so the second counts as a new one and
        // closes the pause.
        host.Step(3);
        host.Runtime.Input.SetKey(Key.Escape, true);
        host.Step(5);
        host.Runtime.Input.SetKey(Key.Escape, false);
        host.Step(2);
        Assert.False(game.Paused);
        // With the intro over, the same event that was refused above is now accepted.
        EventBus.Trigger(new EngineEvent(EngineEventTypes.Pause));
        Assert.True(game.Paused);

        EventBus.Trigger(new EngineEvent(EngineEventTypes.UnPause));
        Assert.False(game.Paused);
        Assert.False(gui.PauseScreen.ActiveSelf);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_scene_without_an_intro_can_always_pause_and_other_events_are_ignored()
    {
        using var scope = new FlowScope();
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        // No scene is loaded, so there is no battle intro that could refuse the pause.
        var game = GameManagerRemake.InstanceRemake;
        host.Step();
        EventBus.Trigger(new EngineEvent(EngineEventTypes.Pause));
        host.Step(3);
        Assert.True(game.Paused);
        Assert.False(BattleIntroAndOutro.Instance.Intro);
        // An event of another type must leave the pause as it is.
        EventBus.Trigger(new EngineEvent(EngineEventTypes.LevelEnd));
        Assert.True(game.Paused);
    }

    [Fact]
    public void The_game_state_stays_one_instance_across_scenes_and_keeps_its_lists()
    {
        using var scope = new FlowScope();
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var catalogue = host.Runtime.Scenes.Catalogue;
        // Both scenes bring their own GameManagerRemake, so loading B puts a second one beside the
        // survivor from A.
        catalogue.Register("A", _ => new GameObject("GM").AddComponent<GameManagerRemake>());
        catalogue.Register("B", _ => new GameObject("GM").AddComponent<GameManagerRemake>());
        host.Runtime.Scenes.LoadScene("A");
        host.Step();
        var first = GameManagerRemake.InstanceRemake;
        first.storedCharName.Add("Kip");
        first.StorePlayerID("Player1");
        // Removing an id that was never stored must leave the list alone.
        first.RemovePlayerID("Player9");
        host.Runtime.Scenes.LoadScene("B");
        // After these steps the newcomer from scene B has to be gone and the first instance, with
        // its lists, still there.
        host.Step(2);
        Assert.Single(Objects.FindObjectsOfType<GameManagerRemake>());
        Assert.Same(first, GameManagerRemake.InstanceRemake);
        Assert.Equal(new[] { "Kip" }, first.storedCharName);
        Assert.Equal(new[] { "Player1" }, first.playersID);
        first.SetConnectionMode(GameMode.Connection.Local, GameMode.Modes.Chest);
        Assert.Equal(GameMode.Modes.Chest, GameManagerRemake.SelectedMode);
        // The selected mode is static and FlowScope does not reset it, so it is set back by hand
        // for the tests that follow.
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
    }

    [Fact]
    public void Stored_characters_seed_the_game_state_only_when_their_lists_match_and_it_holds_fewer()
    {
        using var scope = new FlowScope();
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var game = GameManagerRemake.InstanceRemake;
        Character Make(string n) => new GameObject(n).AddComponent<Character>();
        var (a, b, c) = (Make("A"), Make("B"), Make("C"));
        var stored = new GameObject("Stored").AddComponent<StoredCharacter>();

        // Two characters against one player id: the lengths differ, so nothing is taken over.
        stored.multiStoredCharacter = new() { a, b };
        stored.playersID = new() { "Player1" };
        stored.SetCharacter();
        Assert.Empty(game.multiStoredCharacter);

        // Now the lengths match at 2 and the game holds 1, so the stored lists replace its own; C
        // and Player3 disappear instead of staying in front.
        stored.playersID = new() { "Player1", "Player2" };
        game.StoreSelectedCharacter(c);
        game.StorePlayerID("Player3");
        stored.SetCharacter();
        Assert.Equal(new[] { a, b }, game.multiStoredCharacter);
        Assert.Equal(new[] { "Player1", "Player2" }, game.playersID);

        // The game already holds 2, which is not fewer than the stored 2, so its own list stays.
        game.multiStoredCharacter = new() { c, c };
        stored.SetCharacter();
        Assert.Equal(new[] { c, c }, game.multiStoredCharacter);

        // Three stored against two held lets the lists through, but the repeated A is skipped
        // together with its id Player2. That leaves A and B with Player1 and Player3, so
        // characters and ids still pair up by index.
        stored.multiStoredCharacter = new() { a, a, b };
        stored.playersID = new() { "Player1", "Player2", "Player3" };
        stored.SetCharacter();
        Assert.Equal(new[] { a, b }, game.multiStoredCharacter);
        Assert.Equal(new[] { "Player1", "Player3" }, game.playersID);
    }
}
