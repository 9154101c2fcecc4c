/*
 * Runs a RoomServerHost inside the test process and connects TestPeers to it through links the
 * host itself makes. One test takes two clients through a failed random join, a room creation and
 * a successful random join; the other checks which app id and version are let in. The server runs
 * on its own thread, so a test can't step it: Within steps the clients and sleeps until a
 * condition holds.
 */
using System.Diagnostics;
using Nettlerun.Engine;
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;
using Nettlerun.RoomServer;
using Xunit.Sdk;

namespace Nettlerun.Net.Tests.Transport;

/// <summary>The server embedded on its own thread, as the app runs it, with in-process links.</summary>
public class StandaloneServerTests
{
    // Real time on the host's thread; generous, since only a stalled machine comes near it.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private static void Within(TestPeer[] peers, Func<bool> condition, string step)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the clock, so a step that already holds returns without
        // stepping a peer, and one that comes true on the last pass still counts.
        while (!condition())
        {
            if (watch.Elapsed > Bound)
                throw new XunitException($"\"{step}\" did not happen within {Bound.TotalSeconds:F0} s ({string.Join("; ", peers.Select(p => $"{p.Name}: {p.Client.State}"))}).");
            foreach (var p in peers) p.Host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void An_embedded_server_serves_in_process_clients_from_its_own_thread()
    {
        Log.Enabled = false;
        using var host = new RoomServerHost(log: ServerLog.Silent);
        host.Start();
        // Both peers share these settings, so both get their links from this host and can meet in
        // the same room.
        var settings = new NetworkSettings { TransportFactory = host.CreateInProcessClient };
        var a = new TestPeer("A", settings);
        var b = new TestPeer("B", settings);
        var peers = new[] { a, b };
        a.Client.ConnectUsingSettings();
        b.Client.ConnectUsingSettings();
        Within(peers, () => a.Client.IsConnectedAndReady && b.Client.IsConnectedAndReady, "both connect");
        a.Client.JoinRandomRoom();
        // No room exists yet, so the random join must fail. Waiting for that callback also keeps
        // the create below from overlapping a join still in progress.
        Within(peers, () => a.Events.Lines.Any(l => l.StartsWith("JoinRandomFailed")), "A's random join finds nothing");
        a.Client.CreateRoom(null, new RoomOptions { MaxPlayers = 4 });
        Within(peers, () => a.Client.InRoom, "A creates a room");
        b.Client.JoinRandomRoom();
        // Waits on both sides, because B can be in the room before A has handled the event. B is
        // the second to enter, hence actor number 2.
        Within(peers, () => b.Client.InRoom && a.Events.Has("PlayerEntered:2"), "B joins it at random");
        Assert.Equal(a.Client.CurrentRoom!.Name, b.Client.CurrentRoom!.Name);
    }

    [Theory]
    [InlineData("Nettlerun", "2.0", true)]
    [InlineData("Nettlerun", "1.9", false)]
    [InlineData("Other", "2.0", false)]
    public void The_server_an_app_embeds_admits_only_that_apps_id_and_version(string appId, string appVersion, bool admitted)
    {
        Log.Enabled = false;
        using var host = RoomServerHost.ForApp("Nettlerun", "2.0", ServerLog.Silent);
        host.Start();
        var peer = new TestPeer("C", new NetworkSettings { AppId = appId, AppVersion = appVersion, TransportFactory = host.CreateInProcessClient });
        peer.Client.ConnectUsingSettings();
        // Either outcome ends the wait, so a refused client is judged at once by the asserts below
        // instead of running into the time bound.
        Within(new[] { peer }, () => peer.Client.IsConnectedAndReady || peer.Client.State == ClientState.Disconnected, "the hello is answered");
        Assert.Equal(admitted, peer.Client.IsConnectedAndReady);
        if (!admitted) Assert.Equal(DisconnectCause.InvalidAuthentication, peer.Client.LastDisconnectCause);
    }
}
