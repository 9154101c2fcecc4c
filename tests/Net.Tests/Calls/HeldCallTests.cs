/*
 * Checks that calls held for views a client has not built yet are not lost because another member
 * sent too many of them.
 */
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;
using Nettlerun.RoomServer;

namespace Nettlerun.Net.Tests.Calls;

public class HeldCallTests
{
    [Fact]
    public void One_members_flood_of_calls_for_missing_views_leaves_room_for_another_members_call()
    {
        // The limits are far above the 601 calls sent here, so the server's rate limiting does not
        // decide the result.
        var net = new NetFixture(new RoomServerOptions { MessagesPerSecond = 100_000, RateBurst = 100_000 });
        var peers = net.Room(3);
        var flooder = peers[0].MakeSceneView().View;
        peers[1].MakeSceneView();
        var honest = peers[1].MakeSceneView("Second").View;

        // All 600 calls go out before the honest one, which therefore reaches actor 3 last, when a
        // single shared store would already be full of flood.
        for (int i = 0; i < 600; i++) flooder.RPC("NoteRPC", RpcTarget.Others, "flood");
        honest.RPC("NoteRPC", RpcTarget.Others, "real");
        net.Pump(5);

        // The receiver builds its views only now: the honest call was held, not crowded out.
        peers[2].MakeSceneView();
        var late = peers[2].MakeSceneView("Second").Probe;
        net.Pump(3);
        Assert.Equal(new[] { "2:real" }, late.Calls);
    }
}
