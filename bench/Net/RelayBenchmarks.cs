using BenchmarkDotNet.Attributes;
using Nettlerun.Bench.Core;
using Nettlerun.Net;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;
using Nettlerun.RoomServer;

namespace Nettlerun.Bench.Net;

/// <summary>
/// The room server's relay on one core: 25 rooms of 4 members, 1,000 small messages handed to one service pass
/// (decode, check, stamp, fan out to the other 3 members). Bar: at least 200,000 messages a second, so at most
/// 5 us a message. Sockets are left out (see the UDP benchmarks for those).
/// </summary>
[Config(typeof(BenchConfig))]
public class RelayBenchmarks
{
    private const int Rooms = 25;
    private const int MembersPerRoom = 4;
    private const int MessagesPerPass = 1000;

    private FeedTransport rpcFeed = null!, streamFeed = null!;
    private RoomServerCore rpcServer = null!, streamServer = null!;
    private long now = 1_000;

    [GlobalSetup]
    public void Setup()
    {
        Nettlerun.Engine.Log.Enabled = false;
        (rpcServer, rpcFeed, var rpcMembers) = Build();
        (streamServer, streamFeed, var streamMembers) = Build();

        // Calls: every member sends "others" calls with two small arguments.
        for (int i = 0; i < MessagesPerPass; i++)
        {
            var member = rpcMembers[i % rpcMembers.Count];
            rpcFeed.Batch.Add((member, Rpc(viewId: 1, "MoveRPC", i, 0.5f * i), DeliveryMode.ReliableOrdered));
        }
        // Streams: each room's master streams its view's state (position and a counter).
        var masters = new List<FeedTransport.FeedConnection>();
        for (int i = 0; i < streamMembers.Count; i += MembersPerRoom) masters.Add(streamMembers[i]);
        for (int i = 0; i < MessagesPerPass; i++)
            streamFeed.Batch.Add((masters[i % masters.Count], Stream(viewId: 1, i), DeliveryMode.UnreliableSequenced));

        // Every message must be relayed to its three room mates, none refused or rate-limited.
        long before = rpcFeed.MessagesSent;
        RpcPass();
        Require(rpcFeed.MessagesSent - before, "calls");
        before = streamFeed.MessagesSent;
        StreamPass();
        Require(streamFeed.MessagesSent - before, "streams");
    }

    private static void Require(long sent, string what)
    {
        long expected = (long)MessagesPerPass * (MembersPerRoom - 1);
        if (sent != expected) throw new InvalidOperationException($"A pass of {what} sent {sent} messages, not {expected}.");
    }

    private (RoomServerCore, FeedTransport, List<FeedTransport.FeedConnection>) Build()
    {
        var feed = new FeedTransport();
        var server = new RoomServerCore(new RoomServerOptions(), () => now);
        server.AddTransport(feed);
        var members = new List<FeedTransport.FeedConnection>();
        for (int room = 0; room < Rooms; room++)
        {
            for (int m = 0; m < MembersPerRoom; m++)
            {
                var c = feed.Connect($"bench {room}.{m}");
                feed.Queue(c, Message(new HelloOp(WireProtocol.Version, "Nettlerun", "1")));
                string name = "ROOM" + room;
                feed.Queue(c, m == 0 ? Create(name) : Join(name));
                members.Add(c);
            }
        }
        now += 1000;
        server.Service();
        if (server.RoomCount != Rooms || server.PeerCount != Rooms * MembersPerRoom)
            throw new InvalidOperationException($"Set-up made {server.RoomCount} rooms and {server.PeerCount} peers.");
        return (server, feed, members);
    }

    private static byte[] Message<T>(T message) where T : IWireMessage<T>
    {
        var w = new WireWriter();
        message.Write(w);
        return w.ToArray();
    }

    private static byte[] Create(string room) => Message(new CreateRoomOp(room, new RoomOptions { MaxPlayers = MembersPerRoom }, new JoinProfile("bench", null)));

    private static byte[] Join(string room) => Message(new JoinRoomOp(room, 0, "", new JoinProfile("bench", null)));

    private static byte[] Rpc(int viewId, string method, int a, float b) => Message(new RpcOp(RpcTarget.Others, viewId, method, new object?[] { a, b }));

    private static byte[] Stream(int viewId, int counter)
    {
        var payload = new WireWriter();
        payload.WriteValues(new object?[] { new System.Numerics.Vector3(counter, 2, 0), counter });
        var w = new WireWriter();
        ViewStatesOp.Begin(w);
        ViewStatesOp.WriteEntry(w, viewId, payload.Written);
        ViewStatesOp.Finish(w, 1);
        return w.ToArray();
    }

    /// <summary>One service pass over 1,000 calls; the clock moves on enough to refill each member's rate.</summary>
    [Benchmark(Description = "Relay, calls to others (per message)", OperationsPerInvoke = MessagesPerPass)]
    public void RpcPass()
    {
        now += 100;
        rpcServer.Service();
    }

    [Benchmark(Description = "Relay, streamed state (per message)", OperationsPerInvoke = MessagesPerPass)]
    public void StreamPass()
    {
        now += 200;
        streamServer.Service();
    }
}
