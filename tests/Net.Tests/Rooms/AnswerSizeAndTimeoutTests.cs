/*
 * Covers joins and room lists whose answers are large, unreadable or missing. The first two tests
 * use a real server with raised property limits to make big answers. The third uses a
 * ScriptedServer, which sends just what the test pushes, to deliver an answer that a client cannot
 * accept. The last one stalls the real server by stepping only the joining client. After a failed
 * join the client must be back in ConnectedToMaster and hold no seat.
 */
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;
using Nettlerun.RoomServer;

namespace Nettlerun.Net.Tests.Rooms;

/// <summary>No join or room list is lost to its size, and no join waits for ever.</summary>
public class AnswerSizeAndTimeoutTests
{
    [Fact]
    public void A_room_whose_members_carry_large_properties_stays_joinable()
    {
        var net = new NetFixture(new RoomServerOptions { MaxPlayerPropertyBytes = 8 * 1024 });
        // 7900 characters stay under the 8192 bytes allowed for each player, while twelve such
        // players add up to 94,800 characters in the last joiner's answer.
        var blob = new string('x', 7900);
        var peers = new List<TestPeer>();
        for (int i = 0; i < 12; i++)
        {
            var p = net.Connect($"P{i}");
            // Set before any room is entered, so the properties travel with the join itself.
            p.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["blob"] = blob });
            if (i == 0) p.Client.CreateRoom("R", new RoomOptions { MaxPlayers = 16 });
            else p.Client.JoinRoom("R");
            net.Require(() => p.Client.InRoom, $"P{i} joins");
            peers.Add(p);
        }
        // The last to join is the one to check, since its answer had to carry all twelve members.
        var last = peers[^1].Client.CurrentRoom!;
        Assert.Equal(12, last.PlayerCount);
        Assert.All(last.PlayerList, player => Assert.Equal(blob, player.CustomProperties["blob"]));
    }

    [Fact]
    public void A_room_list_larger_than_a_page_comes_in_capped_pages_the_lobby_member_asks_for()
    {
        var net = new NetFixture(new RoomServerOptions { MaxRoomPropertyBytes = 16 * 1024 });
        var big = new string('y', 7000);
        for (int i = 0; i < 8; i++)
        {
            var p = net.Connect($"C{i}");
            // Two values of 7000 make 14,000 bytes, within the 16,384 allowed. Both keys are
            // listed for the lobby; otherwise the list entries would not carry them and would be
            // small.
            p.Client.CreateRoom($"R{i}", new RoomOptions { CustomRoomProperties = new PropertyTable { ["k"] = big, ["k2"] = big }, CustomRoomPropertiesForLobby = new[] { "k", "k2" } });
            net.Require(() => p.Client.InRoom, $"R{i} created");
        }
        net.Pump(10);
        var lobby = net.Connect("L");
        lobby.Client.JoinLobby();
        var listed = new List<RoomInfo>();
        net.Require(() => lobby.Events.Lines.Any(l => l.StartsWith("RoomList:")), "first page");
        listed.AddRange(lobby.Events.LastRoomList);
        while (lobby.Client.HasMoreRooms)
        {
            // Counted before asking, so that the wait ends on a new page and not on one already
            // received.
            int pages = lobby.Events.Lines.Count(l => l.StartsWith("RoomList:"));
            Assert.True(lobby.Client.RequestMoreRooms());
            net.Require(() => lobby.Events.Lines.Count(l => l.StartsWith("RoomList:")) > pages, "next page");
            listed.AddRange(lobby.Events.LastRoomList);
        }
        // Two rooms of 14 KB fill a 32 KB page; every room comes once, in creation order, whole.
        Assert.Equal(4, lobby.Events.Lines.Count(l => l.StartsWith("RoomList:")));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"R{i}"), listed.Select(r => r.Name));
        Assert.All(listed, r => Assert.Equal(big, r.CustomProperties["k2"]));
        // After the last page there is nothing to ask for, and the request is turned down.
        Assert.False(lobby.Client.RequestMoreRooms());
    }

    [Fact]
    public void A_join_answer_the_client_cannot_read_fails_the_join_and_gives_the_seat_back()
    {
        var server = new ScriptedServer();
        var peer = new TestPeer("J", new NetworkSettings { TransportFactory = () => server });
        peer.Client.ConnectUsingSettings();
        // The client has to handle the welcome before JoinRoom, which is accepted only once it is
        // connected.
        server.Push(new WelcomeEvent(0));
        peer.Host.Step();
        Assert.True(peer.Client.JoinRoom("R"));
        // One byte over what a client will read. Only the code byte is set, so the client can
        // still tell that this was the answer to its join.
        var oversized = new byte[WireLimits.MaxServerMessageBytes + 1];
        oversized[0] = (byte)EventCode.JoinedRoom;
        server.PushRaw(oversized);
        // The server believes the client is seated, so room events keep coming until it confirms
        // the leave; the client must swallow both of these without reporting them.
        server.Push(new PlayerJoinedEvent(new PlayerEntry(3, "X", false, null), false));
        server.Push(new LeftRoomEvent(LeaveReason.Left));
        peer.Host.Step();

        Assert.Equal(ClientState.ConnectedToMaster, peer.Client.State);
        Assert.Equal(1, server.SentCount(OpCode.LeaveRoom));
        Assert.Equal($"JoinRoomFailed:{ErrorCode.InternalServerError}", peer.Events.Lines[^1]);
        Assert.DoesNotContain(peer.Events.Lines, x => x is "LeftRoom" or "PlayerEntered:3");
    }

    [Fact]
    public void A_join_with_no_answer_times_out_and_a_late_seat_is_handed_back()
    {
        var net = new NetFixture();
        var host = net.Room(1)[0];
        var joiner = net.Connect("J");
        joiner.Client.JoinRoom("ROOM");
        // The server is stalled: only the joiner runs, past its join time-out.
        net.Advance(joiner.Client.Settings.JoinTimeoutMs);
        joiner.Host.Step();
        Assert.Equal(ClientState.ConnectedToMaster, joiner.Client.State);
        Assert.Equal($"JoinRoomFailed:{ErrorCode.OperationTimedOut}", joiner.Events.Lines[^1]);

        // The server wakes and seats it late; the client hands the seat back without joining.
        net.Pump(6);
        Assert.Equal(ClientState.ConnectedToMaster, joiner.Client.State);
        Assert.DoesNotContain("JoinedRoom", joiner.Events.Lines);
        // Only the host is left, so the late seat was really given up at the server and not merely
        // ignored by the client.
        Assert.Equal(1, host.Client.CurrentRoom!.PlayerCount);

        // The abandoned attempt must not block a later join to the same room.
        joiner.Client.JoinRoom("ROOM");
        net.Require(() => joiner.Client.InRoom, "joins again");
        Assert.Equal(2, host.Client.CurrentRoom.PlayerCount);
    }
}
