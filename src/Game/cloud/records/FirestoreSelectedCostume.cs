namespace Nettlerun.Game.Cloud;

/// <summary>A selected costume per character in the player document.</summary>
public struct FirestoreSelectedCostume
{
    public string? CharName;

    public string? CostumeId;
}
