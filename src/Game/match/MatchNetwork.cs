using Nettlerun.Game.Core;
using Nettlerun.Net;

namespace Nettlerun.Game.Match;

/// <summary>The match's two questions about the connection: is this an online match, and does this client own that view.</summary>
public static class MatchNetwork
{
    public static bool IsOnline => GameManagerRemake.SelectedConnection == GameMode.Connection.Online;

    /// <summary>True offline, and online where this client controls the view; a missing view online is nobody's.</summary>
    public static bool IsOwner(NetworkView? view) => !IsOnline || (view is not null && view.IsMine);

    /// <summary>The view's client is the room master (always true offline).</summary>
    public static bool IsMasterClient(NetworkView? view)
    {
        if (!IsOnline) return true;
        var client = view is null ? null : NetworkClient.Of(view.Runtime);
        return client is not null && client.IsMasterClient;
    }
}
