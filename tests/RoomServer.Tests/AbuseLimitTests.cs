/*
 * Runs the room server in process and checks that what one client or address can make it hold or
 * relay stays inside the configured limits. Tests build an AddressedFixture, open RawPeers from
 * chosen addresses, send hand-written messages through the static helpers and then pump, since
 * nothing is delivered until the server is serviced and the peers are polled. Time is a fake clock
 * that moves only through Advance, so rates refill and kept rooms or seats expire exactly when a
 * test says so. Results are read from the refusals and events a peer has received, which pile up
 * over a test, and from the server's own counters.
 */
using System.Numerics;
using Nettlerun.Protocol;

namespace Nettlerun.RoomServer.Tests;

/// <summary>The attacks one client can run against what the server shares, each run and held to its limit.</summary>
public class AbuseLimitTests
{
    /// <summary>
    /// Peers opened with this address get different ports, so they are separate connections that
    /// still count against the same per-address limits.
    /// </summary>
    private const string Attacker = "198.51.100.7";

    /// <summary>
    /// The writes must follow the field order of a create request. EmptyRoomTtl is 300,000 ms, so a
    /// room whose players have gone is still held for five minutes of fake time, which is what lets
    /// a test pile rooms up.
    /// </summary>
    private static void Create(RawPeer p, string name, int maxPlayers = 8, int playerTtl = 0) => p.Send(OpCode.CreateRoom, w =>
    {
        w.WriteString(name);
        RoomOptionsCodec.Write(w, new RoomOptions { MaxPlayers = maxPlayers, PlayerTtl = playerTtl, EmptyRoomTtl = 300_000 });
        w.WriteString("x");
        w.WriteTable(null);
    });

    /// <summary>
    /// With inactive set, the seat is kept for the room's playerTtl and a later join takes a new
    /// one. Without it the seat is given up at once.
    /// </summary>
    private static void Leave(RawPeer p, bool inactive = false) => p.Send(OpCode.LeaveRoom, w => w.WriteBool(inactive));

    /// <summary>
    /// The target makes the server store the call for later joiners as well as relay it, so each
    /// one uses up buffer entries and bytes.
    /// </summary>
    private static void BufferedCall(RawPeer p, int viewId, string method = "NoteRPC") => p.Send(OpCode.Rpc, w =>
    {
        w.WriteByte((byte)RpcTarget.AllBufferedViaServer);
        w.WriteInt(viewId);
        w.WriteString(method);
        w.WriteValues(null);
    });

    /// <summary>
    /// The id has to lie in the sender's own block, actor number times 1000 and up: 1001 for the
    /// first actor, 2001 for the second.
    /// </summary>
    private static void Instantiate(RawPeer p, int id, bool roomObject) => p.Send(OpCode.Instantiate, w =>
    {
        w.WriteValue(new[] { id });
        w.WriteString("Props/Crate");
        w.WriteVector3(Vector3.Zero);
        w.WriteFloat(0);
        w.WriteBool(roomObject);
        w.WriteValues(null);
    });

    private static void Destroy(RawPeer p, int id) => p.Send(OpCode.Destroy, w => w.WriteInt(id));

    /// <summary>
    /// Searches the whole message as text instead of decoding it, which works because the method
    /// name is written as plain characters. It counts messages, so names used in one test must not
    /// contain each other.
    /// </summary>
    private static int Calls(RawPeer p, string method) => p.Received.Count(m => m[0] == (byte)EventCode.Rpc && System.Text.Encoding.UTF8.GetString(m).Contains(method));

