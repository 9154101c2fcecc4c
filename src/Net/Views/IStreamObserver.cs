namespace Nettlerun.Net;

/// <summary>A component whose state a network view streams at the client's serialization rate.</summary>
public interface IStreamObserver
{
    void OnSerializeView(ViewStream stream, NetworkMessageInfo info);
}
