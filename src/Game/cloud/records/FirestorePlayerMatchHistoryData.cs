namespace Nettlerun.Game.Cloud;

/// <summary>One participant of a match-history document.</summary>
public struct FirestorePlayerMatchHistoryData
{
    public string? PlayerName;

    public string? UserId;

    public string? PlayerType;

    public string? Character;
}
