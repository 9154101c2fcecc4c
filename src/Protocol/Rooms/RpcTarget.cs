namespace Nettlerun.Protocol;

/// <summary>Who runs a remote call. "ViaServer" targets run on the sender too, after the trip, in server order.</summary>
public enum RpcTarget : byte
{
    All = 0,
    Others = 1,
    MasterClient = 2,
    AllBuffered = 3,
    OthersBuffered = 4,
    AllViaServer = 5,
    AllBufferedViaServer = 6,
}
