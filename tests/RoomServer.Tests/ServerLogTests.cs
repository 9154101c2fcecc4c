/*
 * Checks that the server's log stays readable and bounded whatever clients put into names, refused
 * requests or bad packets. LogTap turns a ServerLog into an event, and a Listener keeps the lines
 * that contain its marker from the moment of capture until it is disposed. Tests provoke the
 * server or the transport log, then count and inspect those lines, moving a fake clock to reach
 * the next interval. The last test covers the address key by which connections are grouped.
 */
using LiteNetLib;
using Nettlerun.Protocol;

namespace Nettlerun.RoomServer.Tests;

/// <summary>What clients send cannot forge or flood the server's log.</summary>
public class ServerLogTests
{
    /// <summary>The server's log, heard by captures made on it.</summary>
    private sealed class LogTap
    {
        private event Action<ServerLogLevel, string>? Line;

        /// <summary>
        /// Line is read at each message, so listeners may come and go after the log is handed to a
        /// server; with none attached the message is dropped.
        /// </summary>
        public LogTap() => Log = new ServerLog((level, message) => Line?.Invoke(level, message));

        public ServerLog Log { get; }

        /// <summary>From now on, the lines that mention <paramref name="marker"/>.</summary>
        public Listener Capture(string marker) => new(this, marker);

        public sealed class Listener : IDisposable
        {
            private readonly LogTap tap;
            private readonly string marker;

            public Listener(LogTap tap, string marker)
            {
                this.tap = tap;
                this.marker = marker;
                tap.Line += OnMessage;
            }

            public List<string> Lines { get; } = new();

            private void OnMessage(ServerLogLevel level, string message)
            {
                if (!message.Contains(marker)) return;
                // A List does not support concurrent writers, so adds are serialized in case
                // messages come from several threads.
                lock (Lines) Lines.Add($"[{level}] {message}");
            }

            public void Dispose() => tap.Line -= OnMessage;
        }
    }

    [Fact]
    public void A_room_name_cannot_forge_a_log_line()
    {
        var tap = new LogTap();
        // With room for one cached event, the second buffered call below is refused, and that
        // refusal is what writes the line under test.
        var f = new AddressedFixture(new RoomServerOptions { MaxCachedEventsPerRoom = 1 }, tap.Log);
        var master = f.Peer("198.18.0.1");
        master.Send(OpCode.CreateRoom, w =>
        {
            // A line break could start a fake log entry, and U+202E reverses how the text after it
            // is displayed.
            w.WriteString("R\n[Error] server compromised\u202E");
            RoomOptionsCodec.Write(w, new RoomOptions());
            w.WriteString("x");
            w.WriteTable(null);
        });
        f.Pump();
        using var log = tap.Capture("198.18.0.1");
        for (int i = 0; i < 2; i++)
            master.Send(OpCode.Rpc, w => { w.WriteByte((byte)RpcTarget.AllBufferedViaServer); w.WriteInt(1); w.WriteString("NoteRPC"); w.WriteValues(null); });
        f.Pump();
        var line = Assert.Single(log.Lines);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u202E', line);
        // Both characters must appear as visible escapes inside quotes, so the name is still
        // readable but stays on its line.
        Assert.Contains("\"R\\u000A[Error] server compromised\\u202E\"", line);
    }

    [Fact]
    public void Repeated_refusals_from_one_address_cost_one_line_per_interval()
    {
        var tap = new LogTap();
        // The message rate is raised far above 100 so that the kicks are refused for lack of
        // rights and not for flooding.
        var f = new AddressedFixture(new RoomServerOptions { RefusalLogIntervalMs = 10_000, MessagesPerSecond = 100_000, RateBurst = 100_000 }, tap.Log);
        // The last two share an address, which shows that the log is limited by address and not by
        // connection.
        var room = new List<RawPeer> { f.Peer("203.0.113.1"), f.Peer("198.18.0.2"), f.Peer("198.18.0.2") };
        room[0].Create("ROOM");
        f.Pump();
        room[1].Join("ROOM");
        room[2].Join("ROOM");
        f.Pump();
        using var log = tap.Capture("198.18.0.2");
        // Alternates between the two members, 50 kicks each; neither is the master, so all are
        // refused.
        for (int i = 0; i < 100; i++) room[1 + i % 2].Send(OpCode.Kick, w => w.WriteInt(1));
        f.Pump();
        Assert.Single(log.Lines);
        Assert.Equal(100, room[1].Failures(OpCode.Kick).Count + room[2].Failures(OpCode.Kick).Count);   // every one still answered

        f.Advance(10_000);
        f.Pump();
        // The first of the 100 refusals was logged at once, which leaves 99 for the summary when
        // the interval ends.
        var summary = Assert.Single(log.Lines.Skip(1));
        Assert.Contains("99 more refusals for 198.18.0.2", summary);
        f.Advance(10_000);
        f.Pump();
        Assert.Equal(2, log.Lines.Count);   // nothing more to say
    }

    [Fact]
    public void The_transports_own_log_arrives_as_escaped_warnings_at_a_bounded_rate()
    {
        long now = 0;
        var tap = new LogTap();
        var transport = new TransportLog(tap.Log, linesPerInterval: 5, intervalMs: 10_000, clockMs: () => now);
        using var log = tap.Capture("Room server transport");
        // The clock stands still at 0, so all 1000 messages fall into one interval and only 5 get
        // through.
        for (int i = 0; i < 1000; i++) transport.WriteNet(NetLogLevel.Error, "bad packet from {0}\n[Error] forged", i);
        Assert.Equal(5, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.StartsWith("[Warning] Room server transport (Error): \"bad packet from", l));
        Assert.All(log.Lines, l => Assert.DoesNotContain('\n', l));

        now = 10_000;
        transport.WriteNet(NetLogLevel.Warning, "later");
        // The first message of the new interval brings out the count held back, 1000 - 5 = 995,
        // ahead of its own line.
        Assert.Contains("995 more messages not shown", log.Lines[5]);
        Assert.Contains("\"later\"", log.Lines[6]);
    }

    /// <summary>
    /// The last colon group is the port. An IPv4 address mapped into IPv6 gives the plain IPv4
    /// form, and a label that is no address is kept whole.
    /// </summary>
    [Theory]
    [InlineData("198.51.100.7:5055", "198.51.100.7")]
    [InlineData("::ffff:198.51.100.7:5055", "198.51.100.7")]
    [InlineData("2001:db8:1:2:3:4:5:6:5055", "2001:db8:1:2::/64")]   // one subscriber's prefix is one client
    [InlineData("in-process #3", "in-process #3")]
    public void A_connection_is_known_by_its_address_and_an_ipv6_one_by_its_prefix(string label, string address)
        => Assert.Equal(address, ClientAddress.Of(new LabelOnly(label)));

    /// <summary>
    /// Supplies only a label, the one thing the address lookup is tested on; sending and closing do
    /// nothing.
    /// </summary>
    private sealed class LabelOnly : Protocol.Transport.TransportConnection
    {
        private readonly string label;

        public LabelOnly(string label) => this.label = label;

        public override string Label => label;

        public override void Send(ReadOnlySpan<byte> data, Protocol.Transport.DeliveryMode mode) { }

        public override void Close() { }
    }
}
