/*
 * Makes a change before the server has answered an earlier request, then pumps and compares the
 * clients. Player properties set during a join must be merged into the seat, and a refused room
 * change must be rolled back where it was made.
 */
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Rooms;

/// <summary>Changes made while an operation is on its way end as the server decided, for everyone.</summary>
public class ChangesInFlightTests
{
    [Fact]
    public void Player_properties_set_while_joining_reach_the_room()
    {
        var net = new NetFixture();
        var host = net.Room(1)[0];
        var joiner = net.Connect("J");
        joiner.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["skin"] = 1, ["old"] = true });
        joiner.Client.JoinRoom("ROOM");
        // Sent while the join is still unanswered. A null value removes its key, so skin=1,
        // old=True followed by ready=True, old=null leaves ready=True and skin=1 on both clients.
        Assert.True(joiner.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["ready"] = true, ["old"] = null }));
        net.Require(() => joiner.Client.InRoom, "joins");
        net.Pump(5);

        foreach (var props in new[] { host.Client.CurrentRoom!.GetPlayer(2)!.CustomProperties, joiner.Client.LocalPlayer.CustomProperties })
            Assert.Equal("ready=True;skin=1", CallbackRecorder.Describe(props));
    }

    [Fact]
    public void A_room_state_change_the_server_refuses_is_undone_on_the_client_that_made_it()
    {
        var net = new NetFixture();
        var peers = net.Room(2);
        var room = peers[0].Client.CurrentRoom!;
        room.SetMasterClient(room.GetPlayer(2)!);
        room.IsOpen = false;   // same frame: still master here, no longer at the server
        // The new value shows locally at once, before the server has judged it; the refusal that
        // arrives during the pump puts it back to true.
        Assert.False(room.IsOpen);
        net.Pump(5);

        Assert.Equal(2, room.MasterClientId);
        Assert.True(room.IsOpen);
        Assert.True(peers[1].Client.CurrentRoom!.IsOpen);
        Assert.Contains($"Failed:SetRoomState:{ErrorCode.NotAllowed}", peers[0].Events.Lines);
    }
}
