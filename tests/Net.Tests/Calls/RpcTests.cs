/*
 * Exercises remote calls between clients in a real room: which members a target reaches, which
 * senders a handler accepts, how arguments are matched, and what is kept for late joiners. Each
 * test sends through a NetworkView, pumps the fixture so that the server can relay, then reads the
 * probes. A probe line starts with the sender's actor number, as in "2:second". Views, probes and
 * peers share one index, which is the actor number less one.
 */
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Calls;

public class RpcTests
{
    /// <summary>
    /// Fills a room and gives every member the same scene view with its own probe, so that a call
    /// sent on one member's view runs on the matching view of the others.
    /// </summary>
    private static (List<TestPeer> Peers, List<NetworkView> Views, List<RpcProbe> Probes) Room(NetFixture net, int count)
    {
        var peers = net.Room(count);
        var made = peers.Select(p => p.MakeSceneView()).ToList();
        return (peers, made.Select(m => m.View).ToList(), made.Select(m => m.Probe).ToList());
    }

    [Fact]
    public void Via_server_runs_on_the_sender_only_after_the_trip_and_all_runs_at_once()
    {
        var net = new NetFixture();
        var (peers, views, probes) = Room(net, 2);

        views[0].RPC("NoteRPC", RpcTarget.AllViaServer, "relayed");
        // Nothing has been pumped yet, so a relayed call cannot have come back to its sender.
        Assert.Empty(probes[0].Calls);
        views[0].RPC("NoteRPC", RpcTarget.All, "direct");
        Assert.Equal(new[] { "1:direct" }, probes[0].Calls);
        views[0].RPC("NoteRPC", RpcTarget.Others, "others");
        net.Pump(3);

        // The sender ran "direct" on the spot and "relayed" only after the pump, so its order
        // differs from the sending order that the other client sees.
        Assert.Equal(new[] { "1:direct", "1:relayed" }, probes[0].Calls);
        Assert.Equal(new[] { "1:relayed", "1:direct", "1:others" }, probes[1].Calls);
    }

    [Fact]
    public void Master_client_target_reaches_only_the_master()
    {
        var net = new NetFixture();
        var (_, views, probes) = Room(net, 3);
        // The sender is actor 3, neither the master nor the only other member, so a call sent too
        // widely would show up on actor 2's probe.
        views[2].RPC("NoteRPC", RpcTarget.MasterClient, "to master");
        net.Pump(3);
        Assert.Equal(new[] { "3:to master" }, probes[0].Calls);
        Assert.Empty(probes[1].Calls);
        Assert.Empty(probes[2].Calls);
    }

    [Theory]
    [InlineData("MasterOnlyRPC", 1, true)]
    [InlineData("MasterOnlyRPC", 2, false)]
    [InlineData("OwnerOnlyRPC", 1, true)]   // a scene view is the room's, so the master controls it
    [InlineData("OwnerOnlyRPC", 2, false)]
    [InlineData("SecretRPC", 1, false)]     // not marked for remote calls at all
    public void Handlers_run_only_for_the_senders_they_declare(string method, int senderActor, bool runs)
    {
        var net = new NetFixture();
        var (peers, views, probes) = Room(net, 3);
        // Sent to all by way of the server, so a refused call must be missing on all three
        // clients, the sender included; an accepted one runs exactly once on each.
        views[senderActor - 1].RPC(method, RpcTarget.AllViaServer, 7);
        net.Pump(3);
        foreach (var probe in probes)
            Assert.Equal(runs ? 1 : 0, probe.Calls.Count);
    }

