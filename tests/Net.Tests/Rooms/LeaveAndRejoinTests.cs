/*
 * Follows a member's seat through leaving, going inactive, losing the connection, being kicked and
 * coming back. Rooms made with a player time to live keep the seat of an absent member for that
 * long, and RejoinRoom or ReconnectAndRejoin takes it back under the same actor number. Time
 * passes only through the fixture, so a test advances the clock and then pumps to let the server
 * act on it. The results are read from the other members' rooms and from the recorded event lines.
 */
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Rooms;

public class LeaveAndRejoinTests
{
    private static RoomOptions WithTtl(int ms) => new() { MaxPlayers = 4, PlayerTtl = ms };

    [Fact]
    public void The_master_leaving_hands_over_to_the_next_actor_after_it_wrapping_around()
    {
        var net = new NetFixture();
        var peers = net.Room(3);
        // Actor 2 asks first and is ignored; had it been obeyed, the master would not be 3 below.
        peers[1].Client.CurrentRoom!.SetMasterClient(peers[1].Client.LocalPlayer); // not master: refused
        peers[0].Client.CurrentRoom!.SetMasterClient(peers[2].Client.CurrentRoom!.GetPlayer(3)!);
        net.Pump(3);
        Assert.All(peers, p => Assert.Equal(3, p.Client.CurrentRoom!.MasterClientId));

        peers[2].Client.LeaveRoom(becomeInactive: false);
        net.Pump(3);
        Assert.Equal(new[] { "LeftRoom", "ConnectedToMaster" }, peers[2].Events.Lines.TakeLast(2));
        // Back on the master is not a new connection.
        Assert.Single(peers[2].Events.Lines, line => line == "Connected");
        // No actor comes after 3, so the search starts again at 1. The departure is reported
        // before the change of master, and both remaining members see the same order.
        foreach (var p in peers.Take(2))
        {
            Assert.Equal(1, p.Client.CurrentRoom!.MasterClientId);
            Assert.Equal(new[] { "PlayerLeft:3", "MasterSwitched:1" }, p.Events.Lines.TakeLast(2));
        }
    }

    [Fact]
    public void An_inactive_member_rejoins_its_seat_within_the_time_to_live()
    {
        var net = new NetFixture();
        var peers = net.Room(2, WithTtl(10_000));
        peers[1].Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["SelectedCharacterName"] = "Bolt" });
        net.Pump(3);

        // Going inactive keeps the player in the others' lists, flagged as inactive, so properties
        // and actor number are still there to return to.
        peers[1].Client.LeaveRoom(becomeInactive: true);
        net.Pump(3);
        var seat = peers[0].Client.CurrentRoom!.GetPlayer(2)!;
        Assert.True(seat.IsInactive);
        Assert.Contains("PlayerLeft:2:inactive", peers[0].Events.Lines);

        Assert.True(peers[1].Client.RejoinRoom("ROOM"));
        net.Require(() => peers[1].Client.InRoom, "rejoined");
        net.Pump(2);
        // The same number and the character set before leaving show that this is the old seat and
        // not a fresh join.
        Assert.Equal(2, peers[1].Client.LocalActorNumber);
        Assert.Equal("Bolt", peers[1].Client.LocalPlayer.CustomProperties["SelectedCharacterName"]);
        Assert.False(peers[0].Client.CurrentRoom!.GetPlayer(2)!.IsInactive);
    }

    [Fact]
    public void A_seat_not_taken_back_in_time_is_freed_with_its_buffered_calls()
    {
        var net = new NetFixture();
        var peers = net.Room(2, WithTtl(2_000));
        var views = peers.Select(p => p.MakeSceneView().View).ToList();
        views[1].RPC("NoteRPC", RpcTarget.AllBufferedViaServer, "kept while inactive");
        net.Pump(2);
        // A dropped connection counts as going inactive as long as the room has a time to live.
        peers[1].Transport!.SimulateConnectionLoss();
        net.Pump(2);
        Assert.True(peers[0].Client.CurrentRoom!.GetPlayer(2)!.IsInactive);

        // 2,500 ms is past the 2,000 ms time to live; the pump after it is what lets the server
        // free the seat.
        net.Advance(2_500);
        net.Pump(2);
        Assert.Null(peers[0].Client.CurrentRoom!.GetPlayer(2));
        Assert.Contains("PlayerLeft:2", peers[0].Events.Lines);

        peers[1].Client.ReconnectAndRejoin();
        net.Require(() => peers[1].Events.Lines.Any(l => l.StartsWith("JoinRoomFailed")), "rejoin refused");
    }

    [Fact]
    public void After_a_lost_connection_the_client_reconnects_and_rejoins_as_the_same_actor()
    {
        var net = new NetFixture();
        var peers = net.Room(3, WithTtl(30_000));
        peers[0].Transport!.SimulateConnectionLoss();
        net.Pump(3);
        Assert.Equal(ClientState.Disconnected, peers[0].Client.State);
        // Losing the connection is not leaving: the client reports no LeftRoom, and the others
        // pass mastership to actor 2.
        Assert.DoesNotContain("LeftRoom", peers[0].Events.Lines);
        Assert.All(peers.Skip(1), p => Assert.Equal(2, p.Client.CurrentRoom!.MasterClientId));

        Assert.True(peers[0].Client.ReconnectAndRejoin());
        net.Require(() => peers[0].Client.InRoom, "back in the room");
        Assert.Equal(1, peers[0].Client.LocalActorNumber);
        Assert.Equal(3, peers[0].Client.CurrentRoom!.PlayerCount);
        // The seat comes back but mastership does not; actor 2 keeps it.
        Assert.False(peers[0].Client.IsMasterClient);
        Assert.Contains("PlayerEntered:1", peers[1].Events.Lines);
    }

    [Fact]
    public void A_kicked_member_leaves_and_cannot_rejoin_but_only_the_master_kicks()
    {
        var net = new NetFixture();
        var peers = net.Room(3, WithTtl(30_000));
        // Refused on the client itself, so KickPlayer returns false at once for a member that is
        // not master.
        Assert.False(peers[1].Client.KickPlayer(peers[1].Client.CurrentRoom!.GetPlayer(3)!));
        peers[0].Client.KickPlayer(peers[0].Client.CurrentRoom!.GetPlayer(3)!);
        net.Pump(3);

        Assert.False(peers[2].Client.InRoom);
        Assert.Equal(LeaveReason.Kicked, peers[2].Client.LastLeaveReason);
        // The room's 30 seconds to live do not help a kicked member: its seat is gone from the
        // others' rooms, and the client turns the rejoin down by itself.
        Assert.False(peers[2].Client.RejoinRoom("ROOM"));
        Assert.All(peers.Take(2), p => Assert.Null(p.Client.CurrentRoom!.GetPlayer(3)));
    }

    [Fact]
    public void Disconnecting_on_purpose_reports_its_cause()
    {
        var net = new NetFixture();
        var peer = net.Room(1)[0];
        peer.Client.Disconnect();
        net.Require(() => peer.Client.State == ClientState.Disconnected, "disconnected");
        Assert.Equal("Disconnected:DisconnectByClientLogic", peer.Events.Lines.Last());
        // This room was made without a time to live and its only member is gone, so the server
        // drops it.
        Assert.Equal(0, net.Server.RoomCount);
    }
}
