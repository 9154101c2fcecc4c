/*
 * Checks how clients get into rooms on an in-process server: by creating, by name, at random, by
 * join-or-create, and how a refused connection ends. Every test builds its own NetFixture, issues
 * a client request, then pumps through Require until the state or callback it waits for appears,
 * because nothing is answered until server and clients are stepped. Results are read from the
 * client's room state and from the recorded callback lines, matched whole or by prefix.
 */
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Rooms;

public class MatchmakingTests
{
    [Fact]
    public void Members_are_numbered_in_join_order_and_the_creator_is_master()
    {
        var net = new NetFixture();
        // Room admits P1 to P4 one at a time, waiting for each to be in before the next connects,
        // which makes the expected numbers 1 to 4 certain.
        var peers = net.Room(4);

        Assert.Equal(new[] { 1, 2, 3, 4 }, peers.Select(p => p.Client.LocalActorNumber));
        foreach (var p in peers)
        {
            Assert.Equal(4, p.Client.CurrentRoom!.PlayerCount);
            Assert.Equal(1, p.Client.CurrentRoom.MasterClientId);
            Assert.Equal(new[] { "P1", "P2", "P3", "P4" }, p.Client.CurrentRoom.PlayerList.Select(x => x.NickName));
        }
        Assert.True(peers[0].Client.IsMasterClient);
        // The whole log is compared, so an extra or reordered callback fails too. The creator gets
        // CreatedRoom before JoinedRoom and no PlayerEntered line for itself.
        Assert.Equal(new[] { "Connected", "ConnectedToMaster", "CreatedRoom", "JoinedRoom", "PlayerEntered:2", "PlayerEntered:3", "PlayerEntered:4" }, peers[0].Events.Lines);
        Assert.Equal("Joined", peers[1].Client.State.ToString());
    }

    /// <summary>
    /// Each row pairs a situation, which the test turns into a setup, with the code expected back.
    /// "full" needs no branch there: the host alone fills its one-seat room.
    /// </summary>
    public static TheoryData<string, short> JoinFailures => new()
    {
        { "missing", ErrorCode.RoomDoesNotExist },
        { "full", ErrorCode.RoomFull },
        { "closed", ErrorCode.RoomClosed },
    };

    [Theory]
    [MemberData(nameof(JoinFailures))]
    public void Join_by_name_fails_with_the_service_codes(string situation, short expectedCode)
    {
        var net = new NetFixture();
        var host = net.Connect("Host");
        host.Client.CreateRoom("ABCDEF", new RoomOptions { MaxPlayers = 1 });
        net.Require(() => host.Client.InRoom, "host in room");
        // Raising the limit to 4 first leaves seats free, so the refusal can come only from IsOpen
        // being false and not from a full room.
        if (situation == "closed")
        {
            host.Client.CurrentRoom!.MaxPlayers = 4;
            host.Client.CurrentRoom.IsOpen = false;
            net.Pump(2);
        }

        var guest = net.Connect("Guest");
        guest.Client.JoinRoom(situation == "missing" ? "NOSUCH" : "ABCDEF");
        net.Require(() => guest.Events.Lines.Any(l => l.StartsWith("JoinRoomFailed")), "join fails");

        Assert.Contains($"JoinRoomFailed:{expectedCode}", guest.Events.Lines);
        // A failed join leaves the client connected to the master, not disconnected.
        Assert.Equal(ClientState.ConnectedToMaster, guest.Client.State);
        // The assertion above uses the same constants as the data, so it would not notice a
        // changed value; these two lines pin the numbers themselves.
        Assert.Equal(32758, ErrorCode.RoomDoesNotExist);
        Assert.Equal(32765, ErrorCode.RoomFull);
    }

    [Fact]
    public void Creating_a_taken_name_fails_and_a_new_name_succeeds()
    {
        var net = new NetFixture();
        var first = net.Connect("A");
        first.Client.CreateRoom("QWERTY");
        net.Require(() => first.Client.InRoom, "first in room");

        var second = net.Connect("B");
        second.Client.CreateRoom("QWERTY");
        net.Require(() => second.Events.Lines.Any(l => l.StartsWith("CreateRoomFailed")), "create fails");
        Assert.Contains($"CreateRoomFailed:{ErrorCode.RoomNameAlreadyExists}", second.Events.Lines);

        // The same client tries again without reconnecting. It becomes actor 1 because numbering
        // starts afresh in each room.
        second.Client.CreateRoom("ASDFGH");
        net.Require(() => second.Client.InRoom, "second room created");
        Assert.Equal(1, second.Client.LocalActorNumber);
    }

    /// <summary>
    /// Gives each room the same size and the same two lobby-listed keys, so rooms built here differ
    /// only in the values that matchmaking compares.
    /// </summary>
    private static RoomOptions QuickMatch(string visibility, string type) => new()
    {
        MaxPlayers = 4,
        CustomRoomProperties = new PropertyTable { ["RoomVisibility"] = visibility, ["RoomType"] = type },
        CustomRoomPropertiesForLobby = new[] { "RoomVisibility", "RoomType" },
    };

