namespace Nettlerun.Net;

/// <summary>Told once a networked object exists and its views have their ids, owner and instantiation data.</summary>
public interface INetworkInstantiateHandler
{
    void OnNetworkInstantiate(NetworkMessageInfo info);
}
