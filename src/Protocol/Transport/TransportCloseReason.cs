namespace Nettlerun.Protocol.Transport;

/// <summary>Why a transport connection ended.</summary>
public enum TransportCloseReason
{
    ClosedLocally,
    ClosedByRemote,
    Timeout,
    ConnectFailed,
}
