namespace Nettlerun.Game.Match.Props;

/// <summary>Counts a fall for the character's match statistics; the game's action counter implements it.</summary>
public interface IFallCounter
{
    void IncreaseFallCounter();
}
