/*
 * Fills an in-process RoomServerCore through a FeedTransport and checks the memory it takes. Each
 * client is a lazy script of encoded messages: Creator scripts make the rooms, Joiner scripts take
 * the other seats, and Feed queues a rate-limited slice of each script before every Service call.
 * The core reads its time from the local variable now, which Run steps by hand while filling and
 * ties to a stopwatch under pressure. The heap is measured before the fill, after it and after the
 * pressure, but the exit code rests on the process's peak working set.
 */
using System.Diagnostics;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Protocol;
using Nettlerun.RoomServer;

namespace Nettlerun.Bench.Net;

/// <summary>
/// Console mode: one room server core at its default options driven to every bound at once (connections, rooms,
/// seats, property bytes, views, buffered bytes) by clients from thousands of addresses, with the property tables
/// in their costliest decoded shape; then those clients keep pressing every limit for a minute of real time.
/// Reports the managed heap and the process's working set. Sockets are left out (a socket-free endpoint).
/// </summary>
public static class RoomsMemoryMode
{
    /// <summary>
    /// Goes together with MessagesPerStep: 40 messages per 100 ms of server time make 400 a second,
    /// so changing one alone changes the rate each client sends at.
    /// </summary>
    private const int StepMs = 100;
    private const int MessagesPerStep = 40;   // 400 a second, each client's default rate

