using BenchmarkDotNet.Running;
using Nettlerun.Bench.Net;

// Console modes for measurements that are not micro benchmarks; anything else goes to BenchmarkDotNet.
return args.FirstOrDefault() switch
{
    "round-trip" => RoundTripMode.Run(args[1..]),
    "rooms-load" => RoomsLoadMode.Run(args[1..]),
    "room-search" => RoomSearchMode.Run(args[1..]),
    "rooms-memory" => RoomsMemoryMode.Run(args[1..]),
    "server-store" => Nettlerun.Bench.Server.ServerStoreMode.Run(args[1..]),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return 0;
}
