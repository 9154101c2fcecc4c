/*
 * Checks lobby listings and random joins against small hand-made sets of rooms and against ten
 * thousand. Crowded fills a server with empty rooms of one type, and JoinRandom sends one search
 * from a new peer and returns the room it landed in, or null. A peer that finds a room stays in
 * it, so searches change what later ones can find. Lobby tests read the full pages a member asks
 * for and the updates sent as the fake clock passes each interval.
 */
using Nettlerun.Protocol;

namespace Nettlerun.RoomServer.Tests;

/// <summary>Lobby pages and random joins come from the room index: bounded answers, and searches that see every change.</summary>
public class RoomSearchTests
{
    /// <summary>
    /// Names the property that rooms publish to the lobby; matchmaking compares only properties
    /// listed this way.
    /// </summary>
    private static readonly string[] TypeKey = { "RoomType" };

    /// <summary>
    /// The long EmptyRoomTtl keeps a room alive after its maker has left, so one peer can leave
    /// thousands behind.
    /// </summary>
    private static RoomOptions Typed(string type, int seats = 4, bool visible = true) => new()
    {
        MaxPlayers = seats,
        IsVisible = visible,
        EmptyRoomTtl = 300_000,
        CustomRoomProperties = new PropertyTable { ["RoomType"] = type },
        CustomRoomPropertiesForLobby = TypeKey,
    };

    /// <summary>A server holding <paramref name="count"/> empty rooms of one type, made by one peer allowed that many.</summary>
    private static ServerFixture Crowded(int count, string type)
    {
        // Every limit one maker would hit is raised to the number of rooms, and the server has 100
        // to spare for rooms a test adds itself.
        var f = new ServerFixture(new RoomServerOptions { MaxRooms = count + 100, MaxRoomsPerAddress = count, JoinBurstPerAddress = count, MessagesPerSecond = 1_000_000, RateBurst = 1_000_000 });
        var maker = f.Peer();
        for (int i = 0; i < count; i++)
        {
            maker.Create($"{type}{i}", Typed(type));
            // Leaves before the next create, as a peer sits in one room at a time.
            maker.Send(new LeaveRoomOp(false));
        }
        f.Pump();
        Assert.Equal(count, f.Server.RoomCount);
        // Drops the thousands of create and leave answers, which are of no use to the tests.
        maker.Received.Clear();
        return f;
    }

    private static string? JoinRandom(ServerFixture f, PropertyTable? expected, int seats = 0, MatchmakingMode mode = MatchmakingMode.FillRoom)
    {
        // A new peer for every search, so an earlier success does not leave the searcher already
        // in a room. Each success takes a seat that is not given back.
        var searcher = f.Peer();
        searcher.Send(new JoinRandomRoomOp(expected, seats, mode, new JoinProfile("s", null)));
        f.Pump();
        var joined = searcher.Decoded<JoinedRoomEvent>(EventCode.JoinedRoom);
        if (joined.Count == 1) return joined[0].RoomName;
        // Null is returned only after this check, so it means that the server answered "no match"
        // exactly once, not that an answer was missing or different.
        Assert.Equal(new[] { ErrorCode.NoRandomMatchFound }, searcher.Failures(OpCode.JoinRandomRoom));
        return null;
    }

    [Fact]
    public void The_lobby_pages_through_ten_thousand_rooms_in_order_with_every_answer_under_its_cap()
    {
        var f = Crowded(10_000, "Bomb");
        var member = f.Peer();
        member.Send(new JoinLobbyOp());
        f.Pump();
        var names = new List<string>();
        for (int pages = 1; ; pages++)
        {
            // Single also checks that one request brings exactly one page; it relies on the list
            // being cleared after each page.
            var message = member.Received.Single(m => m[0] == (byte)EventCode.RoomList);
            Assert.InRange(message.Length, 1, RoomListEvent.MaxBytes + 11);
            var page = member.Decoded<RoomListEvent>(EventCode.RoomList)[0];
            Assert.InRange(page.Rooms.Count, 1, RoomListEvent.MaxRooms);
            names.AddRange(page.Rooms.Select(r => r.Name));
            member.Received.Clear();
            // A Next of zero marks the last page; any other value is sent back to ask for the page
            // after it.
            if (page.Next == 0) break;
            // Stops an endless loop if the server never returns zero. It also requires ten
            // thousand rooms to fit in 1000 pages, at least 10 to a page on average.
            Assert.True(pages < 1000, "the pages never end");
            member.Send(new RoomListPageOp(page.Next));
            f.Pump();
        }
        // The exact sequence, so no room is missing, repeated or out of place. The order is that
        // of creation: sorted as text, "Bomb10" would come before "Bomb2".
        Assert.Equal(Enumerable.Range(0, 10_000).Select(i => $"Bomb{i}"), names);
    }

    [Fact]
    public void More_changes_than_a_page_holds_reach_the_lobby_in_capped_updates_over_the_next_intervals()
    {
        var f = new ServerFixture(new RoomServerOptions { MaxRoomsPerAddress = 1000, JoinBurstPerAddress = 1000, MessagesPerSecond = 1_000_000, RateBurst = 1_000_000 });
        var member = f.Peer();
        // The member is in the lobby before the rooms are made, so it learns of them through
        // updates.
        member.Send(new JoinLobbyOp());
        var maker = f.Peer();
        for (int i = 0; i < 250; i++)
        {
            maker.Create($"R{i}", Typed("Bomb"));
            maker.Send(new LeaveRoomOp(false));
        }
        f.Pump();
        var seen = new HashSet<string>();
        for (int interval = 0; interval < 10; interval++)
        {
            // One interval at a time with a single service round, so changes that do not fit in
            // one update have to wait for a later one.
            f.Advance(new RoomServerOptions().LobbyUpdateIntervalMs);
            f.Pump(1);
        }
        var updates = member.Decoded<RoomListEvent>(EventCode.RoomListUpdate);
        Assert.All(updates, u => Assert.InRange(u.Rooms.Count, 1, RoomListEvent.MaxRooms));
        Assert.True(updates.Count >= 3, $"{updates.Count} updates for 250 changed rooms");
        foreach (var u in updates) seen.UnionWith(u.Rooms.Select(r => r.Name));
        // Names go into a set because a room may be reported more than once; what counts is that
        // all 250 turn up.
        Assert.Equal(250, seen.Count);
    }

