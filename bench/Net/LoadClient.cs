using Nettlerun.Engine;
using Nettlerun.Net;

namespace Nettlerun.Bench.Net;

/// <summary>One simulated player: its own engine runtime and network client, walked from connect to a seat with an agent.</summary>
public sealed class LoadClient
{
    public LoadClient(LoadWorker worker, int index, int port)
    {
        Worker = worker;
        Index = index;
        Host = new HeadlessHost(randomSeed: index);
        // No address: the link comes from the factory, a UDP transport pumped by the worker thread.
        Client = new NetworkClient(new NetworkSettings { TransportFactory = () => new ManualUdpClientTransport("127.0.0.1", port) })
        {
            NickName = "load" + index,
        };
        Client.Attach(Host.Runtime);
        Client.Prefabs.Register(LoadAgent.Path, () =>
        {
            var obj = new GameObject("Load agent");
            obj.AddComponent<NetworkView>();
            obj.AddComponent<LoadAgent>().Owner = this;
            return obj;
        });
    }

    public LoadWorker Worker { get; }

    public int Index { get; }

    public int Room => Index / LoadWorker.MembersPerRoom;

    public bool IsCreator => Index % LoadWorker.MembersPerRoom == 0;

    public HeadlessHost Host { get; }

    public NetworkClient Client { get; }

    public bool Started { get; set; }

    public bool JoinSent { get; set; }

    public bool HasAgent { get; set; }

    /// <summary>Agents of the other members seen here.</summary>
    public int RemoteAgents { get; set; }

    public bool Ready => HasAgent && RemoteAgents == LoadWorker.MembersPerRoom - 1;

    public string RoomName => "LOAD" + Room;
}
