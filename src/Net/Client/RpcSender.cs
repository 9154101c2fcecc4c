namespace Nettlerun.Net;

/// <summary>Who may send a remote call; the dispatcher drops calls from anyone else.</summary>
public enum RpcSender
{
    /// <summary>Any member of the room.</summary>
    AnyMember,

    /// <summary>Only the current master client.</summary>
    MasterClient,

    /// <summary>Only the client that controls the view the call runs on (its owner, or the master for room objects).</summary>
    ViewOwner,
}
