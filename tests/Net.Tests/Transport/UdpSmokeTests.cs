/*
 * Starts the server executable as a child process and drives two in-process clients against it
 * over loopback UDP. StartServer reads the chosen port from the server's first output line, and
 * the clients connect to that port. The steps then build on one another: connect, share a room,
 * exchange a call and a property, stream forty pawns, compare clocks, disconnect. Within steps the
 * clients between checks and throws with their states when a step takes too long. The child is
 * killed in a finally block, so a failed step doesn't leave it running.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Nettlerun.Engine;
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;
using Xunit.Sdk;

namespace Nettlerun.Net.Tests.Transport;

/// <summary>
/// The one test on real sockets: the server executable in its own process and two clients over UDP on loopback.
/// Everything else runs in process on a fake clock; this checks only that the pieces meet, so its bound is
/// generous and a miss says which step and in what state each client was.
/// </summary>
public class UdpSmokeTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_server_executable_serves_two_udp_clients_with_calls_properties_and_streams()
    {
        Log.Enabled = false;
        // Done before the server starts, so the failure can only come from the closed port. The
        // short timeout keeps this part quick.
        var lonely = UdpPeer("Lonely", ClosedPort(), disconnectTimeoutMs: 500);
        lonely.Client.ConnectUsingSettings();
        Within(new[] { lonely }, () => lonely.Client.State == ClientState.Disconnected, "a client with no server reports its failed connect");
        Assert.NotEqual(DisconnectCause.None, lonely.Client.LastDisconnectCause);

        using var server = StartServer(out int port);
        try
        {
            var a = UdpPeer("A", port);
            var b = UdpPeer("B", port);
            var peers = new[] { a, b };
            a.Client.ConnectUsingSettings();
            b.Client.ConnectUsingSettings();
            // IsConnectedAndReady is awaited for both before any room request, so neither client
            // asks for a room while its connection is still being set up.
            Within(peers, () => a.Client.IsConnectedAndReady && b.Client.IsConnectedAndReady, "both clients connect");

            a.Client.CreateRoom("UDPROOM", new RoomOptions { MaxPlayers = 4 });
            Within(peers, () => a.Client.InRoom, "A creates the room");
            b.Client.JoinRoom("UDPROOM");
            // B's own state and A's player count change at different moments. Both are needed,
            // since A's copy of player 2 is read below.
            Within(peers, () => b.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 2, "B joins and A sees it");

            var viewA = a.MakeSceneView();
            var viewB = b.MakeSceneView();
            viewB.View.RPC("NoteRPC", RpcTarget.AllViaServer, "over udp");
            b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["IsPlayerReady"] = true });
            Within(peers, () => viewA.Probe.Calls.Count == 1 && viewB.Probe.Calls.Count == 1
                && a.Client.CurrentRoom!.GetPlayer(2)!.CustomProperties.ContainsKey("IsPlayerReady"), "B's call and property reach both");
            // A's probe names the sender first: B joined second, so the entry starts with 2.
            Assert.Equal("2:over udp", viewA.Probe.Calls[0]);

            // Forty streamed views: the batches must fit the link's packets, or B would never see them all.
            Pawn.Register(a.Client);
            // B needs the prefab registered too, or it couldn't build its copies when A's
            // instantiations arrive.
            Pawn.Register(b.Client);
            for (int i = 0; i < 40; i++) a.Client.Instantiate(Pawn.Path, System.Numerics.Vector3.Zero)!.GetComponent<Pawn>()!.Counter = 42;
            Within(peers, () =>
            {
                // Selects B's runtime before each search, since stepping may have left A's
                // current, where the forty pawns already have the counter 42.
                b.Runtime.MakeCurrent();
                return Objects.FindObjectsOfType<Pawn>().Count(p => p.Counter == 42) == 40;
            }, "B sees A's forty pawns with their streamed state");
            Assert.True(a.Client.InRoom);
            // Actor 1 is A, who created the room. B must not have been told that A dropped while
            // it was streaming.
            Assert.False(b.Client.CurrentRoom!.GetPlayer(1)!.IsInactive);
            // Both clocks follow the server's; loose, since a loaded machine delays the pings.
            Assert.InRange(Math.Abs(unchecked(a.Client.ServerTimestamp - b.Client.ServerTimestamp)), 0, 1000);

            a.Client.Disconnect();
            b.Client.Disconnect();
            Within(peers, () => a.Client.State == ClientState.Disconnected && b.Client.State == ClientState.Disconnected, "both disconnect");
        }
        finally
        {
            // The server doesn't end by itself when the clients leave, and disposing a Process
            // only releases the handle, so it is killed here. The wait is capped at 5 seconds so
            // that cleanup can't hang the run.
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    private static TestPeer UdpPeer(string name, int port, int disconnectTimeoutMs = 5000)
        => new(name, new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = port, DisconnectTimeoutMs = disconnectTimeoutMs });

    /// <summary>
    /// Returns a running server that the caller must kill. If start-up fails, this method kills the
    /// process itself before it throws, because the caller never receives it.
    /// </summary>
    private static Process StartServer(out int port)
    {
        // The server's dll is expected beside the test assembly, so the test project's build has
        // to put it in that folder.
        string dll = Path.Combine(AppContext.BaseDirectory, "Nettlerun.RoomServer.dll");
        var start = new ProcessStartInfo("dotnet", $"\"{dll}\" --port 0 --bind 127.0.0.1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var server = Process.Start(start)!;
        // Read asynchronously so that the wait can be bounded; a plain ReadLine would block for
        // good on a server that stays silent.
        var firstLine = server.StandardOutput.ReadLineAsync();
        if (!firstLine.Wait(Bound))
        {
            server.Kill();
            throw new XunitException($"UDP smoke: the server executable printed nothing within {Bound.TotalSeconds:F0} s.");
        }
        var match = Regex.Match(firstLine.Result ?? "", @":(\d+)\.");
        if (!match.Success)
        {
            server.Kill();
            throw new XunitException($"UDP smoke: unexpected server output: {firstLine.Result}");
        }
        port = int.Parse(match.Groups[1].Value);
        return server;
    }

    /// <summary>A loopback port nothing listens on: bound and released just now.</summary>
    private static int ClosedPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // The port is read while the socket is still bound; the using declaration releases it on
        // return.
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Steps the peers until the condition holds. Unlike a wait that returns false, it throws on a
    /// miss, so callers need no assert, and the message carries the step's name and each client's
    /// state, room and last disconnect cause.
    /// </summary>
    private static void Within(IReadOnlyList<TestPeer> peers, Func<bool> condition, string step)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound)
            {
                var states = string.Join("; ", peers.Select(p => $"{p.Name}: {p.Client.State}, in room {p.Client.InRoom}, last cause {p.Client.LastDisconnectCause}"));
                throw new XunitException($"UDP smoke: \"{step}\" did not happen within {Bound.TotalSeconds:F0} s of wall clock ({states}).");
            }
            foreach (var p in peers) p.Host.Step();
            Thread.Sleep(1);
        }
    }
}
