/*
 * Checks how networked objects live across the clients of a room: creation with ids, owners and
 * data, streaming from the controller, replay to late joiners, removal with their owner, hand-over
 * to a new master, and the right to destroy. Room builds the peers and registers the Pawn prefab
 * with each, and PawnsOf reads what one peer currently holds. The first peer is actor 1 and
 * master, so peers[1] is actor 2. Changes reach the others only while net.Pump runs, so a test
 * acts, pumps and then compares the peers.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Views;

public class InstantiationTests
{
    /// <summary>
    /// Registers the prefab on every peer, because a client builds its own copy from its own
    /// registry when another client instantiates.
    /// </summary>
    private static List<TestPeer> Room(NetFixture net, int count, RoomOptions? options = null)
    {
        var peers = net.Room(count, options);
        foreach (var p in peers) Pawn.Register(p.Client);
        return peers;
    }

    /// <summary>
    /// Makes the peer's runtime current first, since the search covers only that one. Inactive
    /// pawns count, but those destroyed or waiting to be destroyed don't, so a removal shows
    /// without another frame.
    /// </summary>
    private static List<Pawn> PawnsOf(TestPeer peer)
    {
        peer.Runtime.MakeCurrent();
        return Objects.FindObjectsOfType<Pawn>(includeInactive: true).Where(p => !p.IsDestroyed && !p.GameObject.IsDestroyPending).ToList();
    }

    [Fact]
    public void An_instantiated_object_appears_everywhere_with_the_same_ids_owner_and_data()
    {
        var net = new NetFixture();
        var peers = Room(net, 3);
        var obj = peers[1].Client.Instantiate(Pawn.Path, new Vector3(2, 3, 0), 0f, new object?[] { "Bolt", 4 })!;
        var view = obj.GetComponent<NetworkView>()!;
        net.Pump(3);

        Assert.Equal(2001, view.ViewId);
        foreach (var p in peers)
        {
            var pawn = Assert.Single(PawnsOf(p));
            var v = pawn.GetComponent<NetworkView>()!;
            Assert.Equal(2001, v.ViewId);
            // The view found by id must be the very component on the pawn, not a second view with
            // the same number.
            Assert.Same(v, p.Client.FindView(2001));
            Assert.Equal(2, v.OwnerActorNr);
            // Ownership is the same everywhere, but IsMine is relative: true only on the peer that
            // created the object.
            Assert.Equal(p == peers[1], v.IsMine);
            Assert.Equal(new Vector3(2, 3, 0), pawn.Transform.Position);
            Assert.Equal(new object?[] { "Bolt", 4 }, pawn.Data);
            Assert.Equal(2, pawn.InstantiatedBy);
        }
    }

    [Fact]
    public void The_controller_streams_state_and_remote_copies_follow()
    {
        var net = new NetFixture();
        var peers = Room(net, 2);
        var obj = peers[0].Client.Instantiate(Pawn.Path, Vector3.Zero)!;
        net.Pump(3);
        obj.Transform.Position = new Vector3(1.5f, -2, 0);
        obj.GetComponent<Pawn>()!.Counter = 9;
        // Streaming needs more rounds than the creation did, so this pumps longer before
        // comparing.
        net.Pump(15);

        var remote = Assert.Single(PawnsOf(peers[1]));
        Assert.Equal(9, remote.Counter);
        Assert.Equal(new Vector3(1.5f, -2, 0), remote.Transform.Position);

        // A copy that is not the controller streams nothing: its local change stays local.
        remote.Counter = 100;
        net.Pump(15);
        // After as many rounds as the first change had to cross, the controller still holds 9, so
        // the 100 was not sent back.
        Assert.Equal(9, obj.GetComponent<Pawn>()!.Counter);
    }

    [Fact]
    public void A_late_joiner_gets_the_objects_in_creation_order_with_current_owners()
    {
        var net = new NetFixture();
        var peers = Room(net, 2);
        var first = peers[0].Client.Instantiate(Pawn.Path, Vector3.Zero, 0, new object?[] { "first" })!;
        peers[1].Client.Instantiate(Pawn.Path, Vector3.Zero, 0, new object?[] { "second" });
        net.Pump(3);
        // The call is buffered while actor 1 still owns the object, and the ownership moves
        // afterwards. The late joiner must therefore get the old sender on the call together with
        // the new owner on the view.
        first.GetComponent<NetworkView>()!.RPC("NoteRPC", RpcTarget.AllBufferedViaServer, "after its creation");
        first.GetComponent<NetworkView>()!.TransferOwnership(2);
        net.Pump(3);

        var late = net.Connect("Late");
        Pawn.Register(late.Client);
        late.Client.JoinRoom("ROOM");
        net.Require(() => late.Client.InRoom, "late joins");
        net.Pump(3);
        var pawns = PawnsOf(late);
        // The order of the list matters: "first" was created before "second", though by a
        // different client.
        Assert.Equal(new[] { "first", "second" }, pawns.Select(p => (string)p.Data![0]!));
        Assert.Equal(2, pawns[0].GetComponent<NetworkView>()!.OwnerActorNr);
        // The call is replayed onto the object it was made on, so the object must exist by then.
        // Its sender is still 1, although actor 2 now owns the view.
        Assert.Equal(new[] { "1:after its creation" }, pawns[0].GetComponent<RpcProbe>()!.Calls);
    }

    [Fact]
    public void A_leaver_takes_its_objects_and_buffered_calls_while_room_objects_stay()
    {
        var net = new NetFixture();
        var peers = Room(net, 3);
        var own = peers[1].Client.Instantiate(Pawn.Path, Vector3.Zero)!;
        peers[0].Client.InstantiateRoomObject(Pawn.Path, Vector3.One);
        net.Pump(3);
        own.GetComponent<NetworkView>()!.RPC("NoteRPC", RpcTarget.AllBufferedViaServer, "from leaver");
        net.Pump(3);
        // Confirms that all three peers hold both objects first, so that the single pawn found
        // later proves a removal and not a creation that never arrived.
        Assert.All(peers, p => Assert.Equal(2, PawnsOf(p).Count));

        // Leaves for good. An inactive player could come back, which is a different case from the
        // one tested here.
        peers[1].Client.LeaveRoom(becomeInactive: false);
        net.Pump(3);

        foreach (var p in new[] { peers[0], peers[2] })
        {
            var left = Assert.Single(PawnsOf(p));
            Assert.True(left.GetComponent<NetworkView>()!.IsRoomObject);
            Assert.Contains("PlayerLeft:2", p.Events.Lines);
        }
        var late = net.Connect("Late");
        Pawn.Register(late.Client);
        late.Client.JoinRoom("ROOM");
        net.Require(() => late.Client.InRoom, "late joins");
        net.Pump(3);
        var only = Assert.Single(PawnsOf(late));
        // The one pawn left is the room object, and the leaver's buffered call was not replayed
        // onto it.
        Assert.Empty(only.GetComponent<RpcProbe>()!.Calls);
    }

    [Fact]
    public void Room_objects_pass_to_the_new_master_when_the_master_drops()
    {
        var net = new NetFixture();
        var peers = Room(net, 3);
        var bot = peers[0].Client.InstantiateRoomObject(Pawn.Path, Vector3.Zero)!;
        net.Pump(3);
        // Cuts the link without a goodbye, so the others learn of it from the server, and the old
        // master reports a timeout and not a leave.
        peers[0].Transport!.SimulateConnectionLoss();
        net.Pump(3);

        foreach (var p in new[] { peers[1], peers[2] })
        {
            Assert.Contains("MasterSwitched:2", p.Events.Lines);
            Assert.Equal(2, p.Client.CurrentRoom!.MasterClientId);
            var remaining = Assert.Single(PawnsOf(p));
            // The room object survives the master's loss and is now controlled by actor 2 alone.
            Assert.Equal(p == peers[1], remaining.GetComponent<NetworkView>()!.IsMine);
        }
        Assert.Equal(ClientState.Disconnected, peers[0].Client.State);
        Assert.Contains("Disconnected:Timeout", peers[0].Events.Lines);
    }

    [Fact]
    public void Only_the_controller_or_the_master_destroys_an_object()
    {
        var net = new NetFixture();
        var peers = Room(net, 3);
        var obj = peers[1].Client.Instantiate(Pawn.Path, Vector3.Zero)!;
        net.Pump(3);

        var copyOnThird = PawnsOf(peers[2]).Single().GameObject;
        // Actor 3 is neither the object's controller nor the master, so its request must change
        // nothing, not even its own copy.
        peers[2].Client.Destroy(copyOnThird);
        net.Pump(3);
        Assert.All(peers, p => Assert.Single(PawnsOf(p)));

        peers[1].Client.Destroy(obj);
        net.Pump(3);
        Assert.All(peers, p => Assert.Empty(PawnsOf(p)));
    }
}
