/*
 * Checks that the server itself enforces rights, limits and sender identity on requests written by
 * hand at the wire level. Most tests seat peers through the fixture, send a request that must be
 * refused or corrected, pump, and compare both the sender's failure codes and what the other peers
 * received. Peers are seated in order, so room[i] is actor i + 1 and room[0] is the master. Some
 * tests add a late joiner to see what the room has cached, and others read fixed offsets in the
 * raw events.
 */
using System.Numerics;
using Nettlerun.Protocol;

namespace Nettlerun.RoomServer.Tests;

public class ValidationTests
{
    [Fact]
    public void A_member_cannot_write_another_members_properties()
    {
        var f = new ServerFixture();
        var room = f.Room(2);
        room[1].Send(OpCode.SetPlayerProperties, w =>
        {
            // The target is actor 1, while the sender is actor 2.
            w.WriteInt(1);
            w.WriteTable(new PropertyTable { ["IsPlayerReady"] = true });
            w.WriteTable(null);
        });
        f.Pump();
        Assert.Equal(new[] { ErrorCode.NotAllowed }, room[1].Failures(OpCode.SetPlayerProperties));
        // A refusal alone is not enough: neither peer may hear of a change.
        Assert.Equal(0, room[0].Count(EventCode.PlayerPropertiesChanged));
        Assert.Equal(0, room[1].Count(EventCode.PlayerPropertiesChanged));
    }

    public static TheoryData<OpCode> MasterOnly => new() { OpCode.SetRoomState, OpCode.SetMaster, OpCode.Kick, OpCode.LoadScene, OpCode.Instantiate };

    [Theory]
    [MemberData(nameof(MasterOnly))]
    public void Master_only_operations_from_a_member_are_refused_and_change_nothing(OpCode op)
    {
        var f = new ServerFixture();
        var room = f.Room(3);
        room[2].Send(op, w =>
        {
            // Each body is well formed, so the refusal comes from the sender's role and not from a
            // parsing error.
            switch (op)
            {
                case OpCode.SetRoomState: w.WriteBool(false); w.WriteBool(false); w.WriteInt(8); break;
                case OpCode.SetMaster: w.WriteInt(3); break;
                case OpCode.Kick: w.WriteInt(1); break;
                case OpCode.LoadScene: w.WriteString("Game Rank"); break;
                case OpCode.Instantiate:
                    // 3001 is in the sender's own block, which leaves the room-object flag, the
                    // true, as the reason for refusal.
                    w.WriteValue(new[] { 3001 }); w.WriteString("Player Prefabs/Bot"); w.WriteVector3(Vector3.Zero); w.WriteFloat(0); w.WriteBool(true); w.WriteValues(null);
                    break;
            }
        });
        f.Pump();
        Assert.Equal(new[] { ErrorCode.NotAllowed }, room[2].Failures(op));
        // Covers the sender too; LeftRoom would show that the kick of actor 1 went through.
        foreach (var p in room)
        {
            Assert.Equal(0, p.Count(EventCode.RoomStateChanged) + p.Count(EventCode.MasterChanged) + p.Count(EventCode.LeftRoom)
                + p.Count(EventCode.LoadScene) + p.Count(EventCode.Instantiated));
        }
    }

    [Fact]
    public void Objects_may_only_take_ids_from_their_creators_block_and_only_their_controller_destroys_them()
    {
        var f = new ServerFixture();
        var room = f.Room(3);
        // The flag is false here, so these are the member's own objects, which need no master
        // rights.
        void Instantiate(RawPeer p, int id) => p.Send(OpCode.Instantiate, w =>
        {
            w.WriteValue(new[] { id }); w.WriteString("Player Prefabs/Bolt"); w.WriteVector3(Vector3.Zero); w.WriteFloat(0); w.WriteBool(false); w.WriteValues(null);
        });
        // An id's thousands name the actor whose block it is in: 1001 belongs to actor 1, 2001 to
        // actor 2, the sender.
        Instantiate(room[1], 1001);   // actor 1's block
        Instantiate(room[1], 2001);
        Instantiate(room[1], 2001);   // already taken
        f.Pump();
        Assert.Equal(new[] { ErrorCode.NotAllowed, ErrorCode.NotAllowed }, room[1].Failures(OpCode.Instantiate));
        // Of the three requests only the first 2001 was valid, so the others hear of one object.
        Assert.Equal(1, room[0].Count(EventCode.Instantiated));

        room[2].Send(OpCode.Destroy, w => w.WriteInt(2001));
        f.Pump();
        Assert.Equal(new[] { ErrorCode.NotAllowed }, room[2].Failures(OpCode.Destroy));
        // This also shows that the refused destroy above left the object in place.
        room[0].Send(OpCode.Destroy, w => w.WriteInt(2001)); // the master may
        f.Pump();
        Assert.Equal(1, room[1].Count(EventCode.Destroyed));
    }