    public static int Run(string[] args)
    {
        int seconds = Math.Clamp(RoundTripMode.ArgInt(args, "--seconds", 60), 1, 600);
        // The long factor keeps the product from overflowing: 2048 MB is 2,147,483,648 bytes, one
        // more than an int can hold.
        long budget = RoundTripMode.ArgInt(args, "--budget-mb", 1024) * 1024L * 1024;
        Log.Enabled = false;
        var options = new RoomServerOptions();
        long now = 0;
        // The lambda captures the variable, not its value, so each later change of now moves the
        // server's clock.
        var core = new RoomServerCore(options, () => now);
        var feed = new FeedTransport();
        core.AddTransport(feed);
        // Taken after the core and transport exist, so the figures reported over the start leave
        // out their empty size. Passing true collects garbage first, which makes the readings
        // comparable.
        long baseline = GC.GetTotalMemory(true);

        int peerCount = options.MaxPeers;
        var peers = new FeedTransport.FeedConnection[peerCount];
        var scripts = new IEnumerator<byte[]>[peerCount];
        // The server-wide value bound shared out so that every room and seat gets its part, each filled to its byte bound.
        int values = (int)Math.Min(254, options.MaxPropertyValues / (options.MaxRooms + options.MaxSeats + 1000L) - 1);
        // The 1 taken off values leaves a place for the text entry CostliestTable adds, so a table
        // holds at most 255 entries. For example, 1,000,000 values over 1000 rooms, 4000 seats and
        // the extra 1000 give 166 each: 165 flags and one text.
        var roomProps = CostliestTable(options.MaxRoomPropertyBytes, values);
        var playerProps = CostliestTable(options.MaxPlayerPropertyBytes - 8, values);
        var names = Enumerable.Range(0, options.MaxRooms).Select(r => $"{r:D6}".PadRight(options.MaxNameLength, 'r')).ToArray();
        var seated = new int[names.Length];
        // Rounds up, so a last partial quota still gets its creator: 95 rooms at 10 per address
        // need 10 creators.
        int creators = (options.MaxRooms + options.MaxRoomsPerAddress - 1) / options.MaxRoomsPerAddress;
        // The creators' kept seats already account for MaxRooms seats, so joiners share the rest
        // plus 1000, rounded up to press past the bound. With 5000 seats, 1000 rooms, 600 peers
        // and 100 creators, each of the 500 joiners makes 10 joins. MaxPeers must exceed the
        // creator count, or the divisor is not positive.
        int joinsEach = (options.MaxSeats + 1000 - options.MaxRooms + peerCount - creators - 1) / (peerCount - creators);
        for (int i = 0; i < peerCount; i++)
        {
            // Spreads the index over three address bytes, so each client has its own address and
            // its own per-address quotas: client 258 becomes 10.0.1.2.
            peers[i] = feed.Connect($"10.{(i >> 16) & 255}.{(i >> 8) & 255}.{i & 255}:50000");
            // Creators hold the lowest indexes, so Feed queues their messages ahead of the
            // joiners' in each pass. Nothing in a script runs until Feed first advances it.
            scripts[i] = i < creators
                ? Creator(options, names, i * options.MaxRoomsPerAddress, roomProps, playerProps).GetEnumerator()
                : Joiner(options, names, seated, i, joinsEach, playerProps).GetEnumerator();
        }

        var setup = Stopwatch.StartNew();
        while (Feed(feed, peers, scripts))
        {
            core.Service();
            // Moves only after Service, so the messages just queued are handled within the step
            // they were counted for.
            now += StepMs;
        }
        core.Service();
        long filled = GC.GetTotalMemory(true);
        Console.WriteLine($"Filled in {setup.Elapsed.TotalSeconds:F1} s: {Counts(core)}");
        Console.WriteLine($"  managed heap {Mb(filled - baseline)} over a {Mb(baseline)} start");

        // A minute of every client pressing every limit at its own rate: buffered calls, property rewrites,
        // objects made and destroyed, joins, searches and leaves.
        string nick = new('n', options.MaxNameLength);
        var churnProps = Message(OpCode.SetPlayerProperties, w => { w.WriteInt(0); w.WriteTable(playerProps); w.WriteTable(null); });
        // An equal part of the member's byte bound, less 40: a bound of 65,536 bytes over 64
        // events gives bodies of 984 bytes.
        var bufferedBody = new byte[options.MaxCachedBytesPerMember / options.MaxCachedEventsPerMember - 40];
        var call = Message(OpCode.Rpc, w => { w.WriteByte((byte)RpcTarget.AllBufferedViaServer); w.WriteInt(1); w.WriteString("BenchRPC"); w.WriteValues(new object?[] { bufferedBody }); });
        var search = Message(OpCode.JoinRandomRoom, w => { w.WriteTable(new PropertyTable { ["mode"] = "any" }); w.WriteInt(0); w.WriteByte(0); w.WriteString(nick); w.WriteTable(playerProps); });
        var watch = Stopwatch.StartNew();
        long start = now;
        long peak = filled;
        long lastSample = 0;
        long passes = 0;
        // The fixed seed repeats the same sequence of choices in each run, though how far a run
        // gets through it depends on the machine's speed.
        var random = new Random(7);
        while (watch.ElapsedMilliseconds < seconds * 1000L)
        {
            // Continues from the time the fill reached, so the server's clock does not jump back,
            // and then follows real time.
            now = start + watch.ElapsedMilliseconds;
            for (int n = 0; n < 512; n++)
            {
                int p = random.Next(peerCount);
                switch (random.Next(6))
                {
                    case 0: feed.Queue(peers[p], call); break;
                    case 1: feed.Queue(peers[p], churnProps); break;
                    case 2:
                        // The actor part, 2 to 21, is drawn at random and need not be the sender's
                        // own. Offsets 900 to 989 keep clear of the 1 to 64 that Joiner uses.
                        int id = (2 + random.Next(20)) * WireProtocol.ViewIdsPerActor + 900 + random.Next(90);
                        feed.Queue(peers[p], Message(OpCode.Instantiate, w => { w.WriteValue(new[] { id }); w.WriteString("P"); w.WriteVector3(Vector3.Zero); w.WriteFloat(0); w.WriteBool(false); w.WriteValues(null); }));
                        // Queued straight after its Instantiate, so an object made here does not
                        // stay and add to the view count.
                        feed.Queue(peers[p], Message(OpCode.Destroy, w => w.WriteInt(id)));
                        break;
                    case 3: feed.Queue(peers[p], search); break;
                    case 4:
                        string name = names[random.Next(names.Length)];
                        feed.Queue(peers[p], Message(OpCode.JoinRoom, w => { w.WriteString(name); w.WriteInt(0); w.WriteString(""); w.WriteString(nick); w.WriteTable(playerProps); }));
                        break;
                    default: feed.Queue(peers[p], Leave(inactive: random.Next(2) == 0)); break;
                }
            }
            core.Service();
            passes++;
            if (watch.ElapsedMilliseconds - lastSample >= 1000)
            {
                lastSample = watch.ElapsedMilliseconds;
                // Does not force a collection, so the sample includes garbage not yet collected.
                // Peaks between the one-second samples are missed here but still show in the peak
                // working set.
                peak = Math.Max(peak, GC.GetTotalMemory(false));
            }
        }
        long after = GC.GetTotalMemory(true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine($"After {seconds} s of pressure ({passes} passes, {core.MessagesHandled} messages handled): {Counts(core)}");
        Console.WriteLine($"  managed heap {Mb(after - baseline)} over the start; highest sampled heap {Mb(peak)}; working set {Mb(self.WorkingSet64)}, peak {Mb(self.PeakWorkingSet64)}");
        // Covers the whole process, including the simulated clients and the runtime, and its
        // highest point since the start, so memory freed later still counts.
        bool under = self.PeakWorkingSet64 <= budget;
        Console.WriteLine(under ? $"Under the {Mb(budget)} budget." : $"OVER the {Mb(budget)} budget.");
        return under ? 0 : 1;
    }

    private static string Counts(RoomServerCore core)
        => $"{core.PeerCount} connections, {core.RoomCount} rooms, {core.SeatCount} seats, {core.ViewCount} views, {Mb(core.BufferedBytes)} buffered";

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024):F0} MB";

    /// <summary>Each client's next messages at its rate; false when every script is done.</summary>
    private static bool Feed(FeedTransport feed, FeedTransport.FeedConnection[] peers, IEnumerator<byte[]>[] scripts)
    {
        bool any = false;
        // The quota is tested before MoveNext, so a client that has used up its 40 messages keeps
        // the next one for the following pass instead of losing it. A finished script goes on
        // returning false.
        for (int p = 0; p < peers.Length; p++)
            for (int m = 0; m < MessagesPerStep && scripts[p].MoveNext(); m++)
            {
                feed.Queue(peers[p], scripts[p].Current);
                any = true;
            }
        return any;
    }

    private static byte[] Hello(RoomServerOptions options)
        => Message(OpCode.Hello, w => { w.WriteInt(WireProtocol.Version); w.WriteString(options.AppId); w.WriteString("1"); });

    /// <summary>An address's quota of rooms, every one at its property bounds, each left with the creator's seat kept.</summary>
    private static IEnumerable<byte[]> Creator(RoomServerOptions options, string[] names, int first, PropertyTable roomProps, PropertyTable playerProps)
    {
        yield return Hello(options);
        var lobbyKeys = Enumerable.Range(0, 32).Select(k => $"{k:D2}".PadRight(options.MaxNameLength, 'k')).ToArray();
        // The upper bound cuts the last quota short: with 95 rooms and 10 per address, the creator
        // starting at 90 stops after room 94.
        for (int r = first; r < Math.Min(names.Length, first + options.MaxRoomsPerAddress); r++)
        {
            string name = names[r];
            yield return Message(OpCode.CreateRoom, w =>
            {
                w.WriteString(name);
                // Both time limits are at their maximum because the creator leaves at once: its
                // kept seat and the empty room have to last while the rest is filled.
                RoomOptionsCodec.Write(w, new RoomOptions
                {
                    MaxPlayers = options.MaxPlayersPerRoom,
                    IsVisible = false,
                    PlayerTtl = options.MaxPlayerTtlMs,
                    EmptyRoomTtl = options.MaxEmptyRoomTtlMs,
                    CustomRoomProperties = roomProps,
                    CustomRoomPropertiesForLobby = lobbyKeys,
                });
                w.WriteString(new string('n', options.MaxNameLength));
                w.WriteTable(playerProps);
            });
            // Leaving as inactive keeps the seat counted while freeing the client to create its
            // next room.
            yield return Leave(inactive: true);
        }
    }

    /// <summary>Seats in several rooms, each filled with views and this address's buffer share, all but the last kept for a rejoin.</summary>
    private static IEnumerable<byte[]> Joiner(RoomServerOptions options, string[] names, int[] seated, int index, int joins, PropertyTable playerProps)
    {
        yield return Hello(options);
        var body = new byte[options.MaxCachedBytesPerMember / options.MaxCachedEventsPerMember - 40];
        var call = Message(OpCode.Rpc, w => { w.WriteByte((byte)RpcTarget.AllBufferedViaServer); w.WriteInt(1); w.WriteString("BenchRPC"); w.WriteValues(new object?[] { body }); });
        for (int j = 0; j < joins; j++)
        {
            // Successive joins move on by 131 rooms, which spreads one client's seats: with 1000
            // rooms, client 100 goes to 700, 831, 962 and then 93.
            int room = (index * 7 + j * 131) % names.Length;
            string name = names[room];
            yield return Message(OpCode.JoinRoom, w => { w.WriteString(name); w.WriteInt(0); w.WriteString(""); w.WriteString(new string('n', options.MaxNameLength)); w.WriteTable(playerProps); });
            // Actor numbers go up by one per seat taken, the creator's being 1.
            int actor = (seated[room] = Math.Max(seated[room], 1) + 1);
            // The actor number comes from the seated array shared by all joiners, not from a
            // server reply, so the first joiner of a room takes 2. The view ids below are right
            // only while the server numbers seats the same way.
            for (int g = 0; g < 4; g++)
            {
                // Four groups of 16 take offsets 1 to 64 of the actor's id range; the last group,
                // g = 3, covers 49 to 64.
                int first = actor * WireProtocol.ViewIdsPerActor + 1 + g * 16;
                yield return Message(OpCode.Instantiate, w =>
                {
                    w.WriteValue(Enumerable.Range(first, 16).ToArray());
                    w.WriteString("Player Prefabs/Bench");
                    w.WriteVector3(Vector3.One);
                    w.WriteFloat(0);
                    w.WriteBool(false);
                    w.WriteValues(new object?[] { 1, 2f });
                });
            }
            // Reaches the event bound and comes close to the byte bound together: 64 bodies of 984
            // bytes are 62,976 of 65,536 bytes.
            for (int e = 0; e < options.MaxCachedEventsPerMember; e++) yield return call;
            // The last seat is not left, so joiners enter the pressure phase still in a room,
            // while creators have left all of theirs.
            if (j < joins - 1) yield return Leave(inactive: true);
        }
    }

    private static byte[] Leave(bool inactive) => Message(OpCode.LeaveRoom, w => w.WriteBool(inactive));

    /// <summary>
    /// Puts the opcode first and then the fields in the order body writes them, so that order is
    /// the message layout and must match what the server reads.
    /// </summary>
    private static byte[] Message(OpCode op, Action<WireWriter> body)
    {
        var w = new WireWriter();
        w.WriteByte((byte)op);
        body(w);
        return w.ToArray();
    }

    /// <summary>The table that costs most once decoded: boxed flags under short keys, then text to the byte bound.</summary>
    private static PropertyTable CostliestTable(int maxBytes, int values)
    {
        var table = new PropertyTable();
        for (int i = 0; i < values; i++) table[$"{i:X2}"] = i % 2 == 0;
        var w = new WireWriter();
        w.WriteTable(table);
        // Sized from the encoded length of the flags, so it must be added last. With a bound of
        // 1000 bytes and 300 already used, the text gets 692 characters; when the flags alone fill
        // the bound, it is empty rather than negative in length.
        table["~"] = new string('t', Math.Max(0, maxBytes - w.Length - 8));
        return table;
    }
}
