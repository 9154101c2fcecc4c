/*
 * Appends one string per callback to a single list, so the list order is the call order. Tests
 * match these strings whole or by prefix, which makes each format part of the assertions: change
 * one here and the tests quoting it must follow. Failure lines keep the return code and leave out
 * the message.
 */
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Support;

/// <summary>Writes every callback as a short line, so tests can assert on what happened and in which order.</summary>
public sealed class CallbackRecorder : INetworkCallbacks
{
    public List<string> Lines { get; } = new();

    /// <summary>
    /// Holds the list from the latest update only; Clear empties Lines but leaves this as it is.
    /// </summary>
    public List<RoomInfo> LastRoomList { get; private set; } = new();

    public bool Has(string line) => Lines.Contains(line);

    public void Clear() => Lines.Clear();

    public void OnConnected() => Lines.Add("Connected");
    public void OnConnectedToMaster() => Lines.Add("ConnectedToMaster");
    public void OnDisconnected(DisconnectCause cause) => Lines.Add($"Disconnected:{cause}");
    public void OnJoinedLobby() => Lines.Add("JoinedLobby");
    public void OnLeftLobby() => Lines.Add("LeftLobby");
    public void OnRoomListUpdate(List<RoomInfo> roomList) { LastRoomList = roomList; Lines.Add($"RoomList:{string.Join(",", roomList)}"); }
    public void OnCreatedRoom() => Lines.Add("CreatedRoom");
    public void OnCreateRoomFailed(short returnCode, string message) => Lines.Add($"CreateRoomFailed:{returnCode}");
    public void OnJoinedRoom() => Lines.Add("JoinedRoom");
    public void OnJoinRoomFailed(short returnCode, string message) => Lines.Add($"JoinRoomFailed:{returnCode}");
    public void OnJoinRandomFailed(short returnCode, string message) => Lines.Add($"JoinRandomFailed:{returnCode}");
    public void OnLeftRoom() => Lines.Add("LeftRoom");
    public void OnPlayerEnteredRoom(Player newPlayer) => Lines.Add($"PlayerEntered:{newPlayer.ActorNumber}");
    /// <summary>
    /// An inactive player is marked by a suffix, as in "PlayerLeft:2:inactive"; otherwise the line
    /// ends at the number.
    /// </summary>
    public void OnPlayerLeftRoom(Player otherPlayer) => Lines.Add($"PlayerLeft:{otherPlayer.ActorNumber}{(otherPlayer.IsInactive ? ":inactive" : "")}");
    public void OnMasterClientSwitched(Player newMasterClient) => Lines.Add($"MasterSwitched:{newMasterClient.ActorNumber}");
    public void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged) => Lines.Add($"RoomProps:{Describe(propertiesThatChanged)}");
    public void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps) => Lines.Add($"PlayerProps:{targetPlayer.ActorNumber}:{Describe(changedProps)}");
    public void OnOperationFailed(OpCode operation, short returnCode, string message) => Lines.Add($"Failed:{operation}:{returnCode}");

    /// <summary>
    /// Sorting keys by ordinal makes the text independent of table order: b=2 and a=1 give
    /// "a=1;b=2". A null value prints as "key=", and an array prints only its type name.
    /// </summary>
    public static string Describe(PropertyTable t) => string.Join(";", t.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));
}
