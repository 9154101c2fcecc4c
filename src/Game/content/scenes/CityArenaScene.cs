using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The steal-the-letters arena: a street under the skyline, ledges and crumbling signs, a subway pair and a manhole pad.</summary>
public static class CityArenaScene
{
    public const string Name = "City With Intro";

    public const string LevelFile = "city";

    public static void Build(Scene scene) => StealArenaSetup.Add(ArenaSceneBuilder.Build(scene, LevelFile));
}
