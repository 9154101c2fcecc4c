namespace Nettlerun.Game.Cloud;

/// <summary>A lent costume in the player document.</summary>
public struct FirestoreTrialCostumeData
{
    public string? CostumeId;

    public DateTime EndTrialTimestamp;
}
