using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>The physics layers the kit's scenes use by default; games may keep or replace them.</summary>
public static class KitLayers
{
    public const int Platforms = 8;
    public const int OneWayPlatforms = 9;
    public const int MovingPlatforms = 10;
    public const int MovingOneWayPlatforms = 13;
    public const int Player = 11;
    public const int Hazards = 12;

    /// <summary>Names the layers, leaving alone any layer or name the game has already taken.</summary>
    public static void Define()
    {
        Name(Platforms, "Platforms");
        Name(OneWayPlatforms, "OneWayPlatforms");
        Name(MovingPlatforms, "MovingPlatforms");
        Name(MovingOneWayPlatforms, "MovingOneWayPlatforms");
        Name(Player, "Player");
        Name(Hazards, "Hazards");
    }

    private static void Name(int layer, string name)
    {
        if (LayerMask.NameToLayer(name) >= 0 || LayerMask.LayerToName(layer).Length > 0) return;
        LayerMask.DefineLayer(layer, name);
    }
}
