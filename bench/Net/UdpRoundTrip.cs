using System.Diagnostics;
using System.Net;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Protocol;
using Nettlerun.RoomServer;

namespace Nettlerun.Bench.Net;

/// <summary>
/// One client in a room on a room server over UDP on loopback: a call sent to all through the server comes
/// back to the sender after the trip, which is the round trip timed here.
/// </summary>
public sealed class UdpRoundTrip : IDisposable
{
    private readonly RoomServerHost server;
    private readonly HeadlessHost host;
    private readonly NetworkView view;
    private readonly EchoProbe probe;
    private int sequence;

    public UdpRoundTrip(RoomServerOptions? options = null)
    {
        Log.Enabled = false;
        server = new RoomServerHost(options);
        int port = server.ListenUdp(0, IPAddress.Loopback);
        server.Start();
        host = new HeadlessHost();
        Client = new NetworkClient(new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = port });
        Client.Attach(host.Runtime);
        Client.ConnectUsingSettings();
        StepUntil(() => Client.State == ClientState.ConnectedToMaster, "connected");
        Client.CreateRoom("ROUNDTRIP", new RoomOptions { MaxPlayers = 2 });
        StepUntil(() => Client.InRoom, "in the room");
        host.Runtime.MakeCurrent();
        var obj = new GameObject("Echo");
        view = obj.AddComponent<NetworkView>();
        probe = obj.AddComponent<EchoProbe>();
        host.Step();
    }

    public NetworkClient Client { get; }

    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > 10_000) throw new TimeoutException($"Round-trip set-up: never {what}.");
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Sends one call and polls until it comes back; returns the trip in milliseconds.</summary>
    public double Trip()
    {
        int expected = ++sequence;
        long start = Stopwatch.GetTimestamp();
        view.RPC("EchoRPC", RpcTarget.AllViaServer, expected);
        Client.SendOutgoing();
        while (probe.LastSequence != expected)
        {
            Client.Service();
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > 2000) throw new TimeoutException($"Call {expected} never came back.");
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Dispose()
    {
        Client.Disconnect();
        for (int i = 0; i < 20 && Client.State != ClientState.Disconnected; i++)
        {
            host.Step();
            Thread.Sleep(5);
        }
        server.Dispose();
    }
}
