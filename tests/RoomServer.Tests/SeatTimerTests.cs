/*
 * Checks that leaving again restarts a countdown, for a seat held inactive and for a room left
 * empty. Each test leaves, returns and leaves once more on the fixture's fake clock, then probes
 * between the first deadline and the second. Time passes only through Advance, and the server acts
 * on it only in the Pump that follows.
 */
using Nettlerun.Protocol;

namespace Nettlerun.RoomServer.Tests;

/// <summary>Seats and empty rooms end at their own times, however often their members came and went before.</summary>
public class SeatTimerTests
{
    /// <summary>
    /// IsInactive: false is the final departure, so a notice that the seat merely went inactive
    /// does not match.
    /// </summary>
    private static bool SeatFreed(RawPeer master, int actor)
        => master.Decoded<PlayerLeftEvent>(EventCode.PlayerLeft).Contains(new PlayerLeftEvent(actor, IsInactive: false));

    [Fact]
    public void A_seat_left_inactive_twice_is_freed_at_its_second_time_to_live_not_its_first()
    {
        var f = new ServerFixture();
        var master = f.Peer();
        master.Create("R", new RoomOptions { MaxPlayers = 4, PlayerTtl = 10_000 });
        var member = f.Peer();
        member.Join("R");
        f.Pump();
        var seat = member.Decoded<JoinedRoomEvent>(EventCode.JoinedRoom).Single();

        member.Send(new LeaveRoomOp(true));
        f.Pump();
        f.Advance(5_000);
        member.Send(new JoinRoomOp("R", seat.Actor, seat.RejoinToken, new JoinProfile("raw", null)));
        f.Pump();
        Assert.Equal(2, member.Count(EventCode.JoinedRoom));
        member.Send(new LeaveRoomOp(true));
        f.Pump();

        // The first leave at 0 s would end at 10 s, which is now; the second, at 5 s, ends at 15
        // s.
        f.Advance(5_000);
        f.Pump();
        Assert.False(SeatFreed(master, seat.Actor), "freed at the first leave's time");
        f.Advance(5_000);
        f.Pump();
        Assert.True(SeatFreed(master, seat.Actor));
    }

    [Fact]
    public void An_empty_room_outlives_its_first_emptying_when_someone_came_back_in_between()
    {
        var f = new ServerFixture();
        var first = f.Peer();
        first.Create("R", new RoomOptions { MaxPlayers = 4, EmptyRoomTtl = 10_000 });
        f.Pump();
        first.Send(new LeaveRoomOp(false));
        f.Pump();
        f.Advance(6_000);
        var second = f.Peer();
        second.Join("R");
        f.Pump();
        second.Send(new LeaveRoomOp(false));
        f.Pump();

        // Now at 12 s: the first emptying would have ended the room at 10 s, the second, at 6 s,
        // ends it at 16 s.
        f.Advance(6_000);
        f.Pump();
        Assert.Equal(1, f.Server.RoomCount);
        f.Advance(4_000);
        f.Pump();
        Assert.Equal(0, f.Server.RoomCount);
    }
}
