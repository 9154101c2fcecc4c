namespace Nettlerun.Game.Ai;

/// <summary>How much a bot wants a candidate target; there is no zero level.</summary>
public enum EnumPriority
{
    VeryLow = 1,
    Low = 2,
    Medium = 3,
    High = 4,
    VeryHigh = 5,
}