    [Fact]
    public void A_page_asked_for_outside_the_lobby_is_refused()
    {
        var f = new ServerFixture();
        var p = f.Peer();
        p.Send(new RoomListPageOp(0));
        f.Pump();
        Assert.Equal(new[] { ErrorCode.OperationNotAllowedInCurrentState }, p.Failures(OpCode.RoomListPage));
    }

    [Fact]
    public void Among_ten_thousand_rooms_a_random_join_finds_the_one_that_matches_or_says_none_does()
    {
        var f = Crowded(10_000, "Bomb");
        var host = f.Peer();
        host.Create("CHEST", Typed("Chest"));
        f.Pump();

        // The host and the two searches that succeed take three of the room's four seats, so it is
        // not full for either of them.
        Assert.Equal("CHEST", JoinRandom(f, new PropertyTable { ["RoomType"] = "Chest" }));
        Assert.Equal("CHEST", JoinRandom(f, new PropertyTable { ["RoomType"] = "Chest" }, mode: MatchmakingMode.RandomMatching));
        Assert.Null(JoinRandom(f, new PropertyTable { ["RoomType"] = "Steal" }));
        // Filling takes the oldest match, which is the first room made. The random mode below may
        // pick any of them, so only the prefix can be checked.
        Assert.Equal("Bomb0", JoinRandom(f, new PropertyTable { ["RoomType"] = "Bomb" }));
        Assert.StartsWith("Bomb", JoinRandom(f, new PropertyTable { ["RoomType"] = "Bomb" }, mode: MatchmakingMode.RandomMatching));
    }

    /// <summary>
    /// Each row holds the type searched for, the seat count and the room expected. Zero seats
    /// accepts any size; another number must equal the room's size, so "Chest" with 2 finds nothing
    /// although a room of 4 has space.
    /// </summary>
    public static TheoryData<string?, int, string?> Searches => new()
    {
        { "Chest", 0, "OPEN" },
        { "Chest", 4, "OPEN" },
        { "Chest", 2, null },
        { "Steal", 0, "STEAL" },
        { "Steal", 3, "STEAL" },
        { null, 3, "STEAL" },
        // With nothing expected the oldest joinable room fills first.
        { null, 0, "UNLISTED" },
        { "Survival", 0, null },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void A_random_join_takes_only_open_visible_rooms_with_a_free_seat_whose_listed_properties_match(string? type, int seats, string? expectedRoom)
    {
        var f = new ServerFixture();
        var closed = f.Peer();
        closed.Create("CLOSED", Typed("Chest"));
        // The room must exist before its master can close it, so the create is pumped through
        // first.
        f.Pump();
        closed.Send(new SetRoomStateOp(false, true, 4));
        f.Peer().Create("HIDDEN", Typed("Chest", visible: false));
        // With one seat, its creator alone fills it.
        f.Peer().Create("FULL", Typed("Chest", seats: 1));
        // Its type is a property, but not one listed for the lobby, so matchmaking does not see it.
        f.Peer().Create("UNLISTED", new RoomOptions { MaxPlayers = 4, CustomRoomProperties = new PropertyTable { ["RoomType"] = "Survival" } });
        // Made after the rooms that must be passed over. As the oldest match wins, a search that
        // ignored one of the rules would land in one of those instead.
        f.Peer().Create("OPEN", Typed("Chest"));
        f.Peer().Create("STEAL", Typed("Steal", seats: 3));
        f.Pump();

        var expected = type is null ? null : new PropertyTable { ["RoomType"] = type };
        Assert.Equal(expectedRoom, JoinRandom(f, expected, seats));
    }

    [Fact]
    public void Searches_follow_a_room_as_its_properties_state_and_seats_change()
    {
        var f = new ServerFixture();
        var master = f.Peer();
        master.Create("R", Typed("Chest", seats: 2));
        f.Pump();
        var chest = new PropertyTable { ["RoomType"] = "Chest" };

        master.Send(new SetRoomPropertiesOp(new PropertyTable { ["RoomType"] = "Bomb" }, null));
        f.Pump();
        Assert.Null(JoinRandom(f, chest));
        master.Send(new SetRoomPropertiesOp(new PropertyTable { ["RoomType"] = "Chest" }, null));
        // The type matches again but the room is now closed, so the null below comes from its
        // state and not from its properties.
        master.Send(new SetRoomStateOp(false, true, 2));
        f.Pump();
        Assert.Null(JoinRandom(f, chest));
        // Reopened with three seats instead of two: a search for 2 now fails and one for 3
        // succeeds, so the new size is what gets compared.
        master.Send(new SetRoomStateOp(true, true, 3));
        f.Pump();
        Assert.Null(JoinRandom(f, chest, seats: 2));
        // The master holds one seat and the failed searches took none. This join takes the second
        // and the next one the third.
        Assert.Equal("R", JoinRandom(f, chest, seats: 3));
        Assert.Equal("R", JoinRandom(f, chest));
        // Three seats taken: full, so no longer offered.
        Assert.Null(JoinRandom(f, chest));
    }
}
