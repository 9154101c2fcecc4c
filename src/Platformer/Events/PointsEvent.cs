namespace Nettlerun.Platformer;

/// <summary>Asks the game manager to add or set points.</summary>
public readonly record struct PointsEvent(PointsMethods PointsMethod, int Points);
