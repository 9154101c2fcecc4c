using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The bomb-passing arena: a haunted house's two floors and attic, with spike traps, a gargoyle shooter and rotten boards.</summary>
public static class HauntedHouseArenaScene
{
    public const string Name = "Haunted House With Intro";

    public const string LevelFile = "haunted_house";

    public static void Build(Scene scene) => BombChestArenaSetup.AddBombMode(ArenaSceneBuilder.Build(scene, LevelFile));
}