    [Fact(Timeout = 20_000)]
    public async Task One_address_reconnecting_in_a_loop_holds_no_more_than_its_room_quota_and_others_still_create_and_join()
    {
        // Hands control back to the test runner before the synchronous loop starts; without it the
        // Timeout could not take effect until the loop had ended.
        await Task.Yield();
        var f = new AddressedFixture(new RoomServerOptions { MaxRooms = 20 });
        int quota = f.Server.Options.MaxRoomsPerAddress;
        for (int i = 0; i < 300; i++)
        {
            var bad = f.Peer(Attacker);
            Create(bad, $"SPAM{i}a");
            Create(bad, $"SPAM{i}b");
            f.Pump();
            bad.Close();
            f.Pump();
            f.Forget(bad);
            // 300 rounds of 50 ms make 15 s, far below the 300 s an empty room is kept, so no room
            // expires and only the quota can hold the count down.
            f.Advance(50);
            Assert.True(f.Server.RoomCount <= quota, $"{f.Server.RoomCount} rooms held after {i + 1} reconnects");
        }
        // Equality shows that the quota was really reached; the bound inside the loop would also
        // hold if every create had failed.
        Assert.Equal(quota, f.Server.RoomCount);

        // Still 300 s to go on the attacker's rooms; the server has room for everyone else.
        for (int i = 0; i < 4; i++)
        {
            var host = f.Peer($"203.0.113.{i + 1}");
            var guest = f.Peer($"192.0.2.{i + 1}");
            Create(host, $"GAME{i}");
            f.Pump();
            guest.Join($"GAME{i}");
            f.Pump();
            Assert.Empty(host.Failures(OpCode.CreateRoom));
            Assert.Equal(1, guest.Count(EventCode.JoinedRoom));
        }
    }

    /// <summary>
    /// Bursts are read from default options, and the test leaves those two settings alone, so the
    /// cases follow the defaults if they change.
    /// </summary>
    public static TheoryData<OpCode, int> AddressRates => new()
    {
        { OpCode.JoinRoom, new RoomServerOptions().JoinBurstPerAddress },
        { OpCode.JoinLobby, new RoomServerOptions().SearchBurstPerAddress },
    };

    [Theory]
    [MemberData(nameof(AddressRates))]
    public void Join_and_search_rates_are_shared_by_an_addresss_connections_and_spare_other_addresses(OpCode op, int burst)
    {
        // The general message rate is raised far above what the test sends, so a LimitExceeded can
        // only come from the per-address rate.
        var f = new AddressedFixture(new RoomServerOptions { MessagesPerSecond = 10_000, RateBurst = 10_000 });
        var a = f.Peer(Attacker);
        var b = f.Peer(Attacker);
        var other = f.Peer("203.0.113.9");
        // Either request leaves the peer where it began: no room has that name, so the join fails,
        // and the lobby is left again at once. The same peer can therefore ask repeatedly.
        void Ask(RawPeer p)
        {
            if (op == OpCode.JoinRoom) p.Join("NOWHERE");
            else
            {
                p.Send(OpCode.JoinLobby);
                p.Send(OpCode.LeaveLobby);
            }
        }
        // The two connections spend one burst between them: with a burst of 10, each would ask 5
        // times. The clock stands still, so nothing refills meanwhile.
        for (int i = 0; i < burst; i++) Ask(i % 2 == 0 ? a : b);
        f.Pump();
        // Joins do fail here, because the room does not exist, so only the limit code is ruled
        // out.
        Assert.DoesNotContain(ErrorCode.LimitExceeded, a.Failures(op).Concat(b.Failures(op)));

        Ask(b);
        Ask(other);
        f.Pump();
        // Earlier failed joins are in the same list, so the newest answer is the one to look at.
        Assert.Equal(ErrorCode.LimitExceeded, b.Failures(op).Last());
        Assert.DoesNotContain(ErrorCode.LimitExceeded, other.Failures(op));

        // A new connection from the same address starts with the spent rate, and the rate refills with time.
        var c = f.Peer(Attacker);
        Ask(c);
        f.Pump();
        Assert.Equal(ErrorCode.LimitExceeded, c.Failures(op).Last());
        f.Advance(2000);
        Ask(c);
        f.Pump();
        // The list still holds the refusal from before the clock moved. A count of one means the
        // second ask added no other.
        Assert.Equal(1, c.Failures(op).Count(x => x == ErrorCode.LimitExceeded));
    }

