namespace Nettlerun.Game.Match.Props;

/// <summary>Counts a fall for the character's match statistics; the game's character implements it with its action counter.</summary>
public interface IFallCounter
{
    void IncreaseFallCounter();
}
