/*
 * Feeds the server broken, misplaced and oversized messages and checks that the sender alone pays
 * for them. Samples supplies well-formed messages, which the fuzz test cuts short, alters or
 * replaces with noise, one new peer per round, while two honest members stay in the room. The
 * remaining tests each send one specific bad message and expect that peer to be closed. An
 * exception thrown by the server would come out of Pump and fail the test.
 */
using Nettlerun.Protocol;

namespace Nettlerun.RoomServer.Tests;

public class RobustnessTests
{
    /// <summary>Valid messages of every kind, to truncate and mutate.</summary>
    private static List<byte[]> Samples()
    {
        var list = new List<byte[]>();
        void Add(OpCode op, Action<WireWriter> body)
        {
            var w = new WireWriter();
            w.WriteByte((byte)op);
            body(w);
            list.Add(w.ToArray());
        }
        Add(OpCode.Ping, w => w.WriteInt(5));
        // A table in a table with an array inside, so that cuts and altered bytes also land in the
        // nested parts of the decoder.
        Add(OpCode.SetRoomProperties, w => { w.WriteTable(new PropertyTable { ["t"] = new PropertyTable { ["a"] = new[] { 1, 2 } }, ["s"] = "x" }); w.WriteTable(null); });
        Add(OpCode.SetPlayerProperties, w => { w.WriteInt(2); w.WriteTable(new PropertyTable { ["IsPlayerReady"] = true }); w.WriteTable(null); });
        Add(OpCode.Rpc, w => { w.WriteByte(5); w.WriteInt(1); w.WriteString("NoteRPC"); w.WriteValues(new object?[] { "a", 1, 2f, new object?[] { true } }); });
        Add(OpCode.Instantiate, w => { w.WriteValue(new[] { 2001 }); w.WriteString("P"); w.WriteVector3(default); w.WriteFloat(0); w.WriteBool(false); w.WriteValues(new object?[] { 1 }); });
        Add(OpCode.ViewStates, w => { w.WriteUShort(1); w.WriteInt(2001); w.WriteUShort(2); w.WriteByte(5); w.WriteByte(1); });
        Add(OpCode.JoinRandomRoom, w => { w.WriteTable(new PropertyTable { ["RoomType"] = "QuickmatchRoom" }); w.WriteInt(0); w.WriteByte(0); w.WriteString("n"); w.WriteTable(null); });
        Add(OpCode.SetRoomState, w => { w.WriteBool(true); w.WriteBool(true); w.WriteInt(4); });
        return list;
    }

    [Fact]
    public void Random_and_truncated_messages_never_escape_the_decoder_and_the_others_are_still_served()
    {
        var f = new ServerFixture();
        var honest = f.Room(2);
        // The fixed seed repeats the same messages for a given runtime, so a failure can be
        // replayed.
        var random = new Random(1234);
        var samples = Samples();
        int dropped = 0;
        // 400 rounds give 134 truncated messages, 133 mutated ones and 133 of noise.
        for (int round = 0; round < 400; round++)
        {
            var fuzzer = f.Peer();
            fuzzer.Join("ROOM");
            f.Pump();
            var sample = samples[random.Next(samples.Count)];
            byte[] message = (round % 3) switch
            {
                0 => sample[..random.Next(1, sample.Length)],                       // truncated
                1 => Mutate(sample, random),                                          // flipped bytes
                _ => RandomBytes(random),                                             // noise
            };
            fuzzer.SendRaw(message);
            f.Pump();   // an exception escaping the server would fail the test here
            if (fuzzer.Closed) dropped++;
            else
            {
                // A peer that survived leaves for good, so its seat is free for the fuzzers after
                // it.
                fuzzer.Send(OpCode.LeaveRoom, w => w.WriteBool(false));
                f.Pump();
            }
        }
        // Guards against a test that proves nothing. Some altered messages are still valid, so not
        // every peer is dropped, but more than 150 must be, which the 134 truncated ones cannot
        // reach alone.
        Assert.True(dropped > 150, $"only {dropped} peers were dropped");

        honest[1].Send(OpCode.Rpc, w => { w.WriteByte((byte)RpcTarget.AllViaServer); w.WriteInt(1); w.WriteString("StillThereRPC"); w.WriteValues(null); });
        honest[0].Send(OpCode.Ping, w => w.WriteInt(9));
        f.Pump();
        Assert.False(honest[0].Closed || honest[1].Closed);
        Assert.True(honest[0].Count(EventCode.Pong) >= 1);
        // An altered call can still be valid and be relayed to the honest members. Those are
        // subtracted: with 7 calls received and 6 from fuzzers, the one left is the honest call.
        Assert.Equal(1, honest[0].Count(EventCode.Rpc) - FuzzRpcs(honest[0]));
    }

    private static int FuzzRpcs(RawPeer p) => p.Received.Count(m => m[0] == (byte)EventCode.Rpc && !System.Text.Encoding.UTF8.GetString(m).Contains("StillThereRPC"));

    private static byte[] Mutate(byte[] sample, Random random)
    {
        // Works on a copy because the samples are shared by all rounds. The three positions may
        // coincide, or a byte may get the value it had, so the result can equal the sample.
        var copy = (byte[])sample.Clone();
        for (int i = 0; i < 3; i++) copy[random.Next(copy.Length)] = (byte)random.Next(256);
        return copy;
    }

    private static byte[] RandomBytes(Random random)
    {
        // Between 1 and 63 bytes, never empty, as the upper bound is exclusive.
        var bytes = new byte[random.Next(1, 64)];
        random.NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void A_malformed_message_drops_its_sender_from_the_room_and_nobody_else()
    {
        var f = new ServerFixture();
        var room = f.Room(3);
        room[2].SendRaw(new byte[] { (byte)OpCode.SetRoomProperties, 0xFF, 0xFF, 9 });
        f.Pump();
        Assert.True(room[2].Closed);
        Assert.False(room[0].Closed || room[1].Closed);
        // The others are told once that the player left, so the drop also clears the seat in the
        // room.
        Assert.Equal(1, room[0].Count(EventCode.PlayerLeft));
        Assert.Equal(2, f.Server.PeerCount);
    }

    [Theory]
    [InlineData(new byte[] { 200 })]                                  // unknown message kind
    [InlineData(new byte[] { (byte)OpCode.Ping, 1, 2, 3, 4, 5 })]     // trailing bytes
    [InlineData(new byte[] { (byte)OpCode.JoinLobby })]               // anything before hello
    public void Unknown_or_out_of_place_messages_drop_the_peer(byte[] message)
    {
        var f = new ServerFixture();
        // JoinLobby is a valid message once hello is done, so that case alone skips it. The other
        // two say hello first, which leaves the message itself as the reason for the drop. The
        // ping carries five bytes where its integer takes four.
        var peer = f.Peer(hello: message[0] != (byte)OpCode.JoinLobby);
        peer.SendRaw(message);
        f.Pump();
        Assert.True(peer.Closed);
    }

    [Fact]
    public void A_message_over_the_size_limit_drops_its_sender()
    {
        var f = new ServerFixture(new RoomServerOptions { MaxMessageBytes = 1024 });
        var peer = f.Peer();
        // Twice the limit of 1024 bytes, from a peer that has already said hello.
        peer.SendRaw(new byte[2048]);
        f.Pump();
        Assert.True(peer.Closed);
    }
}
