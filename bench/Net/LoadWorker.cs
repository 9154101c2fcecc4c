/*
 * Loads the server with whole rooms of simulated players from one background thread. Start
 * launches Pump, which builds the clients, connects them a few per pass, lets Advance move each
 * one towards its seat and agent, and steps its engine host until the shared LoadRun says stop.
 * The client list belongs to the pump thread; ready and failure are the volatile fields through
 * which other threads follow progress. The recorders and sent counts have no locking, so read them
 * once the thread has ended.
 */
using System.Numerics;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Bench.Net;

/// <summary>
/// A thread that pumps whole rooms of load clients: each walks from connect to its seat and its agent, then
/// every client runs a frame per pass, with a millisecond's sleep between passes.
/// </summary>
public sealed class LoadWorker
{
    public const int MembersPerRoom = 4;
    /// <summary>
    /// Spreads the handshakes out: 40 clients take 10 passes to begin connecting.
    /// </summary>
    private const int ConnectsPerPass = 4;

    private readonly List<LoadClient> clients = new();
    private readonly int port;
    private readonly int[] rooms;
    private Thread? thread;
    private volatile int ready;
    private volatile string? failure;

    public LoadWorker(LoadRun run, int port, int[] rooms)
    {
        Run = run;
        this.port = port;
        this.rooms = rooms;
    }

    public LoadRun Run { get; }

    public LatencyRecorder Calls { get; } = new();

    public LatencyRecorder Streams { get; } = new();

    public long CallsSent { get; set; }

    public long StreamsSent { get; set; }

    public int ClientCount => rooms.Length * MembersPerRoom;

    public int ReadyClients => ready;

    public string? Failure => failure;

    public void Start()
    {
        thread = new Thread(Pump) { IsBackground = true, Name = "Load worker" };
        thread.Start();
    }

    /// <summary>
    /// Does nothing before Start, and gives up waiting after 15 s even if the thread is still
    /// running.
    /// </summary>
    public void Join() => thread?.Join(15_000);

    private void Pump()
    {
        try
        {
            // Members of a room must sit side by side with the creator first, since Advance finds
            // the creator by position. Room 7 gives indexes 28 to 31.
            foreach (int room in rooms)
                for (int m = 0; m < MembersPerRoom; m++) clients.Add(new LoadClient(this, room * MembersPerRoom + m, port));
            int next = 0;
            while (!Run.Stopping)
            {
                for (int i = 0; i < ConnectsPerPass && next < clients.Count; i++) clients[next++].Client.ConnectUsingSettings();
                int readyNow = 0;
                for (int i = 0; i < clients.Count; i++)
                {
                    var c = clients[i];
                    Advance(c, i);
                    c.Host.Step();
                    if (c.Ready) readyNow++;
                }
                // Published once per pass, so a reader never sees a half-made count.
                ready = readyNow;
                Thread.Sleep(1);
            }
            // The hosts are stepped for at least another 100 ms so the disconnects can be carried
            // through.
            foreach (var c in clients) c.Client.Disconnect();
            for (int pass = 0; pass < 50; pass++)
            {
                foreach (var c in clients) c.Host.Step();
                Thread.Sleep(2);
            }
        }
        catch (Exception ex)
        {
            failure = ex.ToString();
        }
    }

    /// <summary>The seat-taking steps: the first member creates the room, the others join once it is there.</summary>
    private void Advance(LoadClient c, int i)
    {
        var client = c.Client;
        if (client.State == ClientState.Disconnected && c.Started) throw new InvalidOperationException($"Client {c.Index} lost its connection: {client.LastDisconnectCause}.");
        if (client.State != ClientState.PeerCreated) c.Started = true;
        if (client.State == ClientState.ConnectedToMaster && !c.JoinSent)
        {
            // A joiner steps back to its room's creator: index 30 has 30 % 4 = 2, so the creator
            // is two places earlier. Until that one is seated, JoinSent stays false and the next
            // pass tries again.
            if (c.IsCreator)
            {
                client.CreateRoom(c.RoomName, new RoomOptions { MaxPlayers = MembersPerRoom });
                c.JoinSent = true;
            }
            else if (clients[i - c.Index % MembersPerRoom].Client.InRoom)
            {
                client.JoinRoom(c.RoomName);
                c.JoinSent = true;
            }
        }
        if (client.InRoom && !c.HasAgent)
        {
            // All the clients' runtimes share this thread, so this one must be current before the
            // agent's objects are made.
            c.Host.Runtime.MakeCurrent();
            c.HasAgent = client.Instantiate(LoadAgent.Path, new Vector3(c.Index % 10, 0, 0)) is not null;
        }
    }
}
