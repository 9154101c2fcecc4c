namespace Nettlerun.Game.Cloud;

/// <summary>A "PILLAR" document.</summary>
public struct FirestorePillarData
{
    public string? ItemId;
}
