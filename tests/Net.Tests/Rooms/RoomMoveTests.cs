using System.Diagnostics;
using System.Net;
using Nettlerun.Engine;
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;
using Nettlerun.RoomServer;
using Xunit.Sdk;

namespace Nettlerun.Net.Tests.Rooms;

/// <summary>
/// A join by code sent on to another room server, over UDP on loopback: two servers whose directories point at
/// each other for a code neither holds. The client follows one answer and no more, so it never bounces.
/// </summary>
public class RoomMoveTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_code_each_server_says_the_other_holds_is_followed_once_and_then_refused_as_gone()
    {
        Log.Enabled = false;
        var toA = new PointingDirectory();
        var toB = new PointingDirectory();
        using var serverA = new RoomServerHost(directory: toB);
        using var serverB = new RoomServerHost(directory: toA);
        int portA = serverA.ListenUdp(0, IPAddress.Loopback);
        int portB = serverB.ListenUdp(0, IPAddress.Loopback);
        toA.Elsewhere = "127.0.0.1:" + portA;
        toB.Elsewhere = "127.0.0.1:" + portB;
        serverA.Start();
        serverB.Start();

        var peer = new TestPeer("Joiner", new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = portB });
        peer.Client.ConnectUsingSettings();
        Within(peer, () => peer.Client.IsConnectedAndReady, "the client connects to B");
        peer.Client.JoinRoom("NOWHERE");
        Within(peer, () => peer.Events.Lines.Contains($"JoinRoomFailed:{ErrorCode.RoomDoesNotExist}"), "the join fails as a missing room");

        // It went to A once (A asked its directory), came back with no second move, and is ready on A for more.
        Assert.Equal(1, toA.Asked);
        Assert.Equal(1, toB.Asked);
        Assert.DoesNotContain(peer.Events.Lines, line => line.StartsWith("Disconnected", StringComparison.Ordinal));
        Assert.True(peer.Client.IsConnectedAndReady);
        Assert.Equal(1, serverA.Core.PeerCount);
    }

    private static void Within(TestPeer peer, Func<bool> condition, string step)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound)
            {
                throw new XunitException($"\"{step}\" did not happen within {Bound.TotalSeconds:F0} s ({peer.Client.State}; {string.Join(", ", peer.Events.Lines)}).");
            }
            peer.Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>A directory that places every code it is asked about on one other server.</summary>
    private sealed class PointingDirectory : IRoomDirectory
    {
        private int asked;

        public string Elsewhere { get; set; } = "";

        public int Asked => Volatile.Read(ref asked);

        public void RoomOpened(string name) { }

        public void RoomClosed(string name) { }

        public Task<string?> FindElsewhereAsync(string name)
        {
            Interlocked.Increment(ref asked);
            return Task.FromResult<string?>(Elsewhere);
        }
    }
}
