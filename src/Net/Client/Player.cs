using Nettlerun.Protocol;

namespace Nettlerun.Net;

/// <summary>A member of the current room (or the local player before it joins one).</summary>
public sealed class Player
{
    private readonly NetworkClient client;

    internal Player(NetworkClient client, int actorNumber, string nickName, bool isLocal)
    {
        this.client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>Numbered from 1 in join order; -1 for the local player outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>Left the room but may rejoin within the room's player time-to-live.</summary>
    public bool IsInactive { get; internal set; }

    public bool IsMasterClient => client.CurrentRoom is { } room && room.MasterClientId == ActorNumber;

    /// <summary>The properties as the server last confirmed them (outside a room: as set locally).</summary>
    public PropertyTable CustomProperties { get; } = new();

    /// <summary>
    /// Changes this player's properties. In a room the change travels to the server and comes back to every
    /// member, this one included, before it shows here; with <paramref name="expectedValues"/> it applies only
    /// if the current values match. Only the local player's own properties can be written.
    /// </summary>
    public bool SetCustomProperties(PropertyTable propertiesToSet, PropertyTable? expectedValues = null)
        => client.SetPlayerProperties(this, propertiesToSet, expectedValues);

    public override string ToString() => $"#{ActorNumber:00} '{NickName}'{(IsInactive ? " (inactive)" : "")}";
}
