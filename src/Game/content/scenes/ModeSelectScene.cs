/*
 * Builds the screen where a player picks a mode and where to play it. Build lays out two pills
 * that set a shared online flag, and one card per row of the Modes table. A card press runs
 * Choose, which passes the mode to ModeSelectManager and then loads the local character select or
 * the main menu. Scene changes go through Open, which checks the catalogue first.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Content;

/// <summary>"ModeSelect": the four modes as cards, played on this device (to the local select) or online (back to the menu's matchmaking).</summary>
public static class ModeSelectScene
{
    public const string Name = CharacterSelectManager.ModeSelectSceneName;

    private static readonly Color Gold = Color.FromBytes(255, 204, 40);
    private static readonly Color Ink = Color.FromBytes(36, 24, 64);

    /// <summary>
    /// One card is built per row, in this order, and the first row gets the starting selection.
    /// Four cards of 260 with gaps of 24 take 1112 of the row's 1160 width, so a fifth would not
    /// fit.
    /// </summary>
    private static readonly (GameMode.Modes Mode, string Title, string Line, Color Colour)[] Modes =
    {
        (GameMode.Modes.Steal, "STEAL", "Spell your name, steal letters", Color.FromBytes(58, 134, 255)),
        (GameMode.Modes.Bomb, "BOMB", "Pass the bomb before it blows", Color.FromBytes(230, 57, 70)),
        (GameMode.Modes.Chest, "CHEST", "Crack chests, grab the trophy", Color.FromBytes(56, 176, 96)),
        (GameMode.Modes.Survival, "SURVIVAL", "Dodge everything the tower throws", Color.FromBytes(131, 56, 236)),
    };

    public static void Build(Scene scene)
    {
        var canvas = UIFactory.Canvas("Mode Select Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = LobbyArt.Background();
        background.RectTransform.Stretch();
        var manager = canvas.GameObject.AddComponent<ModeSelectManager>();

        UIFactory.Text(background, "Title", "CHOOSE A MODE", 54f, new Vector2(0, -280), new Vector2(900, 70)).Color = Gold;

        // Chosen with the two pills; read when a card is pressed.
        var online = new StrongBox<bool>(false);
        // Starts in the gold that Highlight gives the chosen pill, to match online starting as
        // false; change one and the other must follow.
        var local = Pill(background, "Local Button", "THIS DEVICE", new Vector2(-130, -200), Gold);
        var net = Pill(background, "Online Button", "ONLINE", new Vector2(130, -200), Ink.WithAlpha(0.85f));
        // Sets the flag and repaints both pills together, so the gold pill and the value the cards
        // read stay in step.
        local.OnClick.AddListener(() => { online.Value = false; Highlight(local, net); });
        net.OnClick.AddListener(() => { online.Value = true; Highlight(net, local); });

        var row = UIFactory.Rect(background, "Mode Cards", new Vector2(0, 40), new Vector2(1160, 300));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        Button? first = null;
        foreach (var (mode, title, line, colour) in Modes)
        {
            var card = UIFactory.Button(row, title + " Card", null, null, new Vector2(260, 300));
            card.GetComponent<UIImage>()!.Color = colour;
            var face = UIFactory.Image(card, "Face", Ink.WithAlpha(0.35f), new Vector2(0, -40), new Vector2(220, 150));
            // The mark is the title's first letter, "S" for "STEAL"; an empty title would throw
            // here.
            UIFactory.Text(face, "Mark", title[..1], 96f, Vector2.Zero, new Vector2(200, 140)).Color = Color.White;
            UIFactory.Text(card, "Name", title, 36f, new Vector2(0, 68), new Vector2(240, 46)).Color = Color.White;
            UIFactory.Text(card, "Line", line, 18f, new Vector2(0, 112), new Vector2(240, 50)).Color = Color.White.WithAlpha(0.9f);
            var chosen = mode;
            // The flag is read at the press, not while building, so a pill pressed after the cards
            // exist still counts.
            card.OnClick.AddListener(() => Choose(manager, chosen, online.Value));
            first ??= card;
        }

        var back = Pill(background, "Back Button", "BACK", new Vector2(-520, 300), Color.FromBytes(230, 57, 70));
        back.OnClick.AddListener(() => Open(MainMenuScene.Name));
        UIFactory.Text(background, "Hint", "Arrows or stick to choose, Enter or A to confirm", 22f, new Vector2(0, 300), new Vector2(900, 36)).Color = Color.White.WithAlpha(0.8f);
        // Arrows and stick need a selected card to move from, so this waits until the cards exist.
        if (first is not null) EventSystem.Current?.SetSelectedGameObject(first.GameObject);
        manager._doTransition = LoadingScreenScene.BuildFade(canvas);
    }

    private static void Choose(ModeSelectManager manager, GameMode.Modes mode, bool online)
    {
        // Runs before the branch, so the mode is handed over on both the local and the online
        // route.
        manager.SetModeScene((int)mode);
        if (!online)
        {
            Open(LocalCharacterSelectScene.Name);
            return;
        }
        // Online matches start from the menu's matchmaking, with this mode preferred.
        GameManagerRemake.SelectedConnection = GameMode.Connection.Online;
        Open(MainMenuScene.Name);
    }

    private static void Open(string scene)
    {
        var scenes = EngineRuntime.Current.Scenes;
        // A name the catalogue lacks leaves the player on the current screen instead of attempting
        // the load.
        if (scenes.Catalogue.Contains(scene)) scenes.LoadScene(scene);
    }

    private static Button Pill(Component parent, string name, string label, Vector2 position, Color colour)
    {
        var button = UIFactory.Button(parent, name, label, position, new Vector2(220, 52));
        button.GetComponent<UIImage>()!.Color = colour;
        if (button.GetComponentInChildren<UIText>() is { } text)
        {
            text.Color = Color.White;
            text.FontSize = 24f;
        }
        return button;
    }

    private static void Highlight(Button on, Button off)
    {
        on.GetComponent<UIImage>()!.Color = Gold;
        // Same colour as the online pill is built with, so a pill switched off looks as it did at
        // the start.
        off.GetComponent<UIImage>()!.Color = Ink.WithAlpha(0.85f);
    }
}
