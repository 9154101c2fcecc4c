/*
 * Checks a select screen where each player steers a marker over character slots. The abstract base
 * builds the screen in code and holds the test, and the two derived classes only pass a flag, so
 * the same steps run on both kinds of button. A marker tracks the slot it is over; submitting
 * blocks that slot and stores its prefab in GameManagerRemake, and cancelling undoes both. The
 * controller counts the joined players and allows the start once they have selected.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Results;

/// <summary>The marker form on plain buttons that show the pick as their interactable state.</summary>
public sealed class MarkerSelectTests() : MarkerSelectScreen(slotButtons: false);

/// <summary>The marker form on slot buttons that keep the pick themselves.</summary>
public sealed class MarkerSelectSlotButtonTests() : MarkerSelectScreen(slotButtons: true);

/// <summary>The marker form on a small screen: two slot buttons side by side and two players' markers.</summary>
public abstract class MarkerSelectScreen
{
    private readonly HeadlessHost host = new();
    private readonly List<string> loaded = new();
    private readonly CharacterSelectorRemake[] slots = new CharacterSelectorRemake[2];
    private readonly MarkerSlotDetection[] markers = new MarkerSlotDetection[2];
    private readonly CharacterSelectController controller;
    private readonly UIText[] names = new UIText[2];

    protected MarkerSelectScreen(bool slotButtons)
    {
        host.Runtime.MakeCurrent();
        host.Runtime.Scenes.Catalogue.Register("Arena", _ => loaded.Add("Arena"));
        var canvas = UIFactory.Canvas();
        for (int i = 0; i < 2; i++)
        {
            // The slots are centred 300 apart and 200 wide, which leaves a gap of 100 so a marker
            // is over one slot at a time.
            var place = new Vector2(-150 + i * 300, 0);
            var button = slotButtons
                ? UIFactory.Image(canvas, "Slot " + i, Color.White, place, new Vector2(200, 200)).GameObject.AddComponent<CharacterSelectSlot>()
                : UIFactory.Button(canvas, "Slot " + i, null, place, new Vector2(200, 200));
            slots[i] = button.GameObject.AddComponent<CharacterSelectorRemake>();
            slots[i].charName = "Hero " + i;
            // A bare object with a Character is enough, because the test only compares which
            // prefab was stored.
            slots[i].CharacterPrefab = new GameObject("Hero" + i).AddComponent<Character>();
        }
        var display = UIFactory.Rect(canvas, "Display").GameObject.AddComponent<CharacterSelectDisplay>();
        // The display is its own slot container, so the player rows created below as its children
        // are the ones it fills; names keeps their Name texts for checking.
        display.characterSlot = display.Transform;
        controller = new GameObject("Controller").AddComponent<CharacterSelectController>();
        controller.destinationSceneName = "Arena";
        // Nobody has joined at first; each player's start key adds one.
        controller.totalPlayerJoined = 0;
        var markerObjects = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            var shown = UIFactory.Rect(display, "Player " + i);
            UIFactory.Image(shown, "Artwork", Color.White);
            names[i] = UIFactory.Text(shown, "Name", string.Empty);
            UIFactory.Text(shown, "Title", string.Empty);

            var marker = UIFactory.Image(canvas, "Marker " + i, Color.White, new Vector2(0, 300), new Vector2(50, 50));
            // The marker lies over the slot it points at, so its own image must not catch the
            // raycast.
            marker.RaycastTarget = false;
            var movement = marker.GameObject.AddComponent<CharacterSelectMovement>();
            // Both markers begin on slot 0, which lets the test have them compete for it without
            // moving either.
            movement.currentSelection = slots[0].GameObject;
            markers[i] = marker.GameObject.AddComponent<MarkerSlotDetection>();
            markers[i].characterSelectMovement = movement;
            markers[i].SetPlayer("Player" + (i + 1));
            markerObjects[i] = marker.GameObject;
        }
        // Assigned before the first step, so the controller already has both markers when the host
        // starts running.
        controller.playerSelectionMarker = markerObjects;
        host.Step(3);
    }

    private void Tap(Key key)
    {
        host.Runtime.Input.SetKey(key, true);
        host.Step();
        host.Runtime.Input.SetKey(key, false);
        host.Step(2);
    }

    [Fact]
    public void Markers_join_follow_their_player_and_the_first_to_select_a_slot_holds_it()
    {
        Tap(Key.Escape);
        Tap(Key.Backspace);
        Assert.Equal(2, controller.totalPlayerJoined);
        Assert.Same(slots[0].GameObject, markers[0].slotTemp);
        host.StepSeconds(0.3f);
        Assert.Equal("Hero 0", names[0].Text);

        Tap(Key.Space);
        Assert.True(markers[0].hasSelected);
        Assert.False(slots[0].CanBePicked);
        // Only the slot-button form has this component; there its own flag must agree with
        // CanBePicked, and on plain buttons the check is skipped.
        if (slots[0].GetComponent<CharacterSelectSlot>() is { } held) Assert.False(held.canPick);

        // The second marker is over the same slot: it cannot take it.
        Tap(Key.RightControl);
        Assert.False(markers[1].hasSelected);

        Tap(Key.Right);
        Assert.Same(slots[1].GameObject, markers[1].slotTemp);
        Tap(Key.RightControl);
        Assert.True(markers[1].hasSelected);
        Assert.Equal(new[] { "Player1", "Player2" }, GameManagerRemake.InstanceRemake.playersID);
        Assert.Equal(new[] { slots[0].CharacterPrefab, slots[1].CharacterPrefab }, GameManagerRemake.InstanceRemake.multiStoredCharacter);
        Assert.True(controller.startTheGame);

        // Cancels the second player's pick only: slot 1 opens again and its prefab leaves the
        // list, while the first pick stays. One joined player without a pick is enough to withdraw
        // the start.
        Tap(Key.Enter);
        Assert.False(markers[1].hasSelected);
        Assert.True(slots[1].CanBePicked);
        Assert.False(controller.startTheGame);
        Assert.Equal(new[] { slots[0].CharacterPrefab }, GameManagerRemake.InstanceRemake.multiStoredCharacter);

        Tap(Key.RightControl);
        // The same key that joined the first player now opens the arena, because both have
        // selected again.
        Tap(Key.Escape);
        Assert.Equal(new[] { "Arena" }, loaded);
    }
}
