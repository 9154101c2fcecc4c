namespace Nettlerun.Game.Core;

/// <summary>One match as recorded beside the player document; filled member by member by the lobby.</summary>
public sealed class MatchHistoryData
{
    public string? RoomName { get; set; }

    public string? RoomType { get; set; }

    public string? Timestamp { get; set; }

    public List<PlayerMatchHistoryData>? ListPlayer { get; set; }
}
