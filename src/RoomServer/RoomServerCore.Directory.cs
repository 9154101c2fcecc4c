using System.Collections.Concurrent;
using Nettlerun.Protocol;

namespace Nettlerun.RoomServer;

// A join by a name this server does not hold asks the room directory, off the core's thread, and is answered
// from the core's thread when the directory has: the other server's address, or no such room.
public sealed partial class RoomServerCore
{
    private readonly ConcurrentQueue<(ServerPeer Peer, string? Elsewhere, string? Problem)> lookedUp = new();

    private void LookUpElsewhere(ServerPeer peer, string name)
    {
        Task<string?> lookup;
        try
        {
            lookup = directory!.FindElsewhereAsync(name);
        }
        catch (Exception ex)
        {
            lookup = Task.FromException<string?>(ex);
        }
        lookup.ContinueWith(done => lookedUp.Enqueue(done.IsCompletedSuccessfully
            ? (peer, done.Result, null)
            : (peer, null, done.Exception?.InnerException?.Message ?? "cancelled")), TaskScheduler.Default);
    }

    private void AnswerLookups()
    {
        while (lookedUp.TryDequeue(out var answer))
        {
            // A directory that cannot answer leaves the code unknown here, as it was before there was one.
            if (answer.Problem is not null) Log.Warning("Room directory look-up failed: " + answer.Problem);
            if (answer.Peer.Dropped) continue;
            if (answer.Elsewhere is { } address) Fail(answer.Peer, OpCode.JoinRoom, ErrorCode.RoomOnAnotherServer, address);
            else Fail(answer.Peer, OpCode.JoinRoom, ErrorCode.RoomDoesNotExist, "Room does not exist.");
        }
    }
}
