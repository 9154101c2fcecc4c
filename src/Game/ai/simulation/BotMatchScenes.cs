/*
 * Registers one scene per listed mode, each with a callback into Build. Build sets the static
 * match selections, runs the arena's own builder, and then marks the stored player slots as AI
 * characters.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Ai.Simulation;

/// <summary>
/// Development scenes (not reachable from the menus): each arena with its mode and four bots, to watch a whole bot
/// match in the window, e.g. <c>--scene "Bot Match City"</c>.
/// </summary>
public static class BotMatchScenes
{
    public static void Register(SceneCatalogue catalogue)
    {
        foreach (var mode in new[] { GameMode.Modes.Steal, GameMode.Modes.Bomb, GameMode.Modes.Chest, GameMode.Modes.Survival })
        {
            var m = mode;
            catalogue.Register(NameFor(m), scene => Build(scene, m));
        }
    }

    /// <summary>
    /// The switch binds tighter than the plus, so the prefix applies to every arm: Bomb gives "Bot
    /// Match Haunted House".
    /// </summary>
    public static string NameFor(GameMode.Modes mode) => "Bot Match " + mode switch
    {
        GameMode.Modes.Steal => "City",
        GameMode.Modes.Bomb => "Haunted House",
        GameMode.Modes.Chest => "Pirate Ship",
        _ => "Survival",
    };

    private static void Build(Scene scene, GameMode.Modes mode)
    {
        // These selections are static, so they are set before the arena builder runs and outlive
        // this scene's build.
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        GameManagerRemake.SelectedMode = mode;
        GameManagerRemake.InstanceRemake.ResetStoredAndIdCharacter();
        Action<Scene> build = mode switch
        {
            GameMode.Modes.Steal => CityArenaScene.Build,
            GameMode.Modes.Bomb => HauntedHouseArenaScene.Build,
            GameMode.Modes.Chest => PirateShipArenaScene.Build,
            _ => SurvivalArenaScene.Build,
        };
        build(scene);
        // Looked up only after the build, so a StoredCharacter the arena creates is found too,
        // even an inactive one.
        var stored = Objects.FindObjectOfType<StoredCharacter>(includeInactive: true);
        if (stored is null) return;
        for (int i = 0; i < stored.playersID.Count; i++) stored.playersID[i] = MultiplayerLevelManagerRemake.AICharacterType;
    }
}
