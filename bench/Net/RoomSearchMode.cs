/*
 * Measures how much worst-case room searches slow down other players' calls. Run starts a server
 * in this process, FillRooms stocks it through in-process links, and then Searcher.Drive sends
 * searches from one thread while the calling thread times UdpMember round trips one after another.
 * The rooms must be in place before the searchers start, and the search thread must be joined
 * before its counters are read. The figures are printed, and the return value is 0 for a pass and
 * 1 for a failure.
 */
using System.Diagnostics;
using System.Net;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;
using Nettlerun.RoomServer;

namespace Nettlerun.Bench.Net;

/// <summary>
/// Console mode: a room server (this process, its own thread, UDP on loopback) holding 10,000 rooms; four
/// searching clients send room searches and lobby joins at the server's per-client rate, while four members,
/// each in a room of its own, time calls to all through the server. The searches are the index's worst case:
/// two listed properties that each match many rooms but never together, so each one looks at its full bound of
/// candidates and finds nothing. Returns 1 if the members' p99 is 20 ms or more, or a lobby page is over its cap.
/// </summary>
public static class RoomSearchMode
{
    private const int Creators = 25;
    /// <summary>
    /// FillRooms and Searcher.Impossible both depend on "Bomb" being one of these.
    /// </summary>
    private static readonly string[] Types = { "Bomb", "Steal", "Chest", "Survival" };

    public static int Run(string[] args)
    {
        int roomCount = RoundTripMode.ArgInt(args, "--rooms", 10_000);
        // At least one second, because without any trips the percentile is NaN, which fails the
        // check at the end.
        int seconds = Math.Clamp(RoundTripMode.ArgInt(args, "--seconds", 20), 1, 120);
        // 0 searchers gives the members' baseline on the same machine.
        int searcherCount = Math.Clamp(RoundTripMode.ArgInt(args, "--searchers", 4), 0, 64);
        Log.Enabled = false;
        var options = new RoomServerOptions
        {
            MaxRooms = roomCount + 100,
            MaxRoomsPerAddress = roomCount,
            // Every bench client comes from loopback, one address: the per-address limits would be theirs together.
            MaxPeersPerAddress = 4096,
            MaxSeatsPerAddress = 4096,
            JoinBurstPerAddress = roomCount + 100,
            SearchBurstPerAddress = 1_000_000,
            SearchesPerMinutePerAddress = 1_000_000
        };
        using var server = new RoomServerHost(options, ServerLog.Silent);
        // Port 0 lets the system choose a free port, which every UDP client below is then given.
        int port = server.ListenUdp(0, IPAddress.Loopback);
        server.Start();

        var setUp = Stopwatch.StartNew();
        FillRooms(server, roomCount);
        Console.WriteLine($"Room search: {server.Core.RoomCount} rooms made in {setUp.Elapsed.TotalSeconds:F1} s; server on UDP 127.0.0.1:{port}; "
            + $"{searcherCount} searchers at {options.MessagesPerSecond} messages a second each, 4 members timing calls.");

        // ToArray builds the clients here and only once; a lazy query would make new ones at each
        // enumeration. Each member's constructor blocks until it is in its room, so all four are
        // seated before any searcher connects.
        var members = Enumerable.Range(0, 4).Select(i => new UdpMember(port, $"MEMBER{i}")).ToArray();
        var searchers = Enumerable.Range(0, searcherCount).Select(_ => new Searcher(port)).ToArray();
        var trips = new LatencyRecorder();
        using var stop = new CancellationTokenSource();
        var searchThread = new Thread(() => Searcher.Drive(searchers, options.MessagesPerSecond, stop.Token)) { IsBackground = true, Name = "Searchers" };
        searchThread.Start();
        // With no searchers All is true at once, so the baseline run passes straight through.
        if (!SpinWait.SpinUntil(() => searchers.All(s => s.Welcomed), 10_000)) throw new TimeoutException("Searchers were never welcomed.");

        var window = Stopwatch.StartNew();
        var warmUp = TimeSpan.FromSeconds(2);
        // By default the loop lasts 22 s: 2 s of warm-up, when trips are made but not recorded,
        // then 20 s that count.
        while (window.Elapsed < warmUp + TimeSpan.FromSeconds(seconds))
        {
            foreach (var m in members)
            {
                // Trips run one at a time and each starts its own clock, so a slow member delays
                // the next one without adding to its figure.
                double ms = m.Trip();
                if (window.Elapsed > warmUp) trips.Add(ms);
            }
            Thread.Sleep(1);
        }
        // The counters are plain properties written by the search thread. Joining it first makes
        // them final and visible here.
        stop.Cancel();
        searchThread.Join();
        foreach (var m in members) m.Dispose();

        long searches = searchers.Sum(s => s.Searches), lobbyJoins = searchers.Sum(s => s.LobbyJoins);
        long noMatch = searchers.Sum(s => s.NoMatch), limited = searchers.Sum(s => s.Limited), pages = searchers.Sum(s => s.Pages);
        // DefaultIfEmpty gives 0 when there are no searchers, where Max alone would throw.
        int biggestPage = searchers.Select(s => s.BiggestPage).DefaultIfEmpty().Max(), mostRooms = searchers.Select(s => s.MostRoomsInPage).DefaultIfEmpty().Max();
        // The warm-up is included because the searchers' counters include it too.
        double total = warmUp.TotalSeconds + seconds;
        Console.WriteLine($"Sent in {total:F0} s: {searches} room searches and {lobbyJoins} lobby joins ({(searches + lobbyJoins) / total / Math.Max(1, searchers.Length):F0} a second per searcher); "
            + $"{noMatch} answered no match, {limited} refused over the rate; {pages} list pages, the largest {biggestPage} bytes / {mostRooms} rooms "
            + $"(cap {RoomListEvent.MaxBytes} bytes of rooms, {RoomListEvent.MaxRooms} rooms).");
        Console.WriteLine($"Members' call round trip over {seconds} s: p50 {trips.Percentile(0.50):F2} ms, p99 {trips.Percentile(0.99):F2} ms, "
            + $"p99.9 {trips.Percentile(0.999):F2} ms, max {trips.MaxMs:F2} ms ({trips.Count} trips).");
        // BiggestPage is the length of the whole message while the cap covers the rooms in it,
        // hence the 16 bytes of allowance.
        bool pageWithinCap = biggestPage <= RoomListEvent.MaxBytes + 16 && mostRooms <= RoomListEvent.MaxRooms;
        // At least one list page must have arrived, or a run whose lobby joins went unanswered
        // would pass the cap check with sizes of 0. Only a run without searchers is excused.
        return trips.Percentile(0.99) < 20 && pageWithinCap && (pages > 0 || searchers.Length == 0) ? 0 : 1;
    }

