namespace Nettlerun.Game.Modes.Survival;

/// <summary>Which edge of the arena a challenge strip lies on.</summary>
public enum SpawnPointOrientation
{
    Right = 0,
    Left = 1,
    Top = 2,
    Bottom = 3,
}
