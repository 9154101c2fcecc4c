/*
 * Fills a member's row and lets the local player toggle ready. Initialize stores the owner id,
 * which Start compares with the local actor number: a match publishes the first properties and
 * hooks up the button, otherwise the button is hidden. Each click inside a room flips
 * isPlayerReady, updates the row and sends the new value to the room.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

/// <summary>One member's row in the room-list lobby: name, colour by player number, and the ready button of the local player.</summary>
public sealed class PlayerEntry : Behaviour
{
    public UIText? PlayerNameText;
    public UIImage? PlayerColorImage;
    public Button? PlayerReadyButton;
    public GameObject? PlayerReadyImage;

    public int ownerId;
    public bool isPlayerReady;

    public bool IsReadyShown => PlayerReadyImage is { ActiveSelf: true };

    private NetworkClient? Client => NetworkClient.Of(Runtime);

    public void Initialize(int playerId, string playerName)
    {
        ownerId = playerId;
        if (PlayerNameText is not null) PlayerNameText.Text = playerName;
    }

    /// <summary>
    /// ownerId must be set by now, because it decides whether this row belongs to the local player.
    /// </summary>
    protected override void Start()
    {
        var client = Client;
        if (client is null || client.LocalActorNumber != ownerId)
        {
            PlayerReadyButton?.GameObject.SetActive(false);
            return;
        }
        client.LocalPlayer.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_READY] = isPlayerReady, ["Score"] = 0 });
        PlayerReadyButton?.OnClick.AddListener(OnReadyClicked);
    }

    private void OnReadyClicked()
    {
        // Checked before the flip, so a click outside a room leaves the flag and label unchanged.
        if (Client is not { InRoom: true } client) return;
        isPlayerReady = !isPlayerReady;
        SetPlayerReady(isPlayerReady);
        client.LocalPlayer.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_READY] = isPlayerReady });
        if (client.IsMasterClient) Objects.FindObjectOfType<LobbyManager>()?.LocalPlayerPropertiesUpdated();
    }

    /// <summary>
    /// Changes only the label and mark; isPlayerReady and the room property stay as they are, so
    /// showing a state sends nothing.
    /// </summary>
    public void SetPlayerReady(bool playerReady)
    {
        if (PlayerReadyButton?.GetComponentInChildren<UIText>() is { } label) label.Text = playerReady ? "Ready!" : "Ready?";
        PlayerReadyImage?.SetActive(playerReady);
    }

    /// <summary>The row takes the colour of its player's number in the room.</summary>
    public void SetPlayerNumber(int number)
    {
        if (PlayerColorImage is not null) PlayerColorImage.Color = NettlerunManager.GetColor(number);
    }
}
