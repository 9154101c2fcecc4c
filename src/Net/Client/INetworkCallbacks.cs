using Nettlerun.Protocol;

namespace Nettlerun.Net;

/// <summary>
/// What a client reports, always on the engine's loop thread during <see cref="NetworkClient.Service"/>.
/// Implement only what you need; <see cref="NetworkBehaviour"/> registers itself while enabled.
/// </summary>
public interface INetworkCallbacks
{
    /// <summary>The server has accepted this client: once per connection, before any room or lobby callback.</summary>
    void OnConnected() { }

    /// <summary>Ready for room operations: after the first connect and again after every room leave.</summary>
    void OnConnectedToMaster() { }

    void OnDisconnected(DisconnectCause cause) { }

    void OnJoinedLobby() { }

    void OnLeftLobby() { }

    void OnRoomListUpdate(List<RoomInfo> roomList) { }

    void OnCreatedRoom() { }

    void OnCreateRoomFailed(short returnCode, string message) { }

    void OnJoinedRoom() { }

    void OnJoinRoomFailed(short returnCode, string message) { }

    void OnJoinRandomFailed(short returnCode, string message) { }

    void OnLeftRoom() { }

    void OnPlayerEnteredRoom(Player newPlayer) { }

    void OnPlayerLeftRoom(Player otherPlayer) { }

    void OnMasterClientSwitched(Player newMasterClient) { }

    void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged) { }

    void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps) { }

    /// <summary>An operation the server refused that has no callback of its own (a property write, a master-only call).</summary>
    void OnOperationFailed(OpCode operation, short returnCode, string message) { }
}
