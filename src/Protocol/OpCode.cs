/*
 * Numbers the client messages; the ops write their value as a message's first byte, so renumbering
 * one makes peers of different builds misread each other.
 */
namespace Nettlerun.Protocol;

/// <summary>Messages a client sends to the room server.</summary>
public enum OpCode : byte
{
    Hello = 1,
    Ping = 2,
    JoinLobby = 3,
    LeaveLobby = 4,
    CreateRoom = 5,
    JoinRoom = 6,
    JoinRandomRoom = 7,
    JoinOrCreateRoom = 8,
    LeaveRoom = 9,
    SetRoomProperties = 10,
    SetPlayerProperties = 11,
    SetNickName = 12,
    SetRoomState = 13,
    SetMaster = 14,
    Kick = 15,
    Rpc = 16,
    Instantiate = 17,
    Destroy = 18,
    TransferOwnership = 19,
    ViewStates = 20,
    LoadScene = 21,
    RoomListPage = 22,
}
