using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.Net.Tests.Support;

/// <summary>One game client: its own engine runtime, network client and callback log.</summary>
public sealed class TestPeer
{
    public TestPeer(string name, NetworkSettings settings)
    {
        Name = name;
        Host = new HeadlessHost();
        Client = new NetworkClient(settings) { NickName = name };
        Client.Attach(Host.Runtime);
        Client.AddCallbackTarget(Events);
    }

    public string Name { get; }

    public HeadlessHost Host { get; }

    public NetworkClient Client { get; }

    public CallbackRecorder Events { get; } = new();

    /// <summary>The in-process link of the current connection, to cut it as a lost network would.</summary>
    public InProcessClientTransport? Transport { get; set; }

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>Builds an object in this client's runtime.</summary>
    public GameObject Make(string name, Action<GameObject>? build = null)
    {
        Runtime.MakeCurrent();
        var obj = new GameObject(name);
        build?.Invoke(obj);
        return obj;
    }

    /// <summary>A scene object with a view (id by build order) and an RPC probe.</summary>
    public (NetworkView View, RpcProbe Probe) MakeSceneView(string name = "Scene Thing")
    {
        var obj = Make(name);
        var view = obj.AddComponent<NetworkView>();
        var probe = obj.AddComponent<RpcProbe>();
        return (view, probe);
    }

    public override string ToString() => Name;
}
