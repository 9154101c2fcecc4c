/*
 * Tests the two countdowns that clients run from a start time stored in the room: one for the
 * lobby and one for loading the arena. Each client works out the remaining time from that shared
 * start and the server's clock, so late joiners agree with the rest. Expiry is announced through
 * one static event, and these tests count its calls across all the clients in the process. The
 * constructor and Dispose clear that event and the static player data, so no test hears another's
 * handlers.
 */
using Nettlerun.Game.Core;
using Nettlerun.Game.Online;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Online;

public sealed class CountdownTests : IDisposable
{
    private int expired;

    public CountdownTests()
    {
        QXCountdownTimer.ClearSubscribers();
        QXCountdownTimer.OnCountdownTimerHasExpired += () => expired++;
        // With the tutorial not done, the lobby countdown expires on its first frame, which would
        // spoil the timing in the other tests.
        DataManager.SetPlayerData(new PlayerData { IsDoneTutorial = true });
    }

    public void Dispose()
    {
        QXCountdownTimer.ClearSubscribers();
        DataManager.SetPlayerData(null);
    }

    /// <summary>
    /// Times are in milliseconds and the difference may wrap. From int.MaxValue - 999 to
    /// int.MinValue + 1,000 is 2,000 ms, so 5 s becomes 3 s. With the two swapped the difference is
    /// -2,000 ms, a start still ahead, and the result is 7 s.
    /// </summary>
    [Theory]
    [InlineData(1_000, 1_000, 5f)]
    [InlineData(1_000, 3_500, 2.5f)]
    [InlineData(int.MaxValue - 999, int.MinValue + 1_000, 3f)]
    [InlineData(int.MinValue + 1_000, int.MaxValue - 999, 7f)]
    public void RemainingTimeWrapsWithTheServerClock(int start, int now, float remaining)
        => Assert.Equal(remaining, QXCountdownTimer.Remaining(5f, start, now), 3);

    private static (OnlineFixture.Peer Peer, AIEnterRoomCountdown Countdown) Join(OnlineFixture net, string name, bool create)
    {
        var peer = net.Connect(name);
        if (create)
        {
            peer.Client.CreateRoom("ROOMAA", new RoomOptions
            {
                MaxPlayers = 4,
                CustomRoomProperties = new PropertyTable
                {
                    [NettlerunManager.ROOM_TYPE] = NettlerunManager.QUICKMATCH_ROOM,
                    [NettlerunManager.ROOM_VISIBILITY] = NettlerunManager.PUBLIC_ROOM,
                },
            });
        }
        else peer.Client.JoinRoom("ROOMAA");
        net.Require(() => peer.Client.InRoom, name + " joins");
        // The component is added only once the client is in the room, so a late joiner finds the
        // stored start time already there.
        var countdown = peer.Make("Countdown").AddComponent<AIEnterRoomCountdown>();
        return (peer, countdown);
    }

    /// <summary>
    /// The second offset leaves 2,500 ms before int.MaxValue, less than the time pumped below, so
    /// the countdown is also tried across the wrap of the clock.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(int.MaxValue - 2_500)]
    public void ALateClientCountsFromTheStoredStartAndEveryClientExpiresOnceTogether(int serverClockOffset)
    {
        var net = new OnlineFixture(serverClockOffset);
        var (_, masterCountdown) = Join(net, "Master", create: true);
        masterCountdown.ConfigureRoom(NettlerunManager.PUBLIC_ROOM);
        net.PumpSeconds(3f);
        var (_, lateCountdown) = Join(net, "Late", create: false);
        net.Pump();

        Assert.True(lateCountdown.isTimerRunning);
        // Three of the five seconds are gone when the late client joins, and joining takes some
        // frames more, hence a little under 2 s. A count of its own would show about 5.
        Assert.InRange(lateCountdown.TimeRemaining(), 1.7f, 2.1f);
        Assert.InRange(masterCountdown.TimeRemaining() - lateCountdown.TimeRemaining(), -0.1f, 0.1f);

        net.PumpSeconds(1.5f);
        Assert.Equal(0, expired);
        net.PumpSeconds(1f);
        // One call for each of the two clients.
        Assert.Equal(2, expired);
        Assert.False(masterCountdown.Enabled || lateCountdown.Enabled);

        // Later room changes no longer reach a countdown that ended.
        masterCountdown.Client!.CurrentRoom!.SetCustomProperties(new PropertyTable { ["Other"] = 1 });
        // Six seconds is longer than a whole countdown, so one restarted by the room change would
        // have raised the event again.
        net.PumpSeconds(6f);
        Assert.Equal(2, expired);
    }

    [Fact]
    public void AClientThatLearnsAStartOlderThanTheCountdownDoesNotExpire()
    {
        var net = new OnlineFixture();
        var (_, master) = Join(net, "Master", create: true);
        master.ConfigureRoom(NettlerunManager.PUBLIC_ROOM);
        net.PumpSeconds(6f);
        Assert.Equal(1, expired);

        var (_, late) = Join(net, "Late", create: false);
        net.PumpSeconds(1f);
        // The stored start is over five seconds old, so the late client neither runs nor expires,
        // and the count stays at the master's one.
        Assert.False(late.isTimerRunning);
        Assert.Equal(1, expired);
    }

    [Fact]
    public void BeforeTheTutorialTheCountdownExpiresOnItsFirstFrameInAPrivateRoomToo()
    {
        DataManager.SetIsDoneTutorial(false);
        var net = new OnlineFixture();
        var (_, master) = Join(net, "Master", create: true);
        master.ConfigureRoom(NettlerunManager.PRIVATE_ROOM);
        net.Pump(2);
        Assert.Equal(1, expired);
    }

    [Fact]
    public void OfflineNeitherCountdownRuns()
    {
        var host = new Nettlerun.Engine.HeadlessHost();
        host.Runtime.MakeCurrent();
        var obj = new Nettlerun.Engine.GameObject("Countdowns");
        var lobby = obj.AddComponent<AIEnterRoomCountdown>();
        var arena = obj.AddComponent<GameplayLoadingCountdown>();
        // With no time left, a countdown that ran offline would expire at once and be counted.
        lobby.Countdown = 0f;
        host.Step(10);
        Assert.False(lobby.isTimerRunning || arena.isTimerRunning);
        Assert.Equal(0, expired);
    }

    [Fact]
    public void TheArenaCountdownKeepsItsStartOnOtherRoomChangesAndRaisesAtOnceForAStaleStart()
    {
        var net = new OnlineFixture();
        // Join also adds a lobby countdown, but ConfigureRoom is not called for it, and the single
        // expiry below belongs to the arena countdown.
        var (master, _) = Join(net, "Master", create: true);
        GameplayLoadingCountdown.SetStartTime(master.Client);
        net.Pump(2);
        var arena = master.Make("Arena").AddComponent<GameplayLoadingCountdown>();
        int start = arena.startTime;
        Assert.True(arena.isTimerRunning);

        net.PumpSeconds(2f);
        master.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { [NettlerunManager.BOMB_ACTIVATE] = true });
        net.Pump(3);
        Assert.Equal(start, arena.startTime);
        // About 3 s are left of five after two seconds and a few frames; a restart on the bomb
        // property would show nearly 5.
        Assert.InRange(arena.TimeRemaining(), 2.7f, 3.1f);
        net.PumpSeconds(3.5f);
        Assert.Equal(1, expired);

        master.Make("Arena Again").AddComponent<GameplayLoadingCountdown>();
        // No frame is pumped in between, so the event is raised while the component is being
        // added. The lobby countdown, by contrast, stays silent on a stale start.
        Assert.Equal(2, expired);
    }
}
