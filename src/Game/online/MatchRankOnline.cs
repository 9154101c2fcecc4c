using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

/// <summary>
/// The results scene's room glue: it reports that this client reached the results, and when the room is left
/// it resets the lobby properties and empties the match's names and results, so the next lobby starts clean.
/// The results screen itself leaves the room and loads the menu once its curtain has closed.
/// </summary>
public sealed class MatchRankOnline : NetworkBehaviour
{
    protected override void Start()
    {
        if (GameManagerRemake.SelectedConnection != Core.GameMode.Connection.Online || Client is not { InRoom: true } client) return;
        client.LocalPlayer.SetCustomProperties(new PropertyTable
        {
            [NettlerunManager.PLAYER_LOADED_RANK_LEVEL] = true,
            [NettlerunManager.PLAYER_LOADED_GAMEPLAY_LEVEL] = false,
        });
    }

    public override void OnLeftRoom()
    {
        MultiplayerOnlineManager.ResetLobbyProperties(Client);
        MultiplayerOnlineManager.ClearMatchState();
        GameManagerRemake.FromRankScene = true;
    }
}