    [Fact]
    public void An_address_over_its_connection_bound_is_closed_and_other_addresses_connect()
    {
        var f = new AddressedFixture(new RoomServerOptions { MaxPeersPerAddress = 3 });
        // Each call to Peer pumps before the next connection opens, so they arrive in order and
        // the fourth is the one over the bound of 3.
        var mine = Enumerable.Range(0, 4).Select(_ => f.Peer(Attacker)).ToList();
        var other = f.Peer("203.0.113.9");
        Assert.Equal(new[] { false, false, false, true }, mine.Select(p => p.Closed));
        Assert.False(other.Closed);

        mine[0].Close();
        // The server has to see the hang-up before the next connection arrives, or the slot would
        // still be counted as taken.
        f.Pump();
        Assert.False(f.Peer(Attacker).Closed);
    }

    [Fact]
    public void A_connection_that_never_says_hello_is_closed_after_the_timeout()
    {
        var f = new AddressedFixture(new RoomServerOptions { HelloTimeoutMs = 5000 });
        var silent = f.Peer(Attacker, hello: false);
        var polite = f.Peer("203.0.113.9");
        // 6000 ms is past the 5000 ms allowed. Moving the clock does nothing alone; the pump after
        // it lets the server notice.
        f.Advance(6000);
        f.Pump();
        Assert.True(silent.Closed);
        Assert.False(polite.Closed);
    }

    [Fact(Timeout = 20_000)]
    public async Task A_member_rejoining_100_times_as_new_actors_cannot_block_the_masters_buffered_calls()
    {
        await Task.Yield();
        // The room's limits are three times a member's. If every new actor had its own allowance,
        // three rejoins of 20 entries would fill the room's 60 and leave the master none.
        var options = new RoomServerOptions { MaxCachedEventsPerMember = 20, MaxCachedEventsPerRoom = 60, MaxCachedBytesPerMember = 2000, MaxCachedBytesPerRoom = 6000 };
        var f = new AddressedFixture(options);
        var master = f.Peer("203.0.113.1");
        // Inactive seats last 300 s and the loop below takes 100 s, so none of them expires during
        // the test.
        Create(master, "ROOM", maxPlayers: 32, playerTtl: 300_000);
        f.Pump();
        var member = f.Peer(Attacker);
        for (int i = 0; i < 100; i++)
        {
            member.Join("ROOM");
            f.Pump();
            // 30 calls against an allowance of 20, so the first stay alone goes over it.
            for (int c = 0; c < 30; c++) BufferedCall(member, 1, "SpamRPC");
            f.Pump();
            Leave(member, inactive: true);   // the old seat and its entries wait for a rejoin that never comes
            f.Pump();
            f.Advance(1000);                   // under the address's join rate
        }
        for (int c = 0; c < 20; c++) BufferedCall(master, 1, "MasterRPC");
        f.Pump();
        Assert.Empty(master.Failures(OpCode.Rpc));

        // The kept seats fill the room; the master frees one (with no entries) for a late joiner to check the buffer.
        master.Send(OpCode.Kick, w => w.WriteInt(32));
        f.Pump();
        var late = f.Peer("192.0.2.1");
        late.Join("ROOM");
        f.Pump();
        Assert.Equal(20, Calls(late, "MasterRPC"));
        // Twenty in total over all the member's seats, not twenty for each: the allowance follows
        // the member through its rejoins. With the master's 20 that makes 40 of the room's 60.
        Assert.Equal(options.MaxCachedEventsPerMember, Calls(late, "SpamRPC"));
    }

