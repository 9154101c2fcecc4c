/*
 * Ties callback registration to the enabled state: enabling adds this object to the client's
 * targets and disabling removes it. The callbacks are empty virtual methods, so a subclass
 * overrides only those it needs.
 */
using Nettlerun.Engine;
using Nettlerun.Protocol;

namespace Nettlerun.Net;

/// <summary>A behaviour that receives the network client's callbacks while it is enabled.</summary>
public abstract class NetworkBehaviour : Behaviour, INetworkCallbacks
{
    /// <summary>
    /// Cached result of the parent search; a missing or destroyed view is searched for again on the
    /// next read.
    /// </summary>
    private NetworkView? view;

    /// <summary>The client of this object's runtime; null when the game runs without networking.</summary>
    public NetworkClient? Client => Runtime.GetSystem<NetworkSystem>()?.Client;

    /// <summary>The network view on this object, else on its nearest parent.</summary>
    public NetworkView? NetworkView => view.IsAlive() ? view : view = GetComponentInParent<NetworkView>(includeInactive: true);

    /// <summary>
    /// An override must call the base method, or no callbacks arrive.
    /// </summary>
    protected override void OnEnable() => Client?.AddCallbackTarget(this);

    protected override void OnDisable() => Client?.RemoveCallbackTarget(this);

    public virtual void OnConnected() { }

    public virtual void OnConnectedToMaster() { }

    public virtual void OnDisconnected(DisconnectCause cause) { }

    public virtual void OnJoinedLobby() { }

    public virtual void OnLeftLobby() { }

    public virtual void OnRoomListUpdate(List<RoomInfo> roomList) { }

    public virtual void OnCreatedRoom() { }

    /// <summary>
    /// Also reports a JoinOrCreateRoom refused because the name exists, the server is full or a
    /// limit is exceeded; its other refusals go to OnJoinRoomFailed.
    /// </summary>
    public virtual void OnCreateRoomFailed(short returnCode, string message) { }

    public virtual void OnJoinedRoom() { }

    public virtual void OnJoinRoomFailed(short returnCode, string message) { }

    public virtual void OnJoinRandomFailed(short returnCode, string message) { }

    public virtual void OnLeftRoom() { }

    public virtual void OnPlayerEnteredRoom(Player newPlayer) { }

    /// <summary>
    /// Runs before the leaver's objects are destroyed; IsInactive is true when the seat is kept.
    /// </summary>
    public virtual void OnPlayerLeftRoom(Player otherPlayer) { }

    public virtual void OnMasterClientSwitched(Player newMasterClient) { }

    public virtual void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged) { }

    public virtual void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps) { }

    public virtual void OnOperationFailed(OpCode operation, short returnCode, string message) { }
}
