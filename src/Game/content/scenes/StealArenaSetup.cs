using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Content;

/// <summary>
/// The steal arena's mode: the letter box over the layout's box places, the rules keeper that gives every
/// character its name and the steal stomp when the match starts, the display with its curtain, tips, level
/// intro and outro, and the two timers. Every client builds the same objects in the same order, so their network views get the same ids.
/// </summary>
public static class StealArenaSetup
{
    public static readonly ModeHudSetup.Tips Tips = new("STEAL THE LETTERS",
        "Break letter boxes and pick up your name's letters", "Stomp a player to steal one of theirs", "Keep your whole name 5 s, or hold the most at 60 s");

    private static readonly Color Cream = Color.FromBytes(255, 246, 220);
    private static readonly Color Gold = Color.FromBytes(255, 200, 60);

    /// <summary>What was built, for tests.</summary>
    public sealed record Parts(StealModeManager Manager, StealModeUI Display, LevelIntroAndOutro IntroAndOutro, WordTileSpawner Spawner);

    public static ArenaLayout Add(ArenaLayout layout)
    {
        Build(layout);
        return layout;
    }

    public static Parts Build(ArenaLayout layout)
    {
        var runtime = EngineRuntime.Current;
        LetterTemplates.Register(runtime, NetworkClient.Of(runtime));
        var places = new List<Vector3>();
        foreach (var place in layout.LetterTilePositions) places.Add(place.Position);
        var spawner = LetterTemplates.BuildLetterBox(runtime, places, 0, 0);

        var modeObject = new GameObject("Steal Mode Manager");
        modeObject.SetActive(false);
        modeObject.AddComponent<NetworkView>();
        var manager = modeObject.AddComponent<StealModeManager>();
        manager.equipPlayer = EquipPlayer;
        modeObject.SetActive(true);

        var canvas = UIFactory.Canvas("Steal HUD", sortingOrder: 45);
        var hud = new GameObject("Steal Mode UI");
        hud.SetActive(false);
        hud.AddComponent<NetworkView>();
        var display = hud.AddComponent<StealModeUI>();
        ModeHudSetup.Equip(display, Tips, "SPELL YOUR NAME!", "TIME UP!", covered: GameManagerRemake.SelectedMode == GameMode.Modes.Steal);
        display.timeTop = Timer(canvas, "Time Top", new Vector2(0, -318), 54f, Cream);
        display.timeMid = Timer(canvas, "Time Mid", new Vector2(0, -120), 130f, Gold);
        display.timeMid.GameObject.SetActive(false);
        hud.SetActive(true);
        return new Parts(manager, display, display.levelIntroOutro!, spawner);
    }

    /// <summary>A character's steal kit: the steal stomp in place of its own, and its name over its head.</summary>
    public static void EquipPlayer(Character character)
    {
        var go = character.GameObject;
        if (go.GetComponent<StealStomp>() is null)
        {
            var own = go.GetComponent<BaseStomp>();
            foreach (var stomp in go.GetComponents<BaseStomp>()) stomp.Enabled = false;
            var steal = go.AddComponent<StealStomp>();
            if (own is not null)
            {
                steal.KnockbackForce = own.KnockbackForce;
                steal.stompSpeed = own.stompSpeed;
                steal.sfxFailStomp = own.sfxFailStomp;
                steal.AbilityStartSfx = own.AbilityStartSfx;
                steal.shockwaveAnimPosition = own.shockwaveAnimPosition;
            }
            character.CacheAbilities();
        }
        if (go.GetComponent<NameSystem>() is not null) return;
        string name = NameOf(character);
        var names = LetterTemplates.EquipName(go, name);
        Guide(names, name);
    }

    // The name still to spell, faint above the letters held, so a player knows which letters to chase.
    private static void Guide(NameSystem names, string name)
    {
        if (names.playerNameUI is null) return;
        var guide = new GameObject("Name Guide");
        guide.Transform.SetParent(names.playerNameUI.Transform, false);
        guide.Transform.LocalPosition = new Vector3(0, 0.32f, 0);
        var text = guide.AddComponent<TextRenderer>();
        text.Text = name;
        text.FontSize = 0.24f;
        text.Color = new Color(1f, 1f, 1f, 0.55f);
        text.SortingOrder = 15;
    }

    // The name to spell is the character's own, as the match recorded it.
    private static string NameOf(Character character)
    {
        var record = Objects.FindObjectOfType<PlayerGameplayDataHandler>()?.GetTempPlayerGameplayData(character);
        string name = record?._charName is { Length: > 0 } recorded ? recorded : character.GameObject.Name;
        int clone = name.IndexOf('(', StringComparison.Ordinal);
        return (clone > 0 ? name[..clone] : name).Trim().ToUpperInvariant();
    }

    private static UIText Timer(Canvas canvas, string name, Vector2 at, float size, Color colour)
    {
        var text = UIFactory.Text(canvas, name, string.Empty, size, at, new Vector2(400, size * 1.3f));
        text.Color = colour;
        return text;
    }
}
