namespace Nettlerun.Protocol;

/// <summary>A room as the lobby lists it.</summary>
public sealed class RoomInfo
{
    public RoomInfo(string name, bool removedFromList, int playerCount, int maxPlayers, bool isOpen, bool isVisible, PropertyTable customProperties)
    {
        Name = name;
        RemovedFromList = removedFromList;
        PlayerCount = playerCount;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        CustomProperties = customProperties;
    }

    public string Name { get; }

    /// <summary>True when the room is gone or hidden: drop it from any cached list.</summary>
    public bool RemovedFromList { get; }

    public int PlayerCount { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; }

    public bool IsVisible { get; }

    /// <summary>Only the keys the room lists for the lobby.</summary>
    public PropertyTable CustomProperties { get; }

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}{(RemovedFromList ? " removed" : "")}";
}