    [Fact(Timeout = 60_000)]
    public async Task Three_hundred_thousand_create_and_destroy_cycles_leave_the_object_table_empty()
    {
        await Task.Yield();
        // The clock never moves here, so no rate refills and the burst alone has to cover some
        // 900,000 messages.
        var f = new AddressedFixture(new RoomServerOptions { MessagesPerSecond = 1_000_000_000, RateBurst = 1_000_000_000 });
        var master = f.Peer("203.0.113.1");
        Create(master, "ROOM");
        f.Pump();
        for (int i = 0; i < 300_000; i++)
        {
            // Ids run from 1001 to 1998 and then start again, all inside actor 1's block. From the
            // 999th cycle on, a create succeeds only if the earlier object with that id is really
            // gone.
            int id = 1001 + i % 998;
            bool roomObject = i % 2 == 0;
            Instantiate(master, id, roomObject);
            BufferedCall(master, id);
            Destroy(master, id);
            // Pumping once per 1000 cycles keeps the queue at about 3000 messages and checks the
            // table along the way.
            if (i % 1000 == 999)
            {
                f.Pump(1);
                Assert.Equal(0, f.Server.ViewCount);
            }
        }
        f.Pump();
        Assert.Empty(master.Failures(OpCode.Instantiate));
        Assert.Equal(0, f.Server.ViewCount);
        // Each object had a buffered call, so zero bytes shows that destroying an object also
        // drops the calls stored for it.
        Assert.Equal(0, f.Server.BufferedBytes);
    }

    [Fact]
    public void A_closed_rooms_objects_seats_and_buffer_leave_the_servers_tables()
    {
        var f = new AddressedFixture();
        var master = f.Peer("203.0.113.1");
        Create(master, "ROOM", playerTtl: 1000);
        f.Pump();
        var member = f.Peer("203.0.113.2");
        member.Join("ROOM");
        f.Pump();
        for (int i = 0; i < 5; i++) Instantiate(master, 1001 + i, roomObject: true);
        Instantiate(member, 2001, roomObject: false);
        BufferedCall(member, 2001);
        // View 7 was never instantiated; giving it to actor 2 makes the server keep an entry for
        // it.
        master.Send(OpCode.TransferOwnership, w => { w.WriteInt(7); w.WriteInt(2); });
        master.Send(OpCode.SetRoomProperties, w => { w.WriteTable(new PropertyTable { ["mode"] = "bomb", ["map"] = new object?[] { 1, 2 } }); w.WriteTable(null); });
        member.Send(OpCode.SetPlayerProperties, w => { w.WriteInt(2); w.WriteTable(new PropertyTable { ["ready"] = true }); w.WriteTable(null); });
        f.Pump();
        // Five crates, the member's object 2001 and the transferred view 7.
        Assert.Equal(7, f.Server.ViewCount);
        // A container counts as one value plus its contents: "mode" is 1, "map" is 1 + 2 and
        // "ready" is 1, which makes 5.
        Assert.Equal(5, f.Server.PropertyValueCount);
        Assert.Equal(2, f.Server.SeatCount);

        Leave(master, inactive: true);
        Leave(member);
        f.Pump();
        // The room goes in two steps: 1000 ms ends the master's kept seat, then 300,000 ms ends
        // the empty room. The pump between them lets the server act on the first before the clock
        // moves on.
        f.Advance(1000);
        f.Pump();
        f.Advance(300_000);
        f.Pump();
        Assert.Equal(0, f.Server.RoomCount);
        Assert.Equal(0, f.Server.ViewCount);
        Assert.Equal(0, f.Server.SeatCount);
        Assert.Equal(0, f.Server.BufferedBytes);
        Assert.Equal(0, f.Server.PropertyValueCount);
    }

    [Fact]
    public void A_master_rejoining_as_new_actors_cannot_grow_the_rooms_object_table_past_its_bound()
    {
        var f = new AddressedFixture(new RoomServerOptions { MaxViewsPerRoom = 100, MessagesPerSecond = 100_000, RateBurst = 100_000 });
        var master = f.Peer("203.0.113.1");
        Create(master, "ROOM", maxPlayers: 32, playerTtl: 300_000);
        f.Pump();
        for (int round = 0; round < 5; round++)
        {
            int actor = round + 1;
            // Room objects outlast their creator's seat, so each round adds to what the earlier
            // ones left.
            for (int i = 1; i <= 60; i++) Instantiate(master, actor * 1000 + i, roomObject: true);
            f.Pump();
            Leave(master, inactive: true);
            f.Pump();
            master.Join("ROOM");   // a new seat, so a new block of ids, and master again
            f.Pump();
        }
        Assert.Equal(100, f.Server.ViewCount);
        // Of 300 requests 100 fit: 60 in the first round and 40 in the second. The refusals are 20
        // from the second round and 60 from each of the last three, 200 in all.
        Assert.Equal(200, master.Failures(OpCode.Instantiate).Count(c => c == ErrorCode.LimitExceeded));
    }

