/*
 * Shows one room's name and player count, for example "3 / 8", and joins that room, by the name
 * Initialize stored, when the button is pressed.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Net;

namespace Nettlerun.Game.Online;

/// <summary>One room of the room-list lobby's list: name, players and a join button.</summary>
public sealed class RoomListEntry : Behaviour
{
    public UIText? RoomNameText;
    public UIText? RoomPlayersText;
    public Button? JoinRoomButton;

    public string RoomName { get; private set; } = string.Empty;

    protected override void Start() => JoinRoomButton?.OnClick.AddListener(Join);

    public void Initialize(string name, int currentPlayers, int maxPlayers)
    {
        RoomName = name;
        if (RoomNameText is not null) RoomNameText.Text = name;
        if (RoomPlayersText is not null)
            RoomPlayersText.Text = currentPlayers.ToString(CultureInfo.InvariantCulture) + " / " + maxPlayers.ToString(CultureInfo.InvariantCulture);
    }

    public void Join()
    {
        if (NetworkClient.Of(Runtime) is not { } client) return;
        // A client in the lobby leaves it before joining; otherwise the join request goes out
        // directly. RoomName is empty until Initialize has run.
        if (client.InLobby) client.LeaveLobby();
        client.JoinRoom(RoomName);
    }
}
