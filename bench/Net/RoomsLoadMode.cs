/*
 * Measures message delay through a room server over real UDP sockets. Run takes the port it is
 * given or has StartServer launch a server process, then splits the rooms among LoadWorker
 * instances that share one LoadRun. It waits until the clients are ready, opens and closes the
 * measuring window on that LoadRun, then stops and joins the workers before it merges their
 * recorders. The exit code is the verdict, and the finally block ends the workers and the launched
 * server on success and failure alike.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Nettlerun.Engine;

namespace Nettlerun.Bench.Net;

/// <summary>
/// Console mode: 250 rooms of 4 UDP clients against a room server in its own process on loopback. Every member
/// streams state at 10 Hz and sends 5 calls a second to the others; the figures are the delays from send to
/// dispatch on each receiving client. Bounded: it stops itself after the measured window (and fails on a timeout).
/// </summary>
public static class RoomsLoadMode
{
    public static int Run(string[] args)
    {
        int roomCount = RoundTripMode.ArgInt(args, "--rooms", 250);
        int seconds = Math.Clamp(RoundTripMode.ArgInt(args, "--seconds", 20), 1, 120);
        // ArgInt falls back to the default when the value is missing or not a number, and the
        // clamp applies after that: 12 processors give 6 workers, and "--workers 200" gives 64.
        int workerCount = Math.Clamp(RoundTripMode.ArgInt(args, "--workers", Math.Max(2, Environment.ProcessorCount / 2)), 1, 64);
        int givenPort = RoundTripMode.ArgInt(args, "--server-port", 0);
        Log.Enabled = false;

        // With a port given, server stays null and nothing is launched; otherwise StartServer
        // overwrites givenPort with the port it picked. Later uses of server must allow for null.
        using var server = givenPort > 0 ? null : StartServer(out givenPort);
        int port = givenPort;
        Console.WriteLine($"Rooms load: {roomCount} rooms x {LoadWorker.MembersPerRoom} clients, {workerCount} pumping threads, server on UDP 127.0.0.1:{port}" + (server is null ? " (given)" : $" (process {server.Id})"));

        var run = new LoadRun();
        var workers = new LoadWorker[workerCount];
        for (int w = 0; w < workerCount; w++)
        {
            // Deals the rooms out by remainder, so each room has one worker and shares differ by
            // at most one: 250 rooms over 8 workers give 32 rooms to workers 0 and 1 and 31 to the
            // others.
            var rooms = Enumerable.Range(0, roomCount).Where(r => r % workerCount == w).ToArray();
            workers[w] = new LoadWorker(run, port, rooms);
        }
        try
        {
            foreach (var w in workers) w.Start();
            var watch = Stopwatch.StartNew();
            int total = roomCount * LoadWorker.MembersPerRoom;
            while (workers.Sum(w => w.ReadyClients) < total)
            {
                // A worker's failure is only stored as text on the worker, so it has to be polled
                // here; otherwise a failed worker would show up only as the 120 s timeout.
                if (workers.FirstOrDefault(w => w.Failure is not null) is { } failed) throw new InvalidOperationException(failed.Failure);
                if (watch.Elapsed > TimeSpan.FromSeconds(120))
                    throw new TimeoutException($"Only {workers.Sum(w => w.ReadyClients)} of {total} clients seated with every agent after 120 s.");
                Thread.Sleep(100);
            }
            Console.WriteLine($"All {total} clients seated in {watch.Elapsed.TotalSeconds:F1} s; {Process.GetCurrentProcess().Threads.Count} threads in this process.");

            Thread.Sleep(3000); // warm-up
            var serverCpu = server?.TotalProcessorTime ?? TimeSpan.Zero;
            run.OpenWindow();
            Thread.Sleep(seconds * 1000);
            run.CloseWindow();
            var serverCpuUsed = (server?.TotalProcessorTime ?? TimeSpan.Zero) - serverCpu;
            // The verdict needs an exact count of delivered calls, so stopping the workers while
            // messages are still in flight would count those as lost.
            Thread.Sleep(1500); // the last messages drain
            if (workers.FirstOrDefault(w => w.Failure is not null) is { } late) throw new InvalidOperationException(late.Failure);
            run.Stop();
            // The recorders are read only after their threads have ended. On success the finally
            // block repeats Stop and Join, so both must bear a second call.
            foreach (var w in workers) w.Join();

            var calls = new LatencyRecorder();
            var streams = new LatencyRecorder();
            var all = new LatencyRecorder();
            foreach (var w in workers)
            {
                calls.Merge(w.Calls);
                streams.Merge(w.Streams);
                all.Merge(w.Calls);
                all.Merge(w.Streams);
            }
            long callsSent = workers.Sum(w => w.CallsSent), streamsSent = workers.Sum(w => w.StreamsSent);
            // A sender gets no delivery of its own message, so with 4 members each send is due 3
            // times: 100 calls make 300 deliveries.
            int others = LoadWorker.MembersPerRoom - 1;
            Console.WriteLine($"Window {seconds} s: {callsSent} calls sent ({callsSent / (double)seconds:F0}/s), {calls.Count} of {callsSent * others} deliveries; "
                + $"{streamsSent} state sends ({streamsSent / (double)seconds:F0}/s), {streams.Count} of {streamsSent * others} deliveries.");
            Report("calls", calls);
            Report("streams", streams);
            Report("all", all);
            if (server is not null) Console.WriteLine($"Server process CPU: {serverCpuUsed.TotalSeconds / seconds:F2} cores over the window.");
            // Passing takes a p99 of at most 20 ms over calls and streams together, and every call
            // delivered to every other member. Missing stream deliveries are printed but do not
            // fail the run.
            return all.Percentile(0.99) <= 20 && calls.Count == callsSent * others ? 0 : 1;
        }
        finally
        {
            run.Stop();
            foreach (var w in workers) w.Join();
            // The pattern is false for null too, so a server given by port is left running.
            // Disposing a Process only releases the handle, hence the explicit kill.
            if (server is { HasExited: false })
            {
                server.Kill(entireProcessTree: true);
                server.WaitForExit(5000);
            }
        }
    }

    private static void Report(string what, LatencyRecorder r)
        => Console.WriteLine($"Delivery of {what}: p50 {r.Percentile(0.50):F2} ms, p99 {r.Percentile(0.99):F2} ms, p99.9 {r.Percentile(0.999):F2} ms, max {r.MaxMs:F2} ms ({r.Count} samples)");

    /// <summary>Starts the room server executable (built beside this one) on a free loopback port.</summary>
    private static Process StartServer(out int port)
    {
        // Binding to port 0 lets the system choose a free port. The probe is closed before the
        // server starts, since the server has to bind the same port.
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        string dll = Path.Combine(AppContext.BaseDirectory, "Nettlerun.RoomServer.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("The room server is not built beside the bench.", dll);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The dll must come first: dotnet would take options placed before it as its own instead
        // of passing them to the server.
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--port");
        info.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--bind");
        info.ArgumentList.Add("127.0.0.1");
        // Every client comes from the one loopback address.
        foreach (var limit in new[] { "MaxPeersPerAddress=4096", "MaxRoomsPerAddress=4096", "MaxSeatsPerAddress=4096", "JoinBurstPerAddress=4096" })
        {
            // The default 250 rooms of 4 clients come to 1000 clients on one address, well inside
            // 4096; beyond 1024 rooms the client count would pass it.
            info.ArgumentList.Add("--limit");
            info.ArgumentList.Add(limit);
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("Cannot start the room server.");
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Reads its output to the end so it never blocks on a full pipe.
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null when the output ends. The match is case-sensitive and depends on the
            // server's wording, and TrySetResult lets a second matching line pass without
            // throwing.
            if (e.Data is { } line && line.Contains("listening", StringComparison.Ordinal)) listening.TrySetResult();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(20)))
        {
            // The caller has no Process to clean up when this method throws, so the child is ended
            // here.
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("The room server did not report that it listens within 20 s.");
        }
        return process;
    }
}
