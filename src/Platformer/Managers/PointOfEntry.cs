namespace Nettlerun.Platformer;

/// <summary>Where a character enters a level it arrives in: the level and the entry index there.</summary>
public readonly record struct PointOfEntry(string LevelName, int EntryIndex, Character.FacingDirections FacingDirection);
