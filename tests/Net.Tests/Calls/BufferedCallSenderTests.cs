/*
 * Sends buffered calls in a room, changes who is master or owner, then lets another client join
 * and checks which calls it runs. Every test builds its own NetFixture and pumps it after each
 * step, so that the server has handled one change before the next is made. RpcProbe records each
 * handler run as text, for example "master:1:3" for a master-only call from actor 1 with argument
 * 3. Peers are numbered in joining order, so peers[0] is actor 1 and the first master.
 */
using System.Numerics;
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Calls;

/// <summary>Buffered calls are judged at a late joiner by the sender's standing when it sent them, not as the room is now.</summary>
public class BufferedCallSenderTests
{
    /// <summary>
    /// Joins a new client and returns its probe. The scene view is made before JoinRoom, so the
    /// kept calls find their target when they arrive, and the extra pumps give them time to run
    /// before the caller looks.
    /// </summary>
    private static RpcProbe JoinLate(NetFixture net)
    {
        var late = net.Connect("Late");
        var probe = late.MakeSceneView().Probe;
        late.Client.JoinRoom("ROOM");
        net.Require(() => late.Client.InRoom, "late joins");
        net.Pump(5);
        return probe;
    }

    [Fact]
    public void A_members_forged_master_call_stays_refused_after_it_becomes_master()
    {
        var net = new NetFixture();
        var peers = net.Room(3);
        var made = peers.Select(p => p.MakeSceneView()).ToList();
        made[1].View.RPC("MasterOnlyRPC", RpcTarget.AllBufferedViaServer, 66);
        net.Pump(3);
        // Leaving for good frees the seat, and mastership passes to actor 2, the very sender whose
        // call was refused.
        peers[0].Client.LeaveRoom(becomeInactive: false);
        net.Pump(5);
        Assert.Equal(2, peers[1].Client.CurrentRoom!.MasterClientId);

        // JoinLate pumps the whole room, so the check after it also covers the older members, the
        // sender's own probe included.
        Assert.Empty(JoinLate(net).Calls);
        Assert.All(made, m => Assert.Empty(m.Probe.Calls));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_masters_buffered_call_still_runs_after_it_hands_over_or_goes_inactive(bool goInactive)
    {
        var net = new NetFixture();
        // The time to live keeps actor 1's seat when it goes inactive; without it the seat would
        // go, and a leaver's buffered calls go with it.
        var peers = net.Room(2, new RoomOptions { MaxPlayers = 8, PlayerTtl = 60_000 });
        var made = peers.Select(p => p.MakeSceneView()).ToList();
        made[0].View.RPC("MasterOnlyRPC", RpcTarget.AllBufferedViaServer, 3);
        net.Pump(3);
        if (goInactive) peers[0].Client.LeaveRoom(becomeInactive: true);
        else peers[0].Client.CurrentRoom!.SetMasterClient(peers[0].Client.CurrentRoom!.GetPlayer(2)!);
        net.Pump(5);
        Assert.Equal(2, peers[1].Client.CurrentRoom!.MasterClientId);

        Assert.Equal(new[] { "master:1:3" }, JoinLate(net).Calls);
    }

    [Fact]
    public void After_an_ownership_change_joiners_run_the_new_owners_calls_and_not_the_old_owners()
    {
        var net = new NetFixture();
        var peers = net.Room(2);
        var made = peers.Select(p => p.MakeSceneView()).ToList();
        made[0].View.RPC("OwnerOnlyRPC", RpcTarget.OthersBuffered, 1);   // the master controls the scene view: kept
        net.Pump(3);
        made[0].View.TransferOwnership(2);
        net.Pump(3);
        made[1].View.RPC("OwnerOnlyRPC", RpcTarget.AllBufferedViaServer, 5);
        made[0].View.RPC("OwnerOnlyRPC", RpcTarget.OthersBuffered, 9);   // no longer its to drive
        net.Pump(3);
        Assert.Equal(new[] { "owner:1:1", "owner:2:5" }, made[1].Probe.Calls);

        // Call 1 was sent by the controller of its time and is kept, 5 comes from the new owner,
        // and 9 was sent after the transfer, so neither the present members nor the joiner see it.
        Assert.Equal(new[] { "owner:1:1", "owner:2:5" }, JoinLate(net).Calls);
    }

    [Fact]
    public void An_inactive_owners_buffered_call_on_its_object_still_runs_for_joiners()
    {
        var net = new NetFixture();
        var peers = net.Room(2, new RoomOptions { MaxPlayers = 8, PlayerTtl = 60_000 });
        // Each client must know the pawn's path before it can build the object, so the late client
        // below registers it before joining too.
        foreach (var p in peers) Pawn.Register(p.Client);
        var obj = peers[1].Client.Instantiate(Pawn.Path, Vector3.Zero)!;
        net.Pump(3);
        obj.GetComponent<NetworkView>()!.RPC("OwnerOnlyRPC", RpcTarget.AllBufferedViaServer, 4);
        net.Pump(3);
        peers[1].Client.LeaveRoom(becomeInactive: true);
        net.Pump(5);

        var late = net.Connect("Late");
        Pawn.Register(late.Client);
        late.Client.JoinRoom("ROOM");
        net.Require(() => late.Client.InRoom, "late joins");
        net.Pump(5);
        var view = late.Client.FindView(2001);
        Assert.NotNull(view);
        Assert.Equal(new[] { "owner:2:4" }, view!.GameObject.GetComponent<RpcProbe>()!.Calls);
    }
}
