/*
 * Checks that a scene view destroyed by the master stays gone for clients that join, or build
 * their scene, later. Scene views get their ids from build order, so each peer has to build the
 * same objects in the same order for the ids to match.
 */
using Nettlerun.Net.Tests.Support;

namespace Nettlerun.Net.Tests.Views;

public class SceneViewDestroyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a scene view whose ownership changed first is known to the server as a view
    public void A_scene_view_the_master_destroyed_is_gone_for_late_joiners_too(bool transferredFirst)
    {
        var net = new NetFixture();
        var peers = net.Room(2);
        // The first view built on each peer gets id 1 and the "Kept" one id 2. The asserts below
        // rely on those numbers.
        var made = peers.Select(p => p.MakeSceneView()).ToList();
        var kept = peers.Select(p => p.MakeSceneView("Kept")).ToList();
        if (transferredFirst)
        {
            made[0].View.TransferOwnership(2);
            net.Pump(3);
        }
        peers[0].Client.Destroy(made[0].View.GameObject);
        net.Pump(5);
        Assert.Null(peers[1].Client.FindView(1));

        var late = net.Connect("Late");
        // The late client builds its whole scene before joining, so view 1 exists there and has to
        // be removed by what the server sends on joining. View 2 shows that nothing else goes with
        // it.
        late.MakeSceneView();
        late.MakeSceneView("Kept");
        late.Client.JoinRoom("ROOM");
        net.Require(() => late.Client.InRoom, "late joins");
        net.Pump(5);
        Assert.Null(late.Client.FindView(1));
        Assert.NotNull(late.Client.FindView(2));
    }

    [Fact]
    public void A_destroy_for_a_scene_view_not_built_yet_removes_it_when_it_appears()
    {
        var net = new NetFixture();
        var peers = net.Room(2);
        peers[0].MakeSceneView();
        // Peer 2 has no view 1 at this point, so the destroy arrives with nothing to remove and
        // has to be remembered until the view is built.
        peers[0].Client.Destroy(peers[0].Client.FindView(1)!.GameObject);
        net.Pump(5);

        peers[1].MakeSceneView();   // built after the destroy arrived
        net.Pump(2);
        Assert.Null(peers[1].Client.FindView(1));
    }
}
