using Nettlerun.Engine;

namespace Nettlerun.Net;

/// <summary>Pumps a network client on the engine loop: receive and dispatch first thing each frame, stream and send last.</summary>
public sealed class NetworkSystem : EngineSystem
{
    public NetworkSystem(NetworkClient client) => Client = client;

    public NetworkClient Client { get; }

    public override int Order => -1000;

    public override void EarlyUpdate() => Client.Service();

    public override void LateUpdate() => Client.SendOutgoing();
}
