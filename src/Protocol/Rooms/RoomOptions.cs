namespace Nettlerun.Protocol;

/// <summary>Settings of a room being created.</summary>
public sealed class RoomOptions
{
    /// <summary>Seats; 0 means the server's maximum.</summary>
    public int MaxPlayers { get; set; }

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    public PropertyTable? CustomRoomProperties { get; set; }

    /// <summary>Keys of the custom properties shown in the lobby's room list and usable by random joins.</summary>
    public string[]? CustomRoomPropertiesForLobby { get; set; }

    /// <summary>Milliseconds an inactive member keeps its seat; 0 removes leavers at once.</summary>
    public int PlayerTtl { get; set; }

    /// <summary>Milliseconds an empty room survives; 0 removes it with its last member.</summary>
    public int EmptyRoomTtl { get; set; }
}
