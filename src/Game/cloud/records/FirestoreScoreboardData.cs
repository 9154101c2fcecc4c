namespace Nettlerun.Game.Cloud;

/// <summary>A "SCOREBOARD" document; the catalogue keeps only the id.</summary>
public struct FirestoreScoreboardData
{
    public string? ItemId;

    public bool UseBlackText;
}
