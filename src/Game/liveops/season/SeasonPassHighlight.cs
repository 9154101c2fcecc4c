namespace Nettlerun.Game.LiveOps.Season;

/// <summary>One entry of the season screen's reward carousel: a level's free or premium costume reward.</summary>
public sealed class SeasonPassHighlight
{
    public bool isGoldPass;
    public int rewardIndex;
}
