/*
 * Builds the select screen for four players sharing one machine. Build switches the controls to
 * local play, fills the list of characters, lays out four slots and gives the manager its table
 * from mode to arena scene, the start banner and the fade. Slot wires each card's
 * CharacterSelectInput to a CharacterSlotDisplay, which holds the art, name, lights, join text and
 * ready badge to be changed. Prefab keeps one inactive copy of each character under a holder that
 * outlives the scene, so a chosen character is still valid after the change to the arena.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Content;

/// <summary>
/// The local select: four player slots on one screen, each driven by its own keyboard layout or gamepad, the
/// start banner, and the arena of the chosen mode once everyone who joined is ready.
/// </summary>
public static class LocalCharacterSelectScene
{
    public const string Name = "Local Character Select";

    private static readonly Color Gold = Color.FromBytes(255, 204, 40);
    private static readonly Color Ink = Color.FromBytes(36, 24, 64);
    private static readonly Color Ready = Color.FromBytes(56, 200, 96);

    /// <summary>
    /// Indexed by slot, 0 to 3, like PlayHints below; both need an entry for each slot or Slot
    /// throws on the missing index.
    /// </summary>
    private static readonly string[] JoinHints =
    {
        "ESC", "BACKSPACE", "START on pad 3", "START on pad 4",
    };

    private static readonly string[] PlayHints =
    {
        "A D pick   SPACE ready\nE back", "ARROWS pick   R-CTRL ready\nENTER back", "STICK pick   A ready\nB back", "STICK pick   A ready\nB back",
    };

    public static void Build(Scene scene)
    {
        DesktopControls.UseLocalPlayers();
        var canvas = UIFactory.Canvas("Local Select Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = LobbyArt.Background();
        background.RectTransform.Stretch();

        UIFactory.Text(background, "Title", "CHOOSE YOUR CHARACTER", 44f, new Vector2(0, -300), new Vector2(1000, 60)).Color = Gold;
        UIFactory.Text(background, "Mode", ModeLine(GameManagerRemake.SelectedMode), 24f, new Vector2(0, -250), new Vector2(800, 36)).Color = Color.White.WithAlpha(0.85f);

        var list = new GameObject("Character List").AddComponent<CharacterList>();
        // The plain charName is the key that finds or makes the stored character, while the
        // upper-case form is only the list's display name. Prefab can return null, so an entry may
        // have no character behind it.
        foreach (var entry in CostumeStorage.Instance.GetDefaultCostumes())
        {
            list.characters.Add(new CharacterList.Characters
            {
                art = entry.costume.wardrobeCostumeImg,
                characterPrefab = Prefab(entry.charName),
                name = entry.charName.ToUpperInvariant(),
            });
        }

        var row = UIFactory.Rect(background, "Player Slots", new Vector2(0, 10), new Vector2(1200, 420));
        // The centres fall at -450, -150, 150 and 450. Cards are 270 wide, which leaves gaps of 30
        // and keeps the outer edges at 585, inside the row's half width of 600.
        for (int i = 0; i < 4; i++) Slot(row, i, new Vector2(-450 + i * 300, 0));

        var manager = new GameObject("Character Select Manager").AddComponent<CharacterSelectManager>();
        // Maps each selectable mode to the name of its arena scene. A new mode needs an entry here
        // and a line in ModeLine, whose default would otherwise describe it as survival.
        manager.arenaScenes[GameMode.Modes.Steal] = CityArenaScene.Name;
        manager.arenaScenes[GameMode.Modes.Bomb] = HauntedHouseArenaScene.Name;
        manager.arenaScenes[GameMode.Modes.Chest] = PirateShipArenaScene.Name;
        manager.arenaScenes[GameMode.Modes.Survival] = SurvivalArenaScene.Name;
        manager.startGameLayout = StartBanner(background);
        UIFactory.Text(background, "Back Hint", "P1 or P2 back out to go to the mode select", 20f, new Vector2(0, 320), new Vector2(900, 30)).Color = Color.White.WithAlpha(0.7f);
        // Made last and directly on the canvas, so the fade lies over the background and
        // everything placed on it.
        manager._animationTransition = LoadingScreenScene.BuildFade(canvas);
    }

    public const string PrefabHolder = "Character Prefabs";

    /// <summary>
    /// The character a slot stands for and the game state stores: one inactive copy per character, kept across
    /// scenes like a template, so the choice is still there in the arena, which makes the players from its name.
    /// </summary>
    public static Character? Prefab(string charName)
    {
        // The holder is inactive, so the search has to include inactive objects; without that each
        // call would miss it and make another holder.
        var holder = Objects.Find(PrefabHolder, includeInactive: true);
        if (holder is null)
        {
            holder = new GameObject(PrefabHolder);
            holder.SetActive(false);
            Objects.DontDestroyOnLoad(holder);
        }
        // An existing copy is reused on an exact, case-sensitive name match, so repeated calls
        // give the same Character. If that copy has no Character component the result is null and
        // no second copy is made.
        foreach (var child in holder.Transform.Children)
            if (child.GameObject.Name == charName) return child.GameObject.GetComponent<Character>();
        // The copy is created directly under the inactive holder, so it is never active in the
        // scene on its own.
        var copy = Objects.Instantiate(CharacterTemplates.Folder + charName, Vector3.Zero, 0f, holder.Transform);
        // Nothing is stored on failure, so a later call with the same name tries again.
        if (copy is null) return null;
        // The name must be exactly charName, because the search above compares it and the arena
        // makes the players from it.
        copy.Name = charName;
        return copy.GetComponent<Character>();
    }

    private static string ModeLine(GameMode.Modes mode) => mode switch
    {
        GameMode.Modes.Steal => "STEAL: spell your name",
        GameMode.Modes.Bomb => "BOMB: pass it on",
        GameMode.Modes.Chest => "CHEST: grab the trophy",
        _ => "SURVIVAL: outlast the tower",
    };

    private static void Slot(Component parent, int index, Vector2 position)
    {
        // Slots count from 0 but player ids from 1: index 2 gives "Player3" and the tag "P3".
        string id = "Player" + (index + 1);
        var card = UIFactory.Image(parent, id + " Slot", Color.White, position, new Vector2(270, 400));
        card.Sprite = LobbyArt.Card();
        var display = card.GameObject.AddComponent<CharacterSlotDisplay>();

        var lights = UIFactory.Rect(card, "Stage Light", new Vector2(0, -40), new Vector2(260, 200));
        for (int side = 0; side < 2; side++)
        {
            var beam = UIFactory.Image(lights, "Light " + side, Gold.WithAlpha(0f), new Vector2(side == 0 ? -60 : 60, 0), new Vector2(90, 200));
            beam.RaycastTarget = false;
            var tweens = beam.GameObject.AddComponent<TweenSet>();
            // The beam is declared inside the loop, so each function keeps its own. It starts at
            // alpha 0 and rises to 0.2, which leaves the lights unseen until "glow" is played.
            tweens.Add("glow", () => { beam.Color = Gold.WithAlpha(0f); return beam.FadeTo(0.2f, 0.3f); });
        }
        display.stageLight = lights.GameObject;

        // Alpha 0 keeps the empty picture from showing as a white square before a character is
        // set.
        var art = UIFactory.Image(card, "Character Art", Color.White.WithAlpha(0f), new Vector2(0, -40), new Vector2(200, 200));
        art.PreserveAspect = true;
        display.charImage = art;
        display.charName = UIFactory.Text(card, "Character Name", string.Empty, 30f, new Vector2(0, 90), new Vector2(250, 40));
        display.charName.Color = Ink;

        var tag = UIFactory.Image(card, "Player Tag", PlayerColour(index), new Vector2(0, -170), new Vector2(90, 40));
        UIFactory.Text(tag, "Label", "P" + (index + 1), 26f, Vector2.Zero, new Vector2(90, 40)).Color = Color.White;
        display.idUI = tag.GameObject;

        UIFactory.Text(card, "Controls", PlayHints[index], 15f, new Vector2(0, 150), new Vector2(260, 50)).Color = Ink.WithAlpha(0.8f);

        var join = UIFactory.Text(card, "Join Text", "PRESS\n" + JoinHints[index] + "\nTO JOIN", 28f, new Vector2(0, -40), new Vector2(250, 120));
        join.Color = Ink;
        var joinTweens = join.GameObject.AddComponent<TweenSet>();
        // The -1 makes the loop endless and Yoyo runs it back and forth: 0.6 seconds down to alpha
        // 0.35 and 0.6 back up, until the tween is stopped.
        joinTweens.Add("blink", () => { join.Color = Ink; return join.FadeTo(0.35f, 0.6f).SetLoops(-1, LoopType.Yoyo); });
        display.joinText = joinTweens;

        var ready = UIFactory.Image(card, "Ready Layout", Ready, new Vector2(0, 130), new Vector2(220, 48));
        // The badge is hidden by the group's alpha, not by being inactive. "pop" changes only the
        // scale, so the alpha has to be raised as well for the badge to show.
        ready.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UIFactory.Text(ready, "Label", "READY!", 30f, Vector2.Zero, new Vector2(220, 48)).Color = Color.White;
        var readyTweens = ready.GameObject.AddComponent<TweenSet>();
        var readyRect = ready.RectTransform;
        readyTweens.Add("pop", () => { readyRect.LocalScale = new Vector2(0.3f, 0.3f); return readyRect.ScaleTo(1f, 0.2f); });
        display.readyLayout = readyTweens;

        var input = card.GameObject.AddComponent<CharacterSelectInput>();
        input.SetPlayer(id);
        input.slotDisplay = display;
        // Players 1 and 2 are always in; 3 and 4 join with their pads.
        input.isJoin = index < 2;
    }

    private static GameObject StartBanner(Component parent)
    {
        var banner = UIFactory.Rect(parent, "Start Game Layout", new Vector2(0, 262), new Vector2(1280, 70));
        var strip = UIFactory.Image(banner, "Strip", Ink.WithAlpha(0.9f), Vector2.Zero, new Vector2(1280, 70));
        var stripRect = strip.RectTransform;
        var stripTweens = strip.GameObject.AddComponent<TweenSet>();
        // The strip starts one full width, 1280, to the left and slides in over 0.25 seconds, the
        // same time the text takes to grow from half size.
        stripTweens.Add("in", () => { stripRect.AnchoredPosition = new Vector2(-1280, 0); return stripRect.AnchorMoveTo(Vector2.Zero, 0.25f); });
        var text = UIFactory.Text(banner, "Press Start", "ALL READY!  PRESS START", 36f, Vector2.Zero, new Vector2(1000, 60));
        text.Color = Gold;
        var textTweens = text.GameObject.AddComponent<TweenSet>();
        var textRect = text.RectTransform;
        textTweens.Add("in", () => { textRect.LocalScale = new Vector2(0.5f, 0.5f); return textRect.ScaleTo(1f, 0.25f); });
        // The banner stays off until its owner activates it; the manager receives this object as
        // startGameLayout.
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }

    /// <summary>
    /// Slot 3 takes the default case, so any index outside 0 to 2 gets the orange.
    /// </summary>
    private static Color PlayerColour(int index) => index switch
    {
        0 => Color.FromBytes(230, 57, 70),
        1 => Color.FromBytes(58, 134, 255),
        2 => Color.FromBytes(56, 176, 96),
        _ => Color.FromBytes(255, 170, 0),
    };
}
