using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

/// <summary>
/// One character button of the lobby. Its network view's id is the same on every client, so a pick names it by
/// that id; pressing it makes the local member's pick and tells the room who holds the character.
/// </summary>
public sealed class SelectableCharacter : NetworkBehaviour
{
    public const string SelectCharacterRpcName = "SelectCharacterRPC";

    public GameObject? iconCharacter;
    public GameObject? pressedLayer;
    public string characterName = string.Empty;

    private CharSelectManagerUI? _charSelectManagerUI;
    private OnlineLobbyManager? _onlineLobbyManager;

    public int ViewId => NetworkView?.ViewId ?? 0;

    public bool PressedLayerShown => pressedLayer is { ActiveSelf: true };

    protected override void Awake()
    {
        _charSelectManagerUI = Objects.FindObjectOfType<CharSelectManagerUI>();
        _onlineLobbyManager = Objects.FindObjectOfType<OnlineLobbyManager>();
    }

    // A button needs no room callbacks of its own.
    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }

    /// <summary>The button's press: the local member's pick, unless it is already ready.</summary>
    public void SelectCharacter()
    {
        var lobby = _onlineLobbyManager ??= Objects.FindObjectOfType<OnlineLobbyManager>();
        if (lobby is null || lobby.IsPlayerReady) return;
        Pick(lobby);
    }

    /// <summary>The quick match's auto-select: the master's draw replaces the pick, ready or not.</summary>
    public void PickForAutoStart()
    {
        if ((_onlineLobbyManager ??= Objects.FindObjectOfType<OnlineLobbyManager>()) is { } lobby) Pick(lobby);
    }

    private void Pick(OnlineLobbyManager lobby)
    {
        if (Client is not { InRoom: true } client) return;
        string costume = DataManager.GetCharacterCostumeId(characterName) ?? string.Empty;
        lobby.HasPickCharacter = true;
        client.LocalPlayer.SetCustomProperties(new PropertyTable
        {
            [NettlerunManager.SELECTED_CHARACTER_VIEW] = ViewId,
            [NettlerunManager.SELECTED_CHARACTER_NAME] = characterName,
            [NettlerunManager.SELECTED_CHARACTER_COSTUME] = costume,
        });
        NetworkView?.RPC(SelectCharacterRpcName, RpcTarget.AllBufferedViaServer, client.LocalActorNumber);
    }

    /// <summary>Marks the character as held by its sender (replayed to later joiners); the actor number is the server's stamp, not the argument.</summary>
    [NetworkRpc(RpcSender.AnyMember)]
    public void SelectCharacterRPC(int actorNumber, NetworkMessageInfo info)
    {
        int sender = info.Sender?.ActorNumber ?? actorNumber;
        var screen = _charSelectManagerUI ??= Objects.FindObjectOfType<CharSelectManagerUI>();
        screen?.SelectCharacter(this, sender);
        if (Client?.LocalPlayer.CustomProperties.Get(NettlerunManager.PLAYER_TYPE, NettlerunManager.PLAYER) == NettlerunManager.PLAYER)
            EnablePressedLayer(true);
    }

    public void EnablePressedLayer(bool enable) => pressedLayer?.SetActive(enable);

    public void ShowIcon(bool show) => iconCharacter?.SetActive(show);
}
