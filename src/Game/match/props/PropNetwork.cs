using Nettlerun.Engine;
using Nettlerun.Net;

namespace Nettlerun.Game.Match.Props;

/// <summary>
/// The props' view of the room: online or not, room master or not, and whose character a contact is. One
/// client decides each contact (the character's owner) and announces it; offline that client is the only one.
/// </summary>
public static class PropNetwork
{
    public static NetworkClient? ClientOf(EngineRuntime runtime) => runtime.GetSystem<NetworkSystem>()?.Client;

    public static bool IsOnline(EngineRuntime runtime) => ClientOf(runtime) is { InRoom: true };

    /// <summary>Offline play counts as master: the one client decides everything.</summary>
    public static bool IsMaster(EngineRuntime runtime) => ClientOf(runtime) is not { InRoom: true } client || client.IsMasterClient;

    /// <summary>True when this client decides the contacts of <paramref name="character"/>: offline, or it controls the character's view.</summary>
    public static bool DecidesFor(GameObject character)
    {
        var view = character.GetComponentInParent<NetworkView>(includeInactive: true);
        return view is null || view.IsMine;
    }

    public static int ViewIdOf(GameObject character) => character.GetComponentInParent<NetworkView>(includeInactive: true)?.ViewId ?? 0;

    /// <summary>The object of the view with that id on this client, or null.</summary>
    public static GameObject? FindView(EngineRuntime runtime, int viewId) => ClientOf(runtime)?.FindView(viewId)?.GameObject;
}