    [Fact]
    public void Random_join_takes_only_rooms_with_the_expected_properties_oldest_first()
    {
        var net = new NetFixture();
        var custom = net.Connect("Custom");
        // The room that must not match is created first, so a pick by age alone would land in
        // CUSTOM. Each later Connect pumps the fixture, so the rooms reach the server in the order
        // written.
        custom.Client.CreateRoom("CUSTOM", QuickMatch("Private Room", "CustomRoom"));
        var quick1 = net.Connect("Quick1");
        quick1.Client.CreateRoom("QUICK1", QuickMatch("PublicRoom", "QuickmatchRoom"));
        var quick2 = net.Connect("Quick2");
        quick2.Client.CreateRoom("QUICK2", QuickMatch("PublicRoom", "QuickmatchRoom"));
        net.Require(() => custom.Client.InRoom && quick1.Client.InRoom && quick2.Client.InRoom, "rooms exist");

        var expected = new PropertyTable { ["RoomVisibility"] = "PublicRoom", ["RoomType"] = "QuickmatchRoom" };
        var joiner = net.Connect("Joiner");
        joiner.Client.JoinRandomRoom(expected, 0, MatchmakingMode.FillRoom);
        net.Require(() => joiner.Client.InRoom, "joiner placed");
        // QUICK1 and QUICK2 both match and hold one member each, so the older one must win.
        Assert.Equal("QUICK1", joiner.Client.CurrentRoom!.Name);

        var picky = net.Connect("Picky");
        picky.Client.JoinRandomRoom(new PropertyTable { ["RoomType"] = "Nothing" });
        net.Require(() => picky.Events.Lines.Any(l => l.StartsWith("JoinRandomFailed")), "no match");
        Assert.Contains($"JoinRandomFailed:{ErrorCode.NoRandomMatchFound}", picky.Events.Lines);
    }

    [Fact]
    public void Hidden_or_full_rooms_are_never_matched_at_random_but_hidden_ones_join_by_name()
    {
        var net = new NetFixture();
        var tutor = net.Connect("Tutor");
        tutor.Client.CreateRoom("TRL9", new RoomOptions { MaxPlayers = 1, IsVisible = false });
        net.Require(() => tutor.Client.InRoom, "tutorial room");

        var other = net.Connect("Other");
        // The only room is both hidden and full, so a random join without any filter finds
        // nothing.
        other.Client.JoinRandomRoom();
        net.Require(() => other.Events.Lines.Any(l => l.StartsWith("JoinRandomFailed")), "no random match");

        var byName = net.Connect("ByName");
        byName.Client.JoinRoom("TRL9");
        net.Require(() => byName.Events.Lines.Any(l => l.StartsWith("JoinRoomFailed")), "full by name");
        // RoomFull rather than RoomDoesNotExist shows that the lookup by name found the hidden
        // room and stopped at its seat limit.
        Assert.Contains($"JoinRoomFailed:{ErrorCode.RoomFull}", byName.Events.Lines);
    }

    [Fact]
    public void Join_or_create_creates_once_then_joins()
    {
        var net = new NetFixture();
        var a = net.Connect("A");
        var b = net.Connect("B");
        a.Client.JoinOrCreateRoom("SHARED", new RoomOptions { MaxPlayers = 4 });
        // Waiting here makes sure the room exists before the second client sends the identical
        // request, which must then turn into a join.
        net.Require(() => a.Client.InRoom, "a in");
        b.Client.JoinOrCreateRoom("SHARED", new RoomOptions { MaxPlayers = 4 });
        net.Require(() => b.Client.InRoom, "b in");

        Assert.Contains("CreatedRoom", a.Events.Lines);
        Assert.DoesNotContain("CreatedRoom", b.Events.Lines);
        Assert.Equal(2, b.Client.LocalActorNumber);
    }

    [Fact]
    public void Properties_set_before_joining_travel_into_the_room()
    {
        var net = new NetFixture();
        var host = net.Room(1)[0];
        var guest = net.Connect("Guest");
        // Set while the guest is connected but in no room, so the values have to be carried along
        // by the join.
        guest.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["PlayerAvatar"] = "avatar_7", ["IsPlayerReady"] = false });
        guest.Client.JoinRoom("ROOM");
        net.Require(() => guest.Client.InRoom, "guest in");
        // Require returns once the guest itself is in; the extra rounds let the host hear about it
        // before its copy is read.
        net.Pump(2);

        var seen = host.Client.CurrentRoom!.GetPlayer(2)!;
        Assert.Equal("avatar_7", seen.CustomProperties["PlayerAvatar"]);
        Assert.Equal(false, seen.CustomProperties["IsPlayerReady"]);
        Assert.Equal("Guest", seen.NickName);
    }

    [Fact]
    public void A_wrong_app_id_is_refused_at_connect()
    {
        var net = new NetFixture();
        var settings = net.Settings();
        settings.AppId = "SomethingElse";
        // Built by hand because Connect would wait for ConnectedToMaster, which this client must
        // not reach.
        var peer = new TestPeer("Stranger", settings);
        // Pump steps only the clients in Peers, so without this the client would never run a frame
        // and Require would time out.
        net.Peers.Add(peer);
        peer.Client.ConnectUsingSettings();
        net.Require(() => peer.Client.State == ClientState.Disconnected, "refused");
        Assert.Equal(DisconnectCause.InvalidAuthentication, peer.Client.LastDisconnectCause);
        // The refusal comes before the first success callback, so neither connection line may be
        // in the log.
        Assert.DoesNotContain("Connected", peer.Events.Lines);
        Assert.DoesNotContain("ConnectedToMaster", peer.Events.Lines);
    }
}