    [Fact]
    public void A_view_owners_handler_follows_an_ownership_transfer()
    {
        var net = new NetFixture();
        var (peers, views, probes) = Room(net, 2);
        views[0].TransferOwnership(2);
        net.Pump(3);
        // Both clients must have recorded the new owner before the calls are sent, since each
        // judges the sender by the view's owner.
        Assert.All(peers, p => Assert.Equal(2, p.Client.Views.Find(1)!.OwnerActorNr));
        Assert.True(views[1].IsMine);
        Assert.False(views[0].IsMine);

        views[0].RPC("OwnerOnlyRPC", RpcTarget.AllViaServer, 1);
        views[1].RPC("OwnerOnlyRPC", RpcTarget.AllViaServer, 2);
        net.Pump(3);
        // Actor 1 is still master here, yet its call is refused: once a view has an owner of its
        // own, being master no longer gives control of it.
        Assert.All(probes, p => Assert.Equal(new[] { "owner:2:2" }, p.Calls));
    }

    [Fact]
    public void Arguments_are_matched_to_the_handler_and_wrong_ones_are_dropped()
    {
        var net = new NetFixture();
        var (_, views, probes) = Room(net, 2);
        views[0].RPC("RepositionRPC", RpcTarget.AllViaServer, 1f, 2.5f, 3);   // an int where a float is wanted still fits
        views[0].RPC("RepositionRPC", RpcTarget.AllViaServer, "x", 1f, 2f);   // a string does not
        views[0].RPC("NoteRPC", RpcTarget.AllViaServer, "a", "b");            // nor does an extra argument
        net.Pump(3);
        // Only the first call is left. Its int 3 was converted to a float, while the two
        // mismatched calls vanished without an error at the sender and without stopping the
        // others.
        Assert.Equal(new[] { "pos:1,2.5,3" }, probes[1].Calls);
    }

    [Fact]
    public void Buffered_calls_reach_a_late_joiner_in_order_and_go_when_their_sender_leaves()
    {
        var net = new NetFixture();
        var (peers, views, _) = Room(net, 2);
        views[0].RPC("NoteRPC", RpcTarget.AllBufferedViaServer, "first");
        views[1].RPC("NoteRPC", RpcTarget.AllBufferedViaServer, "second");
        views[0].RPC("NoteRPC", RpcTarget.AllViaServer, "not kept");
        views[0].RPC("NoteRPC", RpcTarget.OthersBuffered, "third");
        net.Pump(3);

        var late = net.Connect("Late");
        late.Client.JoinRoom("ROOM");
        net.Require(() => late.Client.InRoom, "late joins");
        // The view is made only after joining, so the buffered calls may arrive before it and have
        // to wait for it.
        var lateProbe = late.MakeSceneView().Probe;
        net.Pump(3);
        // The order is that of sending across both members, and "not kept" is absent because its
        // target is not a buffered one.
        Assert.Equal(new[] { "1:first", "2:second", "1:third" }, lateProbe.Calls);

        // Actor 2 gives up its seat for good, which takes "second" out of the buffer; actor 1's
        // calls stay in their order for the next joiner.
        peers[1].Client.LeaveRoom(becomeInactive: false);
        net.Pump(3);
        var later = net.Connect("Later");
        later.Client.JoinRoom("ROOM");
        net.Require(() => later.Client.InRoom, "later joins");
        var laterProbe = later.MakeSceneView().Probe;
        net.Pump(3);
        Assert.Equal(new[] { "1:first", "1:third" }, laterProbe.Calls);
    }

    [Fact]
    public void Calls_for_a_view_that_does_not_exist_yet_wait_for_it()
    {
        var net = new NetFixture();
        var (peers, views, _) = Room(net, 2);
        // The second client has no such object yet (its scene is still loading).
        var laterView = peers[0].Make("Second Thing", o => { o.AddComponent<NetworkView>().ViewId = 50; o.AddComponent<RpcProbe>(); });
        laterView.GetComponent<NetworkView>()!.RPC("NoteRPC", RpcTarget.AllViaServer, "early");
        net.Pump(3);

        // The probe is added after the view but before the next pump, so the view has its handler
        // by the time the held call is run.
        var probe = peers[1].Make("Second Thing", o => { o.AddComponent<NetworkView>().ViewId = 50; }).AddComponent<RpcProbe>();
        net.Pump(2);
        Assert.Equal(new[] { "1:early" }, probe.Calls);
    }
}
