using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The survival test tower: the survival layout in a workshop, with one of every prop to try.</summary>
public static class TowerModeTestScene
{
    public const string Name = "Tower Mode Test";

    public const string LevelFile = "tower_test";

    public static void Build(Scene scene) => SurvivalChallengeSetup.AddWithShowcase(ArenaSceneBuilder.Build(scene, LevelFile));
}
