/*
 * Sends client traffic through real UDP sockets on loopback to a RoomServerHost in the same
 * process. The server runs on its own thread, while PumpUntil steps the clients on the test's
 * thread until a condition holds or time runs out. Two tests first bring A and then B into one
 * room, so that A is actor 1 and B actor 2, and then check calls, properties and streamed state.
 * The last one connects to a port with no server behind it.
 */
using System.Diagnostics;
using System.Net;
using Nettlerun.Engine;
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;
using Nettlerun.RoomServer;

namespace Nettlerun.Net.Tests.Transport;

/// <summary>Real sockets on loopback: the server on its own thread, clients pumped here in real time.</summary>
public class UdpLoopbackTests
{
    private static TestPeer UdpPeer(string name, int port)
    {
        var settings = new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = port };
        return new TestPeer(name, settings);
    }

    /// <summary>
    /// Steps the peers about once a millisecond and returns whether the condition came true in
    /// time. It doesn't throw on a timeout, so the caller has to assert the result wherever a miss
    /// matters.
    /// </summary>
    private static bool PumpUntil(IReadOnlyList<TestPeer> peers, Func<bool> condition, int timeoutMs = 5000)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < timeoutMs)
        {
            foreach (var p in peers) p.Host.Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        // One last look, for a condition that came true during the final sleep, or for a timeout
        // of zero, where the loop never runs.
        return condition();
    }

    [Fact]
    public void Two_clients_share_a_room_over_udp_with_calls_properties_and_streams()
    {
        Log.Enabled = false;
        using var server = new RoomServerHost();
        // Port 0 lets the system pick a free port, so parallel runs don't collide. The port
        // actually bound is returned and passed to the clients.
        int port = server.ListenUdp(0, IPAddress.Loopback);
        server.Start();

        var a = UdpPeer("A", port);
        var b = UdpPeer("B", port);
        var peers = new[] { a, b };
        a.Client.ConnectUsingSettings();
        b.Client.ConnectUsingSettings();
        Assert.True(PumpUntil(peers, () => a.Client.State == ClientState.ConnectedToMaster && b.Client.State == ClientState.ConnectedToMaster));

        a.Client.CreateRoom("UDPROOM", new RoomOptions { MaxPlayers = 4 });
        Assert.True(PumpUntil(peers, () => a.Client.InRoom));
        b.Client.JoinRoom("UDPROOM");
        // A has to see B as well: the code below looks up player 2 in A's copy of the room, which
        // would still be missing if only B's own state were checked.
        Assert.True(PumpUntil(peers, () => b.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 2));

        var viewA = a.MakeSceneView();
        var viewB = b.MakeSceneView();
        viewB.View.RPC("NoteRPC", RpcTarget.AllViaServer, "over udp");
        b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["IsPlayerReady"] = true });
        // The call goes through the server to both peers, B included, so each probe must hold
        // exactly one entry. The property is read from A's copy of player 2, which shows that it
        // travelled.
        Assert.True(PumpUntil(peers, () => viewA.Probe.Calls.Count == 1 && viewB.Probe.Calls.Count == 1
            && a.Client.CurrentRoom!.GetPlayer(2)!.CustomProperties.ContainsKey("IsPlayerReady")));
        // The probe writes the sender's actor number before the text, so "2:" shows that A saw the
        // call as coming from B.
        Assert.Equal("2:over udp", viewA.Probe.Calls[0]);

        Pawn.Register(a.Client);
        Pawn.Register(b.Client);
        var pawn = a.Client.Instantiate(Pawn.Path, System.Numerics.Vector3.Zero)!.GetComponent<Pawn>()!;
        pawn.Counter = 42;
        Assert.True(PumpUntil(peers, () =>
        {
            // The object search works on the current runtime, and stepping the peers may have left
            // another one current. Without this the search could find A's own pawn and pass with
            // nothing streamed.
            b.Runtime.MakeCurrent();
            return Objects.FindObjectOfType<Pawn>() is { Counter: 42 };
        }));

        // The subtraction is unchecked, so two readings on either side of a wrap still give a
        // small difference and not an overflow error. The two clients may be at most 50 apart.
        Assert.InRange(Math.Abs(unchecked(a.Client.ServerTimestamp - b.Client.ServerTimestamp)), 0, 50);
        a.Client.Disconnect();
        b.Client.Disconnect();
        // The result is ignored: this only gives the goodbyes time to go out before the server is
        // disposed, and a slow disconnect doesn't fail the test.
        PumpUntil(peers, () => a.Client.State == ClientState.Disconnected && b.Client.State == ClientState.Disconnected, 2000);
    }

    [Fact]
    public void Forty_streamed_views_fit_their_packets_and_the_sender_stays_in_the_room()
    {
        Log.Enabled = false;
        using var server = new RoomServerHost();
        int port = server.ListenUdp(0, IPAddress.Loopback);
        server.Start();
        var a = UdpPeer("A", port);
        var b = UdpPeer("B", port);
        var peers = new[] { a, b };
        a.Client.ConnectUsingSettings();
        b.Client.ConnectUsingSettings();
        Assert.True(PumpUntil(peers, () => a.Client.State == ClientState.ConnectedToMaster && b.Client.State == ClientState.ConnectedToMaster));
        a.Client.CreateRoom("UDPROOM", new RoomOptions { MaxPlayers = 4 });
        Assert.True(PumpUntil(peers, () => a.Client.InRoom));
        b.Client.JoinRoom("UDPROOM");
        Assert.True(PumpUntil(peers, () => b.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 2));

        Pawn.Register(a.Client);
        Pawn.Register(b.Client);
        // Forty objects with the same non-default counter give A far more state to stream than a
        // single pawn would. B can only learn the 42 over the network.
        for (int i = 0; i < 40; i++) a.Client.Instantiate(Pawn.Path, System.Numerics.Vector3.Zero)!.GetComponent<Pawn>()!.Counter = 42;
        Assert.True(PumpUntil(peers, () =>
        {
            b.Runtime.MakeCurrent();
            return Objects.FindObjectsOfType<Pawn>().Count(p => p.Counter == 42) == 40;
        }));
        // Seeing the pawns isn't enough. A must still be in the room by its own account, and B
        // must still see actor 1 as active, so a sender dropped for its traffic would fail here.
        Assert.True(a.Client.InRoom);
        Assert.False(b.Client.CurrentRoom!.GetPlayer(1)!.IsInactive);
        a.Client.Disconnect();
        b.Client.Disconnect();
        PumpUntil(peers, () => a.Client.State == ClientState.Disconnected && b.Client.State == ClientState.Disconnected, 2000);
    }

    [Fact]
    public void A_client_without_a_server_reports_a_failed_connect()
    {
        Log.Enabled = false;
        var settings = new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = 9, DisconnectTimeoutMs = 500 };
        var peer = new TestPeer("Lonely", settings);
        peer.Client.ConnectUsingSettings();
        // The client is told to give up after 500 ms; the 8 seconds only leave room for a slow
        // machine.
        Assert.True(PumpUntil(new[] { peer }, () => peer.Client.State == ClientState.Disconnected, 8000));
        Assert.NotEqual(DisconnectCause.None, peer.Client.LastDisconnectCause);
        // A failed first connect must still leave the client able to try again. The Disconnect
        // after it ends that new attempt, which has no server to reach either.
        Assert.True(peer.Client.Reconnect());
        peer.Client.Disconnect();
    }
}