    [Fact]
    public void Streams_are_relayed_only_for_views_the_sender_controls()
    {
        var f = new ServerFixture();
        var room = f.Room(3);
        room[1].Send(OpCode.Instantiate, w =>
        {
            w.WriteValue(new[] { 2001 }); w.WriteString("Player Prefabs/Bolt"); w.WriteVector3(Vector3.Zero); w.WriteFloat(0); w.WriteBool(false); w.WriteValues(null);
        });
        f.Pump();
        // Writes a count, then for each view its id, a data length of 1 and a single byte.
        void Stream(RawPeer p, params int[] views) => p.Send(OpCode.ViewStates, w =>
        {
            w.WriteUShort((ushort)views.Length);
            foreach (var v in views) { w.WriteInt(v); w.WriteUShort(1); w.WriteByte(0); }
        });
        // Actor 3 controls neither view, so its whole message must vanish; Assert.Single below
        // would fail on even an empty relay.
        Stream(room[2], 2001, 5);      // neither is actor 3's
        Stream(room[1], 2001, 5);      // 2001 is, the scene view 5 belongs to the master
        f.Pump();
        var relayed = room[0].Received.Where(m => m[0] == (byte)EventCode.ViewStates).ToList();
        var one = Assert.Single(relayed);
        // The event is laid out as code at 0, sender at 1 to 4, view count at 5 and 6, and the
        // first view id from 7. BitConverter uses the machine's byte order, so these reads fit a
        // little-endian one.
        Assert.Equal(2, BitConverter.ToInt32(one, 1));          // stamped sender
        Assert.Equal(1, BitConverter.ToUInt16(one, 5));         // only one view kept
        Assert.Equal(2001, BitConverter.ToInt32(one, 7));
    }

    [Fact]
    public void Oversized_properties_and_a_full_buffer_are_refused_with_their_codes()
    {
        // The 400-character value passes 256 bytes by itself, and the third buffered call passes
        // the limit of two.
        var f = new ServerFixture(new RoomServerOptions { MaxRoomPropertyBytes = 256, MaxCachedEventsPerMember = 2 });
        var room = f.Room(2);
        room[1].Send(OpCode.SetRoomProperties, w => { w.WriteTable(new PropertyTable { ["big"] = new string('x', 400) }); w.WriteTable(null); });
        for (int i = 0; i < 3; i++)
            room[1].Send(OpCode.Rpc, w => { w.WriteByte((byte)RpcTarget.AllBufferedViaServer); w.WriteInt(1); w.WriteString("NoteRPC"); w.WriteValues(new object?[] { i }); });
        f.Pump();
        Assert.Equal(new[] { ErrorCode.LimitExceeded }, room[1].Failures(OpCode.SetRoomProperties));
        // One code for three calls: the first two were cached, and only the third is reported.
        Assert.Equal(new[] { ErrorCode.LimitExceeded }, room[1].Failures(OpCode.Rpc));
        // Still relayed, just not kept for joiners.
        Assert.Equal(3, room[0].Count(EventCode.Rpc));
        var late = f.Peer();
        late.Join("ROOM");
        f.Pump();
        Assert.Equal(2, late.Count(EventCode.Rpc));
    }

    [Fact]
    public void A_peer_over_its_message_rate_loses_the_excess_only()
    {
        var f = new ServerFixture(new RoomServerOptions { MessagesPerSecond = 10, RateBurst = 20 });
        var flooder = f.Peer();
        var calm = f.Peer();
        // The clock does not move during the flood, so no tokens come back and only the burst
        // counts.
        for (int i = 0; i < 100; i++) flooder.Send(OpCode.Ping, w => w.WriteInt(i));
        calm.Send(OpCode.Ping, w => w.WriteInt(1));
        f.Pump();
        Assert.Equal(19, flooder.Count(EventCode.Pong)); // the hello took one token of the burst
        // The limit is kept per peer, so the flood costs the other one nothing.
        Assert.Equal(1, calm.Count(EventCode.Pong));

        // One second at 10 per second refills the allowance, so the next ping is answered: 19 + 1
        // = 20.
        f.Advance(1000);
        flooder.Send(OpCode.Ping, w => w.WriteInt(0));
        f.Pump();
        Assert.Equal(20, flooder.Count(EventCode.Pong));
        Assert.False(flooder.Closed);
    }

