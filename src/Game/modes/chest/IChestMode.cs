namespace Nettlerun.Game.Modes.Chest;

/// <summary>What the chest stomp needs of the chest mode's rules: the grail points that end the match. The mode manager implements it.</summary>
public interface IChestMode
{
    int MaxGrailPoint { get; }
}
