/*
 * Runs a server core in process, with a clock that tests move by hand and peers that act only when
 * polled. Sends and clock changes take effect at the next Pump, which services the server and then
 * lets the peers read. Tests create peers through Peer or Room so that Pump polls them too.
 */
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer.Tests;

/// <summary>A room server on a fake clock with hand-driven raw peers.</summary>
public sealed class ServerFixture
{
    private readonly InProcessServerTransport endpoint = new();
    private readonly List<RawPeer> peers = new();
    private long now = 10_000;

    public ServerFixture(RoomServerOptions? options = null)
    {
        // The lambda reads the field on each call, so the server sees every later Advance.
        Server = new RoomServerCore(options ?? new RoomServerOptions(), () => now, ServerLog.Silent);
        Server.AddTransport(endpoint);
    }

    public RoomServerCore Server { get; }

    public void Advance(int ms) => now += ms;

    public void Pump(int rounds = 2)
    {
        // Servicing comes first in a round, so peers can read the answers in that same round.
        for (int i = 0; i < rounds; i++)
        {
            Server.Service();
            foreach (var p in peers) p.Poll();
        }
    }

    public RawPeer Peer(bool hello = true)
    {
        var p = new RawPeer(endpoint);
        peers.Add(p);
        if (hello) p.Hello();
        Pump();
        return p;
    }

    /// <summary>Peers seated in one room in order; the first is actor 1 and master.</summary>
    public List<RawPeer> Room(int count, string name = "ROOM")
    {
        var list = new List<RawPeer>();
        for (int i = 0; i < count; i++)
        {
            var p = Peer();
            if (i == 0) p.Create(name);
            else p.Join(name);
            // Seating one peer before the next is made fixes the actor numbers: the third to join
            // is actor 3.
            Pump();
            if (p.Count(EventCode.JoinedRoom) != 1) throw new InvalidOperationException($"raw peer {i + 1} did not join");
            list.Add(p);
        }
        Pump();
        return list;
    }
}
