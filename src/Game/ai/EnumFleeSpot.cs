namespace Nettlerun.Game.Ai;

/// <summary>The four corner flee spots of an arena, in the order <see cref="FleeSpots"/> holds them.</summary>
public enum EnumFleeSpot
{
    TopLeftCorner = 0,
    TopRightCorner = 1,
    BottomLeftCorner = 2,
    BottomRightCorner = 3,
}