    [Fact]
    public void Calls_for_instantiated_objects_the_room_does_not_hold_are_not_relayed()
    {
        var f = new AddressedFixture(new RoomServerOptions { MessagesPerSecond = 100_000, RateBurst = 100_000 });
        var master = f.Peer("203.0.113.1");
        Create(master, "ROOM");
        f.Pump();
        var flooder = f.Peer(Attacker);
        flooder.Join("ROOM");
        var honest = f.Peer("203.0.113.3");
        honest.Join("ROOM");
        f.Pump();
        Instantiate(master, 1001, roomObject: true);
        f.Pump();
        // The ids 5001 to 5100 were never instantiated, so none of these calls has an object in
        // the room.
        for (int i = 0; i < 1000; i++) BufferedCall(flooder, 5001 + i % 100, "GhostRPC");
        Destroy(master, 1001);
        BufferedCall(flooder, 1001, "LateRPC");   // raced with the destroy
        BufferedCall(honest, 7, "SceneRPC");      // scene views are built by each client and not known here
        f.Pump();
        Assert.Equal(0, Calls(master, "GhostRPC") + Calls(master, "LateRPC"));
        Assert.Equal(1, Calls(master, "SceneRPC"));
        // A count, not the object id: 1000 ghost calls plus the one late call.
        Assert.Equal(1001, f.Server.DroppedCallsForMissingViews);
    }

    [Fact]
    public void Stored_property_values_are_bounded_server_wide()
    {
        var f = new AddressedFixture(new RoomServerOptions { MaxPropertyValues = 300 });
        var master = f.Peer("203.0.113.1");
        Create(master, "ROOM");
        f.Pump();
        var many = new PropertyTable();
        // Two-character hex keys, "00" to "F9", give 250 values in a small message.
        for (int i = 0; i < 250; i++) many[$"{i:X2}"] = true;
        master.Send(OpCode.SetPlayerProperties, w => { w.WriteInt(1); w.WriteTable(many); w.WriteTable(null); });
        f.Pump();
        Assert.Empty(master.Failures(OpCode.SetPlayerProperties));

        var joiner = f.Peer("203.0.113.2");
        // Written by hand because RawPeer.Join always sends a null property table, and this join
        // has to bring one.
        joiner.Send(OpCode.JoinRoom, w =>
        {
            w.WriteString("ROOM");
            w.WriteInt(0);
            w.WriteString("");
            w.WriteString("j");
            w.WriteTable(new PropertyTable { ["a"] = new object?[60] });
        });
        f.Pump();
        // The 250 stored values and the 60 array elements alone make 310, over the 300 allowed, so
        // the whole join is refused.
        Assert.Equal(new[] { ErrorCode.ServerFull }, joiner.Failures(OpCode.JoinRoom));
        // Still 250: the refused join left none of its values behind.
        Assert.Equal(250, f.Server.PropertyValueCount);
    }

    [Theory]
    [InlineData(250, true)]
    [InlineData(300, false)]
    public void Property_tables_are_bounded_in_values_nested_ones_included(int values, bool accepted)
    {
        var f = new AddressedFixture();
        var master = f.Peer("203.0.113.1");
        Create(master, "ROOM");
        f.Pump();
        // Tiny values cost little on the wire and much more once decoded.
        var nested = new PropertyTable();
        // The entries "t" and "a" are values too, so two fewer go into the nested table to make
        // the total equal the parameter.
        for (int i = 0; i < values - 2; i++) nested[$"k{i}"] = false;
        master.Send(OpCode.SetPlayerProperties, w =>
        {
            w.WriteInt(1);
            w.WriteTable(new PropertyTable { ["t"] = nested, ["a"] = null });
            w.WriteTable(null);
        });
        f.Pump();
        Assert.Equal(accepted ? 0 : 1, master.Failures(OpCode.SetPlayerProperties).Count(c => c == ErrorCode.LimitExceeded));
    }
}
