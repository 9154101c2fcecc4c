namespace Nettlerun.Net;

/// <summary>Why a client lost its server.</summary>
public enum DisconnectCause
{
    None,
    DisconnectByClientLogic,
    ExceptionOnConnect,
    Timeout,
    DisconnectByServer,
    InvalidAuthentication,
}