    /// <summary>Rooms made by in-process peers, each creating its share and leaving it empty (kept for the empty-room time).</summary>
    private static void FillRooms(RoomServerHost server, int roomCount)
    {
        var links = new List<IClientTransport>();
        // Rounded up so that the shares cover every room: 10,010 rooms give 401 each, and the last
        // creator stops at 386 when made reaches the total.
        int perCreator = (roomCount + Creators - 1) / Creators;
        var w = new WireWriter();
        // One writer serves every message, so each send has to start with Reset or it would carry
        // the previous bytes as well.
        void Send<T>(IClientTransport link, T message) where T : IWireMessage<T>
        {
            w.Reset();
            message.Write(w);
            link.Send(w.Written, DeliveryMode.ReliableOrdered);
        }
        int made = 0;
        for (int c = 0; c < Creators && made < roomCount; c++)
        {
            var link = server.CreateInProcessClient();
            link.Connect();
            links.Add(link);
            Send(link, new HelloOp(WireProtocol.Version, "Nettlerun", "1"));
            // The made counter runs on across creators, which keeps room names unique and the mix
            // of types even.
            for (int i = 0; i < perCreator && made < roomCount; i++, made++)
            {
                // The type changes with every room and the level after each full cycle of types.
                // Room 12 is Bomb with 12 / 4 % 3 = 0; room 13 is Steal with 13 / 4 % 4 = 3.
                string type = Types[made % Types.Length];
                // Bomb rooms take levels 0-2 and the others 0-3: "Bomb at level 3" matches many rooms by each key, none by both.
                int level = type == "Bomb" ? made / Types.Length % 3 : made / Types.Length % 4;
                // Both properties must be listed for the lobby for searches to use them, and the
                // empty-room time must outlast the run or the rooms would disappear during it.
                var room = new RoomOptions
                {
                    MaxPlayers = 4,
                    EmptyRoomTtl = 300_000,
                    CustomRoomProperties = new PropertyTable { ["RoomType"] = type, ["Level"] = level },
                    CustomRoomPropertiesForLobby = new[] { "RoomType", "Level" },
                };
                Send(link, new CreateRoomOp($"ROOM{made}", room, new JoinProfile("maker", null)));
                Send(link, new LeaveRoomOp(false));
            }
        }
        var drain = new Drain();
        var watch = Stopwatch.StartNew();
        // The sends above only hand over messages, and the server works through them on its own
        // thread, so wait for its count. Polling meanwhile takes the replies off the links.
        while (server.Core.RoomCount < roomCount)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"Only {server.Core.RoomCount} of {roomCount} rooms made after 60 s.");
            foreach (var link in links) link.Poll(drain);
            Thread.Sleep(5);
        }
        foreach (var link in links) link.Poll(drain);
    }

    /// <summary>
    /// Throws the creators' replies away; success is judged by the server's room count instead.
    /// </summary>
    private sealed class Drain : IClientTransportHandler
    {
        public void OnTransportConnected() { }

        public void OnTransportData(ReadOnlySpan<byte> data) { }

        public void OnTransportClosed(TransportCloseReason reason) { }
    }

    /// <summary>A client that only searches: alternately a worst-case random join and a lobby join, at a steady rate.</summary>
    private sealed class Searcher : IClientTransportHandler
    {
        /// <summary>
        /// Must stay a pair that FillRooms never makes. Among 10,000 rooms, 2,500 are Bomb and
        /// 1,875 are at level 3, with none in both groups.
        /// </summary>
        private static readonly PropertyTable Impossible = new() { ["RoomType"] = "Bomb", ["Level"] = 3 };
        private readonly ManualUdpClientTransport link;
        private readonly WireWriter writer = new();
        /// <summary>
        /// Counts both kinds of request; it is compared with the schedule and its parity picks the
        /// next kind.
        /// </summary>
        private long sent;

        /// <summary>
        /// Only begins the connection. The hello goes out when Drive's first polls report the link
        /// as connected.
        /// </summary>
        public Searcher(int port)
        {
            link = new ManualUdpClientTransport("127.0.0.1", port);
            link.Connect();
        }

        public bool Welcomed { get; private set; }

        public long Searches { get; private set; }

        public long LobbyJoins { get; private set; }

        public long NoMatch { get; private set; }

        public long Limited { get; private set; }

        public long Pages { get; private set; }

        public int BiggestPage { get; private set; }

        public int MostRoomsInPage { get; private set; }

        /// <summary>
        /// Serves all searchers from one thread, which alone polls, sends on and disposes their
        /// links. A searcher sends nothing but its hello until it is welcomed.
        /// </summary>
        public static void Drive(Searcher[] searchers, int perSecond, CancellationToken stop)
        {
            var clock = Stopwatch.StartNew();
            long startedAt = -1;
            while (!stop.IsCancellationRequested)
            {
                foreach (var s in searchers)
                {
                    s.link.Poll(s);
                    if (!s.Welcomed) continue;
                    // The clock starts at the first welcome and is shared by all. The schedule is
                    // a running total, so a late pass catches up: at 50 a second, 10 s in, due is
                    // 10,000 * 50 * 98 / 100 / 1000 = 490.
                    if (startedAt < 0) startedAt = clock.ElapsedMilliseconds;
                    // Just under the server's sustained rate, so the bucket never empties and nothing is refused.
                    long due = (clock.ElapsedMilliseconds - startedAt) * perSecond * 98 / 100 / 1000;
                    while (s.sent < due) s.SendNext();
                    s.link.Flush();
                }
                Thread.Sleep(1);
            }
            // Dispose lets go of the handler before stopping, so this planned end doesn't reach
            // OnTransportClosed, which throws.
            foreach (var s in searchers) s.link.Dispose();
        }

        private void SendNext()
        {
            writer.Reset();
            // Even counts search and odd ones join the lobby, so the two totals differ by at most
            // one for each searcher.
            if (sent++ % 2 == 0)
            {
                new JoinRandomRoomOp(Impossible, 0, MatchmakingMode.FillRoom, new JoinProfile("searcher", null)).Write(writer);
                Searches++;
            }
            else
            {
                new JoinLobbyOp().Write(writer);
                LobbyJoins++;
            }
            link.Send(writer.Written, DeliveryMode.ReliableOrdered);
        }

        public void OnTransportConnected()
        {
            // Runs inside Poll. The hello has to come first, since Drive holds back all requests
            // until its Welcome answer.
            writer.Reset();
            new HelloOp(WireProtocol.Version, "Nettlerun", "1").Write(writer);
            link.Send(writer.Written, DeliveryMode.ReliableOrdered);
        }

        public void OnTransportData(ReadOnlySpan<byte> data)
        {
            // The first byte is the event code and the rest is that event's body. The reader is
            // passed by ref so that reading the body continues after the code. Other events are
            // ignored.
            var r = new WireReader(data, WireLimits.MaxServerMessageBytes);
            switch ((EventCode)r.ReadByte())
            {
                case EventCode.Welcome:
                    Welcomed = true;
                    break;
                case EventCode.RoomList:
                    var page = RoomListEvent.Read(ref r, isUpdate: false);
                    Pages++;
                    BiggestPage = Math.Max(BiggestPage, data.Length);
                    MostRoomsInPage = Math.Max(MostRoomsInPage, page.Rooms.Count);
                    break;
                case EventCode.OperationFailed:
                    var failure = OperationFailedEvent.Read(ref r);
                    // No match is the expected answer to every search here. Limited shows whether
                    // the sending rate went over the server's limit; other failure codes aren't
                    // counted.
                    if (failure.Code == ErrorCode.NoRandomMatchFound) NoMatch++;
                    else if (failure.Code == ErrorCode.LimitExceeded) Limited++;
                    break;
            }
        }

        /// <summary>
        /// Thrown out of Poll on the search thread, where nothing catches it, so the process ends
        /// rather than reporting figures for a lighter load.
        /// </summary>
        public void OnTransportClosed(TransportCloseReason reason) => throw new InvalidOperationException($"A searcher was dropped ({reason}).");
    }

    /// <summary>A member in a room of its own: a call to all through the server comes back to it, timed.</summary>
    private sealed class UdpMember : IDisposable
    {
        private readonly HeadlessHost host = new();
        private readonly NetworkClient client;
        private readonly NetworkView view;
        private readonly EchoProbe probe;
        private int sequence;

        public UdpMember(int port, string room)
        {
            client = new NetworkClient(new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = port });
            client.Attach(host.Runtime);
            client.ConnectUsingSettings();
            // Each step needs the one before: a room can be created only once connected, and the
            // echo object is used only once the client is in its room.
            StepUntil(() => client.State == ClientState.ConnectedToMaster, "connected");
            client.CreateRoom(room, new RoomOptions { MaxPlayers = 2, IsVisible = false });
            StepUntil(() => client.InRoom, "in its room");
            // The members' hosts share this thread, so this one must be current when the object is
            // created.
            host.Runtime.MakeCurrent();
            var obj = new GameObject("Echo");
            view = obj.AddComponent<NetworkView>();
            probe = obj.AddComponent<EchoProbe>();
            host.Step();
        }

        private void StepUntil(Func<bool> condition, string what)
        {
            // Stepping the host is what moves the attached client forward, so waiting without it
            // would never end. Gives up after 10 s.
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.ElapsedMilliseconds > 10_000) throw new TimeoutException($"Member set-up: never {what}.");
                host.Step();
                Thread.Sleep(1);
            }
        }

        public double Trip()
        {
            // A new number for each trip, so the echo of an earlier call can't end this one.
            int expected = ++sequence;
            long start = Stopwatch.GetTimestamp();
            // AllViaServer makes the caller's own copy run only when the call returns from the
            // server, which is what makes this a round trip.
            view.RPC("EchoRPC", RpcTarget.AllViaServer, expected);
            // Sends at once, so the time doesn't include waiting for a frame.
            client.SendOutgoing();
            // Spins without sleeping, because a sleep's granularity would show up in the measured
            // time. Service takes in the reply, which runs EchoRPC and sets LastSequence.
            while (probe.LastSequence != expected)
            {
                client.Service();
                if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > 5000) throw new TimeoutException($"Call {expected} never came back.");
            }
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        public void Dispose() => client.Disconnect();
    }
}
