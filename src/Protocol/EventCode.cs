/*
 * Numbers the server's messages: an event's Write puts its number first as one byte, and the
 * receiver picks the matching Read by it, so both ends must share the same values.
 */
namespace Nettlerun.Protocol;

/// <summary>Messages the room server sends to a client.</summary>
public enum EventCode : byte
{
    Welcome = 1,
    Rejected = 2,
    Pong = 3,
    LobbyJoined = 4,
    LobbyLeft = 5,
    RoomList = 6,
    RoomListUpdate = 7,
    OperationFailed = 8,
    JoinedRoom = 9,
    LeftRoom = 10,
    PlayerJoined = 11,
    PlayerLeft = 12,
    MasterChanged = 13,
    RoomPropertiesChanged = 14,
    PlayerPropertiesChanged = 15,
    NickNameChanged = 16,
    RoomStateChanged = 17,
    Rpc = 18,
    Instantiated = 19,
    Destroyed = 20,
    OwnershipChanged = 21,
    ViewStates = 22,
    LoadScene = 23,
}
