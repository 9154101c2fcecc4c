using System.Diagnostics;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Bench.Net;

/// <summary>
/// A player of the rooms load: its own copy streams state (a timestamp and a position) at the client's send rate
/// and sends a call to the others every 200 ms; remote copies record how late each one arrives.
/// </summary>
public sealed class LoadAgent : Behaviour, IStreamObserver
{
    public const string Path = "Bench/LoadAgent";
    private const long CallIntervalMs = 200;

    private NetworkView view = null!;
    private long nextCall;
    private Vector3 position;

    public LoadClient Owner { get; set; } = null!;

    private LoadRun Run => Owner.Worker.Run;

    protected override void Awake() => view = GetComponent<NetworkView>()!;

    protected override void Start()
    {
        if (!view.IsMine) Owner.RemoteAgents++;
        // Spread the members' calls over the interval rather than firing together.
        nextCall = Stopwatch.GetTimestamp() + Owner.Index * 37 % CallIntervalMs * Stopwatch.Frequency / 1000;
    }

    protected override void Update()
    {
        if (!view.IsMine || !Run.Sending) return;
        long now = Stopwatch.GetTimestamp();
        position = new Vector3(MathF.Sin(now * 1e-9f), 1f, 0f);
        if (now < nextCall) return;
        nextCall += CallIntervalMs * Stopwatch.Frequency / 1000;
        if (nextCall < now) nextCall = now;
        view.RPC("LoadCallRPC", RpcTarget.Others, Stopwatch.GetTimestamp());
        if (Run.InWindow(now)) Owner.Worker.CallsSent++;
    }

    public void OnSerializeView(ViewStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            if (!Run.Sending) return;
            long now = Stopwatch.GetTimestamp();
            stream.SendNext(now);
            stream.SendNext(position);
            if (Run.InWindow(now)) Owner.Worker.StreamsSent++;
            return;
        }
        long sent = stream.ReceiveNext(0L);
        position = stream.ReceiveNext(Vector3.Zero);
        if (Run.InWindow(sent)) Owner.Worker.Streams.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
    }

    [NetworkRpc(RpcSender.AnyMember)]
    private void LoadCallRPC(long sent)
    {
        if (Run.InWindow(sent)) Owner.Worker.Calls.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
    }
}
