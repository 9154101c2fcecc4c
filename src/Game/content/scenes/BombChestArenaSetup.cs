using Nettlerun.Engine;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Net;

namespace Nettlerun.Game.Content;

/// <summary>
/// The bomb and chest arenas' modes: the characters are built with the selected mode's stomp and its parts,
/// the arena gets the mode's rules (and, for the chest, the spawner and the trophy template) and the mode's
/// display with its curtain, tips and intro. Every client builds the same objects in the same order, so the views match.
/// </summary>
public static class BombChestArenaSetup
{
    public static readonly ModeHudSetup.Tips BombTips = new("PASS THE BOMB",
        "Stomp a player to hand the bomb on", "When it blows, its carrier is out", "Last one standing scores: 2 points win");

    public static readonly ModeHudSetup.Tips ChestTips = new("CHESTS AND TROPHIES",
        "Stomp chests open to find the trophy", "Hold the trophy 15 s for a grail point", "Stomp the holder to steal it: 3 points win");

    public static ArenaLayout AddBombMode(ArenaLayout layout)
    {
        ModeCharacterTemplates();
        var go = new GameObject("Bomb Mode Manager");
        go.SetActive(false);
        go.AddComponent<NetworkView>();
        go.AddComponent<BombModeManager>();
        go.SetActive(true);

        var hud = new GameObject("Bomb Mode UI");
        hud.SetActive(false);
        hud.AddComponent<NetworkView>();
        var display = hud.AddComponent<BombModeUI>();
        ModeHudSetup.Equip(display, BombTips, "PASS THE BOMB!", "BOOM! GAME OVER", covered: GameManagerRemake.SelectedMode == GameMode.Modes.Bomb);
        display._scoreGameplayUI = Objects.FindObjectOfType<ScoreGameplayUI>(includeInactive: true);
        display.bombRound = ModeHudSetup.Badge("Bomb Round", "Round 1");
        hud.SetActive(true);
        return layout;
    }

    public static ArenaLayout AddChestMode(ArenaLayout layout)
    {
        ModeCharacterTemplates();
        var runtime = EngineRuntime.Current;
        ChestProps.RegisterTrophy(runtime, NetworkClient.Of(runtime));
        var props = new GameObject("Chest Props");
        var spawner = ChestProps.BuildSpawner(props.Transform, layout.ChestPositions);
        var go = new GameObject("Chest Mode Manager");
        go.SetActive(false);
        go.AddComponent<NetworkView>();
        var manager = go.AddComponent<ChestModeManager>();
        manager.chestSpawner = spawner;
        go.SetActive(true);

        var hud = new GameObject("Chest Mode UI");
        hud.SetActive(false);
        hud.AddComponent<NetworkView>();
        var display = hud.AddComponent<ChestModeUI>();
        ModeHudSetup.Equip(display, ChestTips, "FIND THE TROPHY!", "TREASURE CLAIMED!", covered: GameManagerRemake.SelectedMode == GameMode.Modes.Chest);
        display._scoreGameplayUI = Objects.FindObjectOfType<ScoreGameplayUI>(includeInactive: true);
        hud.SetActive(true);
        return layout;
    }

    /// <summary>
    /// The character templates, built at each instantiation for the mode then selected: the bomb mode's
    /// characters carry the bomb stomp and bomb, the chest mode's the chest stomp and trophy icon.
    /// </summary>
    private static void ModeCharacterTemplates()
    {
        var templates = EngineRuntime.Current.Templates;
        foreach (var character in CharacterTemplates.Roster)
        {
            var entry = character;
            templates.Register(CharacterTemplates.Folder + entry.charName, go => BuildForMode(go, entry));
        }
    }

    private static void BuildForMode(GameObject go, CosmeticsContent.CharacterEntry entry)
    {
        switch (GameManagerRemake.SelectedMode)
        {
            case GameMode.Modes.Bomb:
                CharacterTemplates.Build(go, entry, typeof(BombStomp));
                BombParts.Attach(go);
                break;
            case GameMode.Modes.Chest:
                CharacterTemplates.Build(go, entry, typeof(ChestStomp));
                ChestParts.Attach(go);
                break;
            default:
                CharacterTemplates.Build(go, entry);
                break;
        }
    }
}
