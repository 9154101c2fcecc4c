/*
 * Checks a client that has no server. In offline mode it acts as its own master and runs creations
 * and calls locally; with neither a room nor offline mode, the same requests have no effect.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Views;

public class OfflineTests
{
    [Fact]
    public void Offline_mode_creates_objects_and_runs_calls_locally()
    {
        Log.Enabled = false;
        var peer = new TestPeer("Solo", new NetworkSettings());
        // Set before anything is instantiated, because without a room an instantiation returns
        // null, as the next test shows.
        peer.Client.OfflineMode = true;
        Pawn.Register(peer.Client);
        var obj = peer.Client.Instantiate(Pawn.Path, new Vector3(1, 0, 0))!;
        var view = obj.GetComponent<NetworkView>()!;
        Assert.True(view.IsMine);
        Assert.True(peer.Client.IsMasterClient);

        view.RPC("MasterOnlyRPC", RpcTarget.AllViaServer, 5);
        view.RPC("NoteRPC", RpcTarget.Others, "nobody");
        // The local player is actor 1 and the master, so the master-only call runs. The call to
        // Others has nobody to reach and leaves no entry.
        Assert.Equal(new[] { "master:1:5" }, obj.GetComponent<RpcProbe>()!.Calls);

        peer.Client.Destroy(obj);
        // The destruction is completed by the frame step, so IsDestroyed is checked only after it.
        peer.Host.Step();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Without_a_room_or_offline_mode_nothing_is_sent_or_run()
    {
        Log.Enabled = false;
        var peer = new TestPeer("Idle", new NetworkSettings());
        Pawn.Register(peer.Client);
        Assert.Null(peer.Client.Instantiate(Pawn.Path, Vector3.Zero));
        var (view, probe) = peer.MakeSceneView();
        view.RPC("NoteRPC", RpcTarget.AllViaServer, "lost");
        Assert.Empty(probe.Calls);
        Assert.False(peer.Client.ConnectUsingSettings()); // no server configured
    }
}
