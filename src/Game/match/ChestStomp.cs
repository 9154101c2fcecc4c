namespace Nettlerun.Game.Match;

/// <summary>The chest mode's stomp as props see it: whether this character holds the trophy. The chest mode fills in the rest.</summary>
public class ChestStomp : BaseStomp
{
    public bool HasTrophy { get; set; }
}
