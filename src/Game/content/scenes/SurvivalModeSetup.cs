/*
 * Builds the objects a survival match needs from an arena layout and returns handles to them. Add
 * is the way in: it has the challenges built, puts the respawn points and the rule keeper on one
 * networked object, then has LivesRow make a hidden row and hands that to the display. The row
 * gets Avatar as its entry factory, and each entry gets Pip as its heart factory, in the fields
 * named for prefabs. The sprites are painted on first use and shared by later matches through
 * static fields.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;
using Nettlerun.Net;

namespace Nettlerun.Game.Content;

/// <summary>
/// The survival arena's rules: the challenges first, then the respawn points of the layout and the rule keeper,
/// and the display with the lives row in place of the score strip.
/// Every client builds them in this order, so the rule keeper's view has the same id everywhere.
/// </summary>
public static class SurvivalModeSetup
{
    public sealed class Survival
    {
        public required SurvivalChallengeSetup.Challenges Challenges { get; init; }

        public required TowerModeManager Rules { get; init; }

        public required TowerModeGameComponent Respawns { get; init; }

        public required HealthGameplayUI Lives { get; init; }
    }

    public static readonly ModeHudSetup.Tips Tips = new("SURVIVAL",
        "Dodge arrows, lasers, meteors, bombs and black holes", "A missile chases one player: stomp someone to pass it", "Three lives each: the last one with lives wins");

    private static readonly Color Ink = Color.FromBytes(25, 20, 45);
    private static readonly Color Cream = Color.FromBytes(255, 246, 220);
    private static readonly Color Heart = Color.FromBytes(235, 70, 80);
    private static readonly object gate = new();
    /// <summary>
    /// Null until the first avatar or pip asks for them. They are static, so a second match reuses
    /// the same sprites; go through Painted, which holds the gate, to read or fill them.
    /// </summary>
    private static Sprite? rowBack, heartEmpty, heartFilled;

    public static Survival Add(ArenaLayout layout)
    {
        var challenges = SurvivalChallengeSetup.Add(layout);
        var go = new GameObject("Tower Mode Manager");
        go.AddComponent<NetworkView>();
        var respawns = go.AddComponent<TowerModeGameComponent>();
        // The layout's order is kept, because the first point becomes the default one below.
        foreach (var point in layout.RespawnPoints) respawns.RespawnPointList.Add(point);
        // A layout without respawn points brings players back where the match began.
        if (respawns.RespawnPointList.Count == 0 && layout.SpawnSetFor(4) is { } set)
            foreach (var spawn in set) respawns.RespawnPointList.Add(spawn.Transform);
        // Null when the layout gives neither respawn points nor a spawn set for four, so readers
        // must allow for that.
        respawns.RespawnPoint = respawns.RespawnPointList.Count > 0 ? respawns.RespawnPointList[0] : null;
        var rules = go.AddComponent<TowerModeManager>();
        rules.targetMarker = SurvivalChallengeSetup.TargetMarker;
        var lives = LivesRow(layout);
        var hud = new GameObject("Tower Mode UI");
        // The object stays off while its display gets the lives row and the texts, so that it goes
        // on with both in place.
        hud.SetActive(false);
        hud.AddComponent<NetworkView>();
        var display = hud.AddComponent<TowerModeUI>();
        display._healthGameplayUI = lives;
        ModeHudSetup.Equip(display, Tips, "SURVIVE!", "LAST ONE STANDING!", covered: GameManagerRemake.SelectedMode == GameMode.Modes.Survival);
        hud.SetActive(true);
        return new Survival { Challenges = challenges, Rules = rules, Respawns = respawns, Lives = lives };
    }

    private static HealthGameplayUI LivesRow(ArenaLayout layout)
    {
        var canvas = UIFactory.Canvas("Survival HUD", sortingOrder: 49);
        var at = layout.HudAnchors.TryGetValue("ScoreStrip", out var anchor) ? anchor : new Vector2(640, 60);
        var root = UIFactory.Rect(canvas, "Health Gameplay UI", size: new Vector2(760, 84));
        root.Place(Vector2.Zero, at, new Vector2(760, 84));
        var row = root.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var ui = root.GameObject.AddComponent<HealthGameplayUI>();
        ui._avatarSpawnPos = root.Transform;
        ui._prefabAvatar = Avatar;
        // Borrowed from the arena's score strip, which may be switched off, hence the search
        // through inactive objects. With no strip in the scene this is null.
        ui._characterDataCollection = Objects.FindObjectOfType<ScoreGameplayUI>(includeInactive: true)?._characterDataCollection;
        // Handed over hidden: showing the row is left to whoever holds it.
        root.GameObject.SetActive(false);
        return ui;
    }

    private static HealthAvatar Avatar(Transform parent)
    {
        var back = new GameObject("Health Avatar");
        back.Transform.SetParent(parent, false);
        RectTransform.Of(back).SizeDelta = new Vector2(176, 76);
        var image = back.AddComponent<UIImage>();
        image.Sprite = Painted(ref rowBack, PaintRowBack);
        image.RaycastTarget = false;
        var picture = UIFactory.Image(image, "Avatar", Color.White, new Vector2(-52, 0), new Vector2(64, 64));
        picture.RaycastTarget = false;
        var pips = UIFactory.Rect(image, "Lives", new Vector2(30, 0), new Vector2(100, 30));
        var group = pips.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 6;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var avatar = back.AddComponent<HealthAvatar>();
        avatar._avatar = picture;
        avatar._scoreSpawnPos = pips.Transform;
        avatar._prefabScore = Pip;
        return avatar;
    }

    private static GameObject Pip(Transform parent)
    {
        var pip = new GameObject("Life");
        pip.Transform.SetParent(parent, false);
        RectTransform.Of(pip).SizeDelta = new Vector2(28, 28);
        var empty = pip.AddComponent<UIImage>();
        empty.Sprite = Painted(ref heartEmpty, () => PaintHeart(filled: false));
        empty.RaycastTarget = false;
        var filled = UIFactory.Image(empty, "Filled", Color.White, Vector2.Zero, new Vector2(28, 28));
        filled.Sprite = Painted(ref heartFilled, () => PaintHeart(filled: true));
        filled.RaycastTarget = false;
        // A new pip starts as an empty heart. The full one lies over it at the same size, so
        // switching this child on or off is enough to change the life without touching the sprite
        // beneath.
        filled.GameObject.SetActive(false);
        return pip;
    }

    private static Sprite Painted(ref Sprite? cached, Func<Sprite> paint)
    {
        // The ref parameter lets one method fill whichever static field it is given. Painting
        // happens inside the lock, so two threads asking at once still end up with one sprite.
        lock (gate) return cached ??= paint();
    }

    // Painted at the row's own size, like the score strip's rows, so the rounded edge stays sharp.
    private static Sprite PaintRowBack()
    {
        var image = new Image(176, 76, "Lives Row");
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(0, 0, 176, 76), 22, Ink);
        // Inset by 4 on each side to leave an ink border: 176 - 8 = 168 wide and 76 - 8 = 68 high.
        // The radius drops by the same 4, from 22 to 18, so the border keeps its width round the
        // corners.
        p.FillRoundedRect(new Rect(4, 4, 168, 68), 18, new Color(Cream.R, Cream.G, Cream.B, 0.94f));
        return new Sprite(image, name: image.Name);
    }

    // Two lobes and a point: a life that empties to a dark outline.
    private static Sprite PaintHeart(bool filled)
    {
        var image = new Image(32, 32, filled ? "Life Filled" : "Life Empty");
        var p = new Painter(image);
        HeartShape(p, 0f, Ink);
        // Drawn over the ink heart and slightly smaller, so the ink that still shows forms the
        // outline. The order of the two calls matters.
        HeartShape(p, 3f, filled ? Heart : Color.FromBytes(90, 80, 120));
        if (filled) p.FillCircle(new Vector2(10, 10), 3, Cream);
        return new Sprite(image, name: image.Name);
    }

    private static void HeartShape(Painter p, float inset, Color colour)
    {
        // The inset shrinks every part towards the middle. At 0 the lobes have radius 8 and the
        // triangle runs from x 2.5 to 29.5 with its point at y 29; at 3 the radius is 6.2, the
        // triangle runs from 5.5 to 26.5 and the point sits at 25.1.
        float r = 8f - inset * 0.6f;
        p.FillCircle(new Vector2(10, 11), r, colour);
        p.FillCircle(new Vector2(22, 11), r, colour);
        Span<Vector2> tip = stackalloc Vector2[] { new(2.5f + inset, 13), new(29.5f - inset, 13), new(16, 29 - inset * 1.3f) };
        p.FillPolygon(tip, colour);
    }
}
