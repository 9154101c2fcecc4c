/*
 * Checks that quotas on rooms and cached bytes stop one peer from using up what others need. The
 * helpers write raw requests, the tests send more of them than the limits allow, and the failures
 * are counted against what the server kept. A second peer then shows the effect: it can still
 * create a room, or it receives just the cached objects on joining.
 */
using System.Numerics;
using Nettlerun.Protocol;

namespace Nettlerun.RoomServer.Tests;

/// <summary>Bounds that keep one peer from taking what the server shares: the room table and a room's buffer.</summary>
public class SharedBoundsTests
{
    /// <summary>
    /// Sends the create request alone; a caller that wants the room empty must send LeaveRoom after
    /// it. The long EmptyRoomTtl then keeps the empty room in the table, still counted against its
    /// creator.
    /// </summary>
    private static void CreateAndLeave(RawPeer peer, string name) => peer.Send(OpCode.CreateRoom, w =>
    {
        w.WriteString(name);
        RoomOptionsCodec.Write(w, new RoomOptions { MaxPlayers = 2, EmptyRoomTtl = 300_000 });
        w.WriteString("x");
        w.WriteTable(null);
    });

    [Fact]
    public void One_peer_cannot_fill_the_room_table_and_its_quota_returns_as_its_rooms_expire()
    {
        var f = new ServerFixture(new RoomServerOptions { MaxRooms = 50, MaxRoomsPerAddress = 3 });
        var bad = f.Peer();
        for (int i = 0; i < 50; i++)
        {
            CreateAndLeave(bad, $"R{i}");
            bad.Send(OpCode.LeaveRoom, w => w.WriteBool(false));
        }
        f.Pump();
        Assert.Equal(3, f.Server.RoomCount);
        // Three rooms fit the quota, so 50 - 3 = 47 creates fail, though the table itself has
        // space for 50.
        Assert.Equal(47, bad.Failures(OpCode.CreateRoom).Count(c => c == ErrorCode.LimitExceeded));

        var good = f.Peer();
        good.Create("MINE");
        f.Pump();
        Assert.Empty(good.Failures(OpCode.CreateRoom));

        // Exactly the rooms' empty time, so the three expire and free the quota.
        f.Advance(300_000);
        f.Pump();
        CreateAndLeave(bad, "AGAIN");
        f.Pump();
        // The total is still 47, so the create after the expiry was accepted.
        Assert.Equal(47, bad.Failures(OpCode.CreateRoom).Count);
    }

    private static void Instantiate(RawPeer p, int id, bool roomObject, int dataBytes) => p.Send(OpCode.Instantiate, w =>
    {
        w.WriteValue(new[] { id });
        w.WriteString("P");
        w.WriteVector3(Vector3.Zero);
        w.WriteFloat(0);
        w.WriteBool(roomObject);
        w.WriteValues(new object?[] { new byte[dataBytes] });
    });

    [Theory]
    [InlineData(true)]    // room objects, which outlive their creator, count against the room
    [InlineData(false)]   // a member's own objects count against it as well
    public void The_buffer_is_bounded_in_bytes_per_room_and_per_member(bool roomObjects)
    {
        var f = new ServerFixture(new RoomServerOptions { MaxCachedBytesPerRoom = 8000, MaxCachedBytesPerMember = 4000 });
        var room = f.Room(2);
        // Peer 0 is actor 1 and master: it may create room objects, and ids 1001 to 1010 lie in
        // its own block.
        for (int i = 1; i <= 10; i++) Instantiate(room[0], 1000 + i, roomObjects, 1000);
        f.Pump();
        // Each object costs its 1000 data bytes plus its other fields, so an eighth would pass
        // 8000 and a fourth would pass 4000. Room objects are held to the room's bound only, hence
        // 7 and not 3.
        int kept = roomObjects ? 7 : 3;
        Assert.Equal(10 - kept, room[0].Failures(OpCode.Instantiate).Count(c => c == ErrorCode.LimitExceeded));
        Assert.Equal(10, room[1].Count(EventCode.Instantiated));   // every one is still relayed live

        var late = f.Peer();
        late.Join("ROOM");
        f.Pump();
        Assert.Equal(kept, late.Count(EventCode.Instantiated));
    }
}
