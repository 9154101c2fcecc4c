using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The survival arena: a stone tower of stacked floors with flanking ledges, challenge strips on every edge.</summary>
public static class SurvivalArenaScene
{
    public const string Name = "Survival Mode";

    public const string LevelFile = "survival";

    public static void Build(Scene scene) => SurvivalModeSetup.Add(ArenaSceneBuilder.Build(scene, LevelFile));
}
