/*
 * Checks the way from picking characters to opening an arena: moving, submitting, withdrawing,
 * joining by pad and starting. The constructor loads the select scene on a headless host, with
 * recording stubs for the scenes it leads to, and waits until input opens. Tests press keys and
 * pad buttons through Tap, Hold and Pad, which step the host around each press, then read the
 * player inputs, the manager and the picks stored in GameManagerRemake. The loaded list tells
 * which scene was asked for and how often; one test registers a real arena instead and plays on in
 * it.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tests.Results;

/// <summary>The real local select scene, driven through the kit's keyboard layouts and gamepads.</summary>
public sealed class LocalSelectTests : IDisposable
{
    /// <summary>
    /// Shared by the test cases, since xUnit creates a new instance of the class for each one and
    /// the catalogue need only load once.
    /// </summary>
    private static readonly Lazy<ContentCatalogue> Content = new(ContentCatalogue.Load);
    private readonly HeadlessHost host = new();
    private readonly List<string> loaded = new();

    public LocalSelectTests()
    {
        // A static switch, so Dispose has to turn it back on for other tests.
        Log.Enabled = false;
        host.Runtime.MakeCurrent();
        ContentScenes.Install(Content.Value);
        var catalogue = host.Runtime.Scenes.Catalogue;
        catalogue.Register(LocalCharacterSelectScene.Name, LocalCharacterSelectScene.Build);
        // The places the select leads to are only recorded here.
        foreach (var name in new[] { ModeSelectScene.Name, CityArenaScene.Name, HauntedHouseArenaScene.Name })
        {
            var scene = name;
            catalogue.Register(scene, _ => loaded.Add(scene));
        }
        // The mode decides which arena the start opens: Steal leads to the city arena, and the
        // Bomb test below to the haunted house.
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
        host.Runtime.Scenes.LoadScene(LocalCharacterSelectScene.Name);
        Assert.True(host.StepUntil(() => Player("Player1").IsEnable, 300), "input opens after the fade");
    }

    public void Dispose()
    {
        Log.Enabled = true;
    }

    private InputState Input => host.Runtime.Input;

    /// <summary>
    /// Looks the player up afresh on each call; Single throws when no input, or more than one, has
    /// the id.
    /// </summary>
    private CharacterSelectInput Player(string id)
        => Objects.FindObjectsOfType<CharacterSelectInput>().Single(p => p.playerID == id);

    private CharacterSelectManager Manager => Objects.FindObjectOfType<CharacterSelectManager>()!;

    private int CharacterCount => Objects.FindObjectOfType<CharacterList>()!.characters.Count;

    private void Tap(Key key)
    {
        // The key is down for one step and up for the next, so press and release are both seen.
        // That is enough for submit, cancel and start, but a direction must be held longer to move
        // the selection.
        Input.SetKey(key, true);
        host.Step();
        Input.SetKey(key, false);
        host.Step();
    }

    private void Hold(Key key, float seconds)
    {
        Input.SetKey(key, true);
        host.StepSeconds(seconds);
        Input.SetKey(key, false);
        host.Step(2);
    }

    private void Pad(int pad, GamepadButton button)
    {
        // Connects the pad with its stick at rest before pressing, so the button is the only
        // input. Index 2 drives Player3 and index 3 drives Player4.
        Input.SetGamepad(pad, true, System.Numerics.Vector2.Zero);
        Input.SetGamepadButton(pad, button, true);
        host.Step();
        Input.SetGamepadButton(pad, button, false);
        host.Step();
    }

    [Fact]
    public void Two_players_pick_with_two_keyboard_layouts_and_start_the_mode_arena()
    {
        // A hold of 0.25 s gives one step. Player1 goes from 0 to 1, and Player2, who starts at 1,
        // goes to 2.
        Hold(Key.D, 0.25f);
        Tap(Key.Space);
        Hold(Key.Right, 0.25f);
        Tap(Key.RightControl);

        var p1 = Player("Player1");
        var p2 = Player("Player2");
        Assert.Equal(1, p1.SelectedCharIndex);
        Assert.Equal(2, p2.SelectedCharIndex);
        Assert.True(p1.IsSubmit && p2.IsSubmit);
        Assert.True(Manager.CheckAllPlayerReady());
        Assert.Equal(new[] { "Player1", "Player2" }, GameManagerRemake.InstanceRemake.playersID);
        // Ids and characters are stored in matching order, so entry i of one list belongs to entry
        // i of the other.
        Assert.Equal(new[] { p1.SubmittedCharacter, p2.SubmittedCharacter }, GameManagerRemake.InstanceRemake.multiStoredCharacter);
        Assert.Equal(Content.Value.Cosmetics.characters[1].charName, p1.SubmittedCharacter!.GameObject.Name);

        // The start layout appears only some time after everyone is ready, so the start key is
        // pressed after this wait.
        host.StepSeconds(0.5f);
        Assert.True(Manager.startGameLayout!.ActiveSelf);
        Tap(Key.Backspace);
        Assert.Equal(new[] { CityArenaScene.Name }, loaded);
    }

    [Theory]
    [InlineData(Key.A, 0.25f, -1)]
    [InlineData(Key.D, 0.25f, 1)]
    [InlineData(Key.D, 0.1f, 0)]
    public void A_held_direction_steps_after_the_delay_and_wraps_at_the_ends(Key key, float seconds, int steps)
    {
        Hold(key, seconds);
        // Adding the count before the remainder keeps a step to the left in range: with ten
        // characters, -1 becomes 9, the last one, and 0 stays 0.
        Assert.Equal((steps + CharacterCount) % CharacterCount, Player("Player1").SelectedCharIndex);
    }

    [Fact]
    public void Holding_a_direction_keeps_stepping_about_every_delay_and_wraps_past_the_last()
    {
        int count = CharacterCount;
        // At about one step per 0.2 s, ten characters would take 2 s to go round; the range below
        // leaves room for one extra step.
        Hold(Key.D, 0.2f * count);
        int index = Player("Player1").SelectedCharIndex;
        // Started at 0: after count steps and a little it has gone round once.
        Assert.InRange(index, 0, 1);
    }

    [Fact]
    public void A_character_submitted_by_one_player_is_refused_to_another_and_a_withdraw_frees_it()
    {
        Tap(Key.Space);
        // Moves Player2 from 1 to 0, onto the character Player1 has just submitted.
        Hold(Key.Left, 0.25f);
        Assert.Equal(0, Player("Player2").SelectedCharIndex);
        Tap(Key.RightControl);
        Assert.False(Player("Player2").IsSubmit);
        // The refused submit must leave nothing behind in the stored picks.
        Assert.Equal(new[] { "Player1" }, GameManagerRemake.InstanceRemake.playersID);

        Tap(Key.E);
        Assert.False(Player("Player1").IsSubmit);
        Assert.True(Player("Player1").IsSelecting);
        Assert.Empty(GameManagerRemake.InstanceRemake.playersID);
        Assert.Empty(GameManagerRemake.InstanceRemake.multiStoredCharacter);

        // The same press on the same character that was refused before now succeeds, because the
        // withdraw released it.
        Tap(Key.RightControl);
        Assert.True(Player("Player2").IsSubmit);
        Assert.Empty(loaded);
    }

    [Fact]
    public void A_third_player_joins_and_leaves_with_a_pad_and_holds_back_the_start_until_ready()
    {
        Tap(Key.Space);
        Pad(2, GamepadButton.Start);
        var p3 = Player("Player3");
        Assert.True(p3.IsJoined && p3.IsSelecting);
        Assert.Equal(2, p3.SelectedCharIndex);

        Tap(Key.RightControl);
        // Players one and two have submitted, but a player who has joined without submitting keeps
        // the whole group from being ready.
        Assert.False(Manager.CheckAllPlayerReady());
        host.StepSeconds(0.5f);
        Assert.False(Manager.startGameLayout!.ActiveSelf);

        // Player3 has not submitted, so this button makes the player leave, and readiness then
        // depends on the remaining two.
        Pad(2, GamepadButton.East);
        Assert.False(p3.IsJoined);
        Assert.True(Manager.CheckAllPlayerReady());
        Assert.Empty(loaded);
    }

    [Fact]
    public void With_players_one_two_and_four_ready_the_fourth_may_start_but_not_the_third()
    {
        // This pad is connected but does not join, so three players are counted although the
        // fourth seat is in use.
        Input.SetGamepad(2, true, System.Numerics.Vector2.Zero);
        Pad(3, GamepadButton.Start);
        Tap(Key.Space);
        Tap(Key.RightControl);
        Pad(3, GamepadButton.South);
        Assert.True(Manager.CheckAllPlayerReady());
        Assert.Equal(3, Manager.CurrentJoinedPlayer);
        host.StepSeconds(0.5f);

        // Comes from a player who has not joined, so it must not open the arena even though
        // everyone who joined is ready.
        Pad(2, GamepadButton.Start);
        Assert.Empty(loaded);
        Pad(3, GamepadButton.Start);
        Assert.Equal(new[] { CityArenaScene.Name }, loaded);
    }

    [Theory]
    [InlineData(Key.E)]
    [InlineData(Key.Enter)]
    public void Player_one_or_two_backing_out_goes_to_the_mode_select_and_never_leaves(Key cancel)
    {
        // Looked up before the cancel, so the check after the first step does not depend on
        // finding them again.
        var players = new[] { Player("Player1"), Player("Player2") };
        Input.SetKey(cancel, true);
        host.Step();
        Assert.True(players[0].IsJoined && players[1].IsJoined);
        // The key is still down in this second step, and the mode select must have been asked for
        // exactly once.
        host.Step();
        Assert.Equal(new[] { ModeSelectScene.Name }, loaded);
    }

    [Fact]
    public void The_start_opens_the_real_arena_of_the_chosen_mode_and_bots_take_and_play_the_empty_seats()
    {
        var catalogue = host.Runtime.Scenes.Catalogue;
        // Replaces the recording stub registered under this name in the constructor, so the start
        // builds the real arena.
        catalogue.Register(HauntedHouseArenaScene.Name, HauntedHouseArenaScene.Build);
        GameManagerRemake.SelectedMode = GameMode.Modes.Bomb;
        Tap(Key.Space);
        Hold(Key.Right, 0.25f);
        Tap(Key.RightControl);
        // Names are read while the select scene is still loaded, because the start replaces that
        // scene and its inputs.
        var picks = new[] { Player("Player1").SubmittedCharacter!.GameObject.Name, Player("Player2").SubmittedCharacter!.GameObject.Name };
        host.StepSeconds(0.5f);
        Tap(Key.Escape);
        host.Step(30);

        Assert.Equal(HauntedHouseArenaScene.Name, host.Runtime.Scenes.ActiveScene.Name);
        // The two picks for the two players who made them, then two bots on characters nobody picked.
        var players = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>()!.Players;
        Assert.Equal(4, players.Count);
        Assert.Equal(picks, players.Take(2).Select(p => p.GameObject.Name));
        Assert.Equal(new[] { "Player1", "Player2" }, players.Take(2).Select(p => p.PlayerID));
        Assert.All(players.Take(2), p => Assert.Equal(Platformer.Character.CharacterTypes.Player, p.CharacterType));
        var bots = players.Skip(2).ToList();
        Assert.All(bots, b => Assert.Equal(Platformer.Character.CharacterTypes.AI, b.CharacterType));
        // Four distinct names mean that the bots share a character neither with the players nor
        // with each other.
        Assert.Equal(4, players.Select(p => p.GameObject.Name).Distinct().Count());

        // Once the intro is over the bots run their mode's tree and move about on their own.
        var starts = bots.Select(b => b.Transform.Position).ToList();
        // TrueForAll would also pass on an empty list, but the count of four checked above rules
        // that out. The pattern fails as long as a bot has no AIScript or its bomb tree is not
        // enabled.
        Assert.True(host.StepUntil(() => bots.TrueForAll(b => b.GetComponentInChildren<Nettlerun.Game.Ai.AIScript>() is { bombMode.Enabled: true }), 1200), "the bots start");
        host.StepSeconds(4f);
        for (int i = 0; i < bots.Count; i++)
            Assert.True(System.Numerics.Vector3.Distance(starts[i], bots[i].Transform.Position) > 1f, bots[i].GameObject.Name + " has not moved");
    }

    [Fact]
    public void Picks_keep_their_player_numbers_and_a_bot_takes_the_seat_between_them()
    {
        // Submits run in the order four, two, one, so the stored lists can only come out right if
        // they are sorted by player number and not by time. Player3 does not join, which leaves
        // the gap for the bot.
        Input.SetGamepad(2, true, System.Numerics.Vector2.Zero);
        Pad(3, GamepadButton.Start);
        Pad(3, GamepadButton.South);
        Tap(Key.RightControl);
        Tap(Key.Space);
        host.StepSeconds(0.5f);
        Pad(3, GamepadButton.Start);

        var game = GameManagerRemake.InstanceRemake;
        Assert.Equal(new[] { "Player1", "Player2", MultiplayerLevelManagerRemake.AICharacterType, "Player4" }, game.playersID);
        // The character chosen for the bot must differ from the three picks.
        Assert.Equal(4, game.multiStoredCharacter.Distinct().Count());
        Assert.Equal(new[] { CityArenaScene.Name }, loaded);
    }
}
