namespace Nettlerun.Game.Match;

/// <summary>A timed condition on a character; the value's name is the type name of the effect that implements it.</summary>
public enum StatusEffect
{
    Paralyze = 0,
    Slow = 1,
    Rush = 2,
    Mark = 3,
    Silence = 4,
}
