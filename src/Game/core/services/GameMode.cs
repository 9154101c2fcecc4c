namespace Nettlerun.Game.Core;

/// <summary>The match mode and the kind of connection of a match.</summary>
public static class GameMode
{
    public enum Modes
    {
        Steal = 0,
        Bomb = 1,
        Chest = 2,
        Survival = 3,
    }

    public enum Connection
    {
        Local = 0,
        Online = 1,
    }
}
