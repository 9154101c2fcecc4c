using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Net.Transport;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.Net;

// A join by code that the server answers with "the room is on another server" moves this client there and joins
// the room, as one join: the game sees no disconnect, only the join's own outcome. One move per join.
public sealed partial class NetworkClient
{
    // The room server this client is on when a move took it away from the configured one.
    private (string Host, int Port)? movedTo;
    private string? joiningByName;
    private string? movingToRoom;
    private bool closingToMove;
    private bool movedForThisJoin;

    private IClientTransport CreateTransport() =>
        movedTo is { } server ? new UdpClientTransport(server.Host, server.Port, Settings.DisconnectTimeoutMs) : Settings.CreateTransport();

    /// <summary>True when the failure sent this client to the room's server, so no failure is reported yet.</summary>
    private bool TryMoveForJoin(OpCode op, short code, string message)
    {
        if (op != OpCode.JoinRoom || code != ErrorCode.RoomOnAnotherServer || joiningByName is null || movedForThisJoin) return false;
        if (!TryParseServer(message, out var host, out var port))
        {
            Log.Warning("The room server named another server for the room in a form this client does not read.");
            return false;
        }
        Log.Info($"The room is on {host}:{port}; moving there.");
        movedTo = (host, port);
        movingToRoom = joiningByName;
        movedForThisJoin = true;
        closingToMove = true;
        transport?.Close();
        return true;
    }

    /// <summary>The old link closed for a move: open the new one, keeping the join going.</summary>
    private bool ContinueMove()
    {
        if (!closingToMove) return false;
        closingToMove = false;
        transport?.Dispose();
        heldMessages.Clear();
        roomListNext = 0;
        wasInLobby = false;
        try
        {
            transport = CreateTransport();
        }
        catch (Exception ex) when (ex is ArgumentException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            Log.Error($"Cannot reach the room's server: {ex.Message}");
            transport = null;
            movingToRoom = null;
            return false;
        }
        joinStartedAt = clock();
        transport.Connect();
        return true;
    }

    /// <summary>Welcomed by the room's server after a move: the join goes on there.</summary>
    private bool JoinAfterMove()
    {
        if (movingToRoom is not { } room) return false;
        movingToRoom = null;
        SendJoinRoom(room, 0, string.Empty);
        return true;
    }

    private static bool TryParseServer(string text, out string host, out int port)
    {
        host = string.Empty;
        port = 0;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535) return false;
        host = text[..colon];
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        return host.Length is > 0 and <= 253 && Uri.CheckHostName(host) != UriHostNameType.Unknown;
    }
}
