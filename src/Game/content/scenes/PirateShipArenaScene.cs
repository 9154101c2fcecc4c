using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The chest-and-trophy arena: a ship's deck, yards and crow's nest, with two deck cannons, a hanging crate and a sail net.</summary>
public static class PirateShipArenaScene
{
    public const string Name = "Pirate Ship With Intro";

    public const string LevelFile = "pirate_ship";

    public static void Build(Scene scene) => BombChestArenaSetup.AddChestMode(ArenaSceneBuilder.Build(scene, LevelFile));
}
