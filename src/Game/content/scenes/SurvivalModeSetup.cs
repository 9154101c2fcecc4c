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

    public static Survival Add(ArenaLayout layout)
    {
        var challenges = SurvivalChallengeSetup.Add(layout);
        var go = new GameObject("Tower Mode Manager");
        go.AddComponent<NetworkView>();
        var respawns = go.AddComponent<TowerModeGameComponent>();
        foreach (var point in layout.RespawnPoints) respawns.RespawnPointList.Add(point);
        // A layout without respawn points brings players back where the match began.
        if (respawns.RespawnPointList.Count == 0 && layout.SpawnSetFor(4) is { } set)
            foreach (var spawn in set) respawns.RespawnPointList.Add(spawn.Transform);
        respawns.RespawnPoint = respawns.RespawnPointList.Count > 0 ? respawns.RespawnPointList[0] : null;
        var rules = go.AddComponent<TowerModeManager>();
        rules.targetMarker = SurvivalChallengeSetup.TargetMarker;
        var lives = LivesRow(layout);
        var hud = new GameObject("Tower Mode UI");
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
        ui._characterDataCollection = Objects.FindObjectOfType<ScoreGameplayUI>(includeInactive: true)?._characterDataCollection;
        root.GameObject.SetActive(false);
        return ui;
    }

    private static HealthAvatar Avatar(Transform parent)
    {
        var back = new GameObject("Health Avatar");
        back.Transform.SetParent(parent, false);
        RectTransform.Of(back).SizeDelta = new Vector2(176, 76);
        var image = back.AddComponent<UIImage>();
        image.Color = new Color(Cream.R, Cream.G, Cream.B, 0.94f);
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
        RectTransform.Of(pip).SizeDelta = new Vector2(26, 26);
        var empty = pip.AddComponent<UIImage>();
        empty.Color = Ink;
        empty.RaycastTarget = false;
        var filled = UIFactory.Image(empty, "Filled", Heart, Vector2.Zero, new Vector2(20, 20));
        filled.RaycastTarget = false;
        filled.GameObject.SetActive(false);
        return pip;
    }
}