    [Fact]
    public void Requests_over_the_rate_are_answered_so_no_client_waits_for_them()
    {
        var f = new ServerFixture(new RoomServerOptions { MessagesPerSecond = 10, RateBurst = 3 });
        var peer = f.Peer();
        for (int i = 0; i < 5; i++) peer.Join("NOWHERE");
        f.Pump();
        // The hello takes one of the 3 tokens, so two joins are looked up and the other three are
        // refused for the rate. Unlike excess pings, they still get an answer.
        Assert.Equal(new[] { ErrorCode.RoomDoesNotExist, ErrorCode.RoomDoesNotExist, ErrorCode.LimitExceeded, ErrorCode.LimitExceeded, ErrorCode.LimitExceeded },
            peer.Failures(OpCode.JoinRoom));
        Assert.False(peer.Closed);
    }

    [Fact]
    public void Options_that_allow_a_join_answer_larger_than_clients_read_are_refused()
    {
        // The properties alone could reach 64 x 16 KiB = 1 MiB in one join answer, so the
        // constructor rejects the combination at startup.
        Assert.Throws<ArgumentException>(() => new RoomServerCore(new RoomServerOptions { MaxPlayersPerRoom = 64, MaxPlayerPropertyBytes = 16 * 1024 }));
        Assert.True(RoomServerCore.JoinedRoomBound(new RoomServerOptions()) <= WireLimits.MaxServerMessageBytes);
    }

    [Fact]
    public void The_sender_of_a_call_is_stamped_by_the_server()
    {
        var f = new ServerFixture();
        var room = f.Room(3);
        room[2].Send(OpCode.Rpc, w => { w.WriteByte((byte)RpcTarget.AllViaServer); w.WriteInt(1); w.WriteString("KickRPC"); w.WriteValues(new object?[] { 1 }); });
        f.Pump();
        var call = room[0].Received.Single(m => m[0] == (byte)EventCode.Rpc);
        // Bytes 1 to 4 hold the sender. The request carries no such field, so the 3 can only come
        // from the server.
        Assert.Equal(3, BitConverter.ToInt32(call, 1));
    }

    [Theory]
    [InlineData(0, SenderStanding.Master | SenderStanding.ViewController)]  // the master controls a scene view
    [InlineData(1, SenderStanding.None)]
    [InlineData(2, SenderStanding.ViewController)]                          // owner of the view after a transfer
    public void A_relayed_call_carries_the_senders_standing_when_it_arrived(int sender, SenderStanding expected)
    {
        var f = new ServerFixture();
        var room = f.Room(3);
        // Hands view 7 to actor 3; until then, as a scene view, it was the master's.
        room[0].Send(OpCode.TransferOwnership, w => { w.WriteInt(7); w.WriteInt(3); });
        f.Pump();
        // The master calls on view 1, which it still controls. The members call on view 7, where
        // actor 3 is the controller and actor 2 is not.
        int viewId = sender == 0 ? 1 : 7;
        room[sender].Send(OpCode.Rpc, w => { w.WriteByte((byte)RpcTarget.AllBufferedViaServer); w.WriteInt(viewId); w.WriteString("NoteRPC"); w.WriteValues(null); });
        f.Pump();
        // The hand-over after the call does not change what joiners are told of it.
        room[0].Send(OpCode.SetMaster, w => w.WriteInt(2));
        f.Pump();
        var late = f.Peer();
        late.Join("ROOM");
        f.Pump();
        // The next peer in the ring is never the sender and heard the call live, while the late
        // one gets it from the buffer; both must read the same.
        foreach (var peer in new[] { room[(sender + 1) % 3], late })
        {
            var call = peer.Received.Single(m => m[0] == (byte)EventCode.Rpc);
            Assert.Equal(sender + 1, BitConverter.ToInt32(call, 1));
            // Byte 9 of the event holds the standing flags.
            Assert.Equal(expected, (SenderStanding)call[9]);
        }
    }

    [Fact]
    public void An_app_id_mismatch_is_refused_before_anything_else()
    {
        var f = new ServerFixture();
        // Skips the fixture's usual hello, so the wrong app id is in the first message the server
        // gets from this peer.
        var stranger = f.Peer(hello: false);
        stranger.Hello("NotOurs");
        f.Pump();
        Assert.Equal(1, stranger.Count(EventCode.Rejected));
        Assert.True(stranger.Closed);
        // The stranger was the only peer, so zero means that the server has let go of it as well.
        Assert.Equal(0, f.Server.PeerCount);
    }
}
