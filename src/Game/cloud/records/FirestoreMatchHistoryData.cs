namespace Nettlerun.Game.Cloud;

/// <summary>One "MATCH_HISTORY" document: a started online match.</summary>
public struct FirestoreMatchHistoryData
{
    public string? RoomName;

    public string? RoomType;

    public string? Timestamp;

    public List<FirestorePlayerMatchHistoryData>? ListPlayer;
}
