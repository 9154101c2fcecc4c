/*
 * Checks two things that room members share: the scene chosen by the master, and the server clock.
 * The scene tests register builders that log who built what, load a level on one client, pump, and
 * compare the log with the expected members. The clock test reads timestamps on several clients
 * against the server's own.
 */
using Nettlerun.Engine;
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;
using Nettlerun.RoomServer;

namespace Nettlerun.Net.Tests.Rooms;

public class SceneAndClockTests
{
    /// <summary>
    /// Each client has its own catalogue, while all builders write to the one list, so its entries
    /// show which clients built a scene and in what order.
    /// </summary>
    private static void RegisterScenes(TestPeer peer, List<string> built)
    {
        peer.Runtime.Scenes.Catalogue.Register("Character Select", _ =>
        {
            built.Add($"{peer.Name}:Character Select");
            var button = new GameObject("Bolt Button");
            button.AddComponent<NetworkView>();
            button.AddComponent<RpcProbe>();
        });
        peer.Runtime.Scenes.Catalogue.Register("City With Intro", _ => built.Add($"{peer.Name}:City With Intro"));
    }

    [Fact]
    public void Members_that_sync_scenes_follow_the_master_and_its_calls_wait_for_the_scene()
    {
        var net = new NetFixture();
        var peers = net.Room(3);
        var built = new List<string>();
        foreach (var p in peers) RegisterScenes(p, built);
        peers[0].Client.AutomaticallySyncScene = true;
        // P3 keeps syncing off, so it must not appear in the build log below.
        peers[1].Client.AutomaticallySyncScene = true;

        peers[0].Client.LoadLevel("Character Select");
        // Objects.Find looks in the current runtime, so MakeCurrent has to come before each
        // lookup.
        net.Pump(2);
        // Sent right after the load: the button exists on the others only once their scene is built.
        peers[0].Runtime.MakeCurrent();
        // The buffered target matters for the last part of the test: it is what lets a later
        // member receive this call.
        Objects.Find("Bolt Button")!.GetComponent<NetworkView>()!.RPC("NoteRPC", RpcTarget.AllBufferedViaServer, "picked");
        net.Pump(4);

        Assert.Equal(new[] { "P1:Character Select", "P2:Character Select" }, built);
        peers[1].Runtime.MakeCurrent();
        Assert.Equal(new[] { "1:picked" }, Objects.Find("Bolt Button")!.GetComponent<RpcProbe>()!.Calls);

        // A member who joins later loads the room's scene and gets the buffered pick there.
        var late = net.AddPeer("Late");
        // Scenes and the sync flag are set before connecting, so they are in place when the join
        // brings in the room's scene.
        RegisterScenes(late, built);
        late.Client.AutomaticallySyncScene = true;
        late.Client.ConnectUsingSettings();
        net.Require(() => late.Client.State == ClientState.ConnectedToMaster, "late connects");
        late.Client.JoinRoom("ROOM");
        net.Require(() => late.Client.InRoom, "late joins");
        net.Pump(3);
        late.Runtime.MakeCurrent();
        Assert.Equal("Character Select", late.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "1:picked" }, Objects.Find("Bolt Button")!.GetComponent<RpcProbe>()!.Calls);
    }

    [Fact]
    public void A_non_master_load_is_local_only()
    {
        var net = new NetFixture();
        var peers = net.Room(2);
        var built = new List<string>();
        foreach (var p in peers)
        {
            RegisterScenes(p, built);
            p.Client.AutomaticallySyncScene = true;
        }
        // Both clients sync scenes, so the missing P1 entry is due to P2 not being the master.
        peers[1].Client.LoadLevel("City With Intro");
        net.Pump(3);
        Assert.Equal(new[] { "P2:City With Intro" }, built);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(int.MaxValue - 500L)] // the 32-bit clock wraps during the test
    public void Every_client_reads_the_same_server_clock_and_elapsed_time_survives_the_wrap(long offset)
    {
        var net = new NetFixture(new RoomServerOptions { ClockOffsetMs = offset });
        var peers = net.Room(3);
        int start = peers[0].Client.ServerTimestamp;
        // The tolerance of 16 ms equals one pump round at the fixture's default.
        Assert.All(peers, p => Assert.InRange(Math.Abs(unchecked(p.Client.ServerTimestamp - net.Server.ServerTimestamp)), 0, 16));

        // Moves the fake clock without pumping, so no message can bring the clients a new time.
        net.Advance(3_000);
        // Unchecked 32-bit subtraction stays right across a wrap: from 2147483000, 3000 ms later
        // reads -2147481296, and the difference is still 3000.
        int elapsed = unchecked(peers[1].Client.ServerTimestamp - start);
        Assert.InRange(elapsed, 2_984, 3_016);
    }
}
