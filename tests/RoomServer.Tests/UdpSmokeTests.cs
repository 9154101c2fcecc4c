/*
 * Runs a real server host and three LiteNetLib clients over loopback UDP, from connection to a
 * relayed call. The steps build on each other: connect, hello, create, join, then one peer sends
 * garbage and the other two must carry on. Within drives everything on the client side, polling
 * the peers until a condition holds or the time runs out. The peers' state changes only inside
 * those polls, so the conditions can read it without locks.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Nettlerun.Protocol;
using Xunit.Sdk;

namespace Nettlerun.RoomServer.Tests;

/// <summary>
/// The one test on real sockets: the server's UDP endpoint with hand-driven peers on loopback. The rest runs in
/// process on a fake clock; this checks that the socket layer meets the core, with a generous bound.
/// </summary>
public class UdpSmokeTests
{
    /// <summary>
    /// Wall-clock time for each step, not for the whole test; it is reached only when a step fails.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    [Fact]
    public void Udp_peers_are_welcomed_seated_and_relayed_and_a_malformed_one_is_dropped_alone()
    {
        using var host = new RoomServerHost(log: ServerLog.Silent);
        // Port 0 lets the system choose a free port, which ListenUdp returns, so parallel runs do
        // not collide.
        int port = host.ListenUdp(0, IPAddress.Loopback);
        host.Start();
        // Disposal runs in reverse order, so the clients stop before the host does.
        using var a = new UdpPeer("A", port);
        using var b = new UdpPeer("B", port);
        using var bad = new UdpPeer("Bad", port);
        var peers = new[] { a, b, bad };
        // Sending has to wait for this, because Connect returns before the connection is up.
        Within(peers, () => peers.All(p => p.Connected), "all three connect");

        foreach (var p in peers) p.Send(new HelloOp(WireProtocol.Version, "Nettlerun", "1"));
        Within(peers, () => peers.All(p => p.Has(EventCode.Welcome)), "all three are welcomed");

        a.Send(new CreateRoomOp("UDPROOM", new RoomOptions { MaxPlayers = 4 }, new JoinProfile("A", null)));
        Within(peers, () => a.Has(EventCode.JoinedRoom), "A creates the room");
        b.Send(new JoinRoomOp("UDPROOM", 0, "", new JoinProfile("B", null)));
        // Both sides are awaited, since the two events travel on separate connections and may
        // arrive in either order.
        Within(peers, () => b.Has(EventCode.JoinedRoom) && a.Has(EventCode.PlayerJoined), "B joins and A hears of it");

        // A lone byte sent past the message types, so that the server gets something it cannot
        // read as a request.
        bad.SendRaw(new byte[] { 200 });
        Within(peers, () => bad.Closed, "the malformed peer is dropped");

        // Sent only after the bad peer is gone, so its arrival shows that the room survived the
        // drop.
        b.Send(new RpcOp(RpcTarget.Others, 1, "NoteRPC", new object?[] { "over udp" }));
        Within(peers, () => a.Has(EventCode.Rpc), "B's call reaches A");
        var r = new WireReader(a.Last(EventCode.Rpc), WireLimits.MaxServerMessageBytes);
        // Skips the event code, which comes before the body that RpcEvent.Read expects.
        r.ReadByte();
        var call = RpcEvent.Read(ref r);
        // B was the second to be seated, so the server names it actor 2.
        Assert.Equal((2, "NoteRPC", "over udp"), (call.Sender, call.Method, call.Args[0]));
        Assert.False(a.Closed || b.Closed);
    }

    /// <summary>
    /// Tests the condition before the deadline, so a step that has already happened returns without
    /// polling. Every peer is polled, also those not waited for, and on a timeout the message lists
    /// the state of each.
    /// </summary>
    private static void Within(UdpPeer[] peers, Func<bool> condition, string step)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound)
            {
                var states = string.Join("; ", peers.Select(p => $"{p.Name}: connected {p.Connected}, closed {p.Closed}, {p.Received.Count} messages"));
                throw new XunitException($"UDP smoke: \"{step}\" did not happen within {Bound.TotalSeconds:F0} s of wall clock ({states}).");
            }
            foreach (var p in peers) p.Poll();
            // Gives the processor to the server and socket threads between polls.
            Thread.Sleep(1);
        }
    }

    private sealed class UdpPeer : IDisposable
    {
        private readonly EventBasedNetListener listener = new();
        private readonly NetManager manager;
        private readonly NetPeer peer;

        public UdpPeer(string name, int port)
        {
            Name = name;
            // AutoRecycle takes the reader back once the receive handler returns, so the handler
            // must copy the bytes out, as GetRemainingBytes does.
            manager = new NetManager(listener) { AutoRecycle = true };
            listener.PeerConnectedEvent += _ => Connected = true;
            listener.PeerDisconnectedEvent += (_, _) => Closed = true;
            listener.NetworkReceiveEvent += (_, reader, _, _) => Received.Add(reader.GetRemainingBytes());
            manager.Start();
            peer = manager.Connect("127.0.0.1", port, WireProtocol.UdpConnectionKey);
        }

        public string Name { get; }

        public bool Connected { get; private set; }

        public bool Closed { get; private set; }

        public List<byte[]> Received { get; } = new();

        /// <summary>
        /// Each message goes out as one packet, without any extra framing.
        /// </summary>
        public void Send<T>(T message) where T : IWireMessage<T>
        {
            var w = new WireWriter();
            message.Write(w);
            SendRaw(w.ToArray());
        }

        public void SendRaw(byte[] data) => peer.Send(data, DeliveryMethod.ReliableOrdered);

        /// <summary>
        /// The first byte of a server message is its event code.
        /// </summary>
        public bool Has(EventCode code) => Received.Any(m => m[0] == (byte)code);

        /// <summary>
        /// Throws when no such message has arrived, so wait for Has first.
        /// </summary>
        public byte[] Last(EventCode code) => Received.Last(m => m[0] == (byte)code);

        public void Poll() => manager.PollEvents();

        public void Dispose() => manager.Stop();
    }
}
