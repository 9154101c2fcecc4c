using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Startup;
using Nettlerun.Net;

namespace Nettlerun.Game.Online;

/// <summary>
/// The view half of the lobby: the room code, the player boxes, the character buttons and which member holds
/// which, the waiting sign, the private-room, spectate and play-with-bots toggles, the spectator information,
/// the ready and start buttons and the curtain.
/// </summary>
public sealed class CharSelectManagerUI : NetworkBehaviour
{
    /// <summary>Makes one player box (the lobby's entry template).</summary>
    public Func<Component, PlayerBox>? entriesTemplate;
    public RectTransform? playerListPanel;
    public UIImage? charDisplay;
    public GameObject? readyIcon;
    public GameObject? waitingPlayerIcon;
    public GameObject? readyBtn;
    public GameObject? unreadyBtn;
    public GameObject? startGameBtn;
    public GameObject? cancelBtn;
    public AnimCharSelectTransition? curtainTransition;
    public UIText? roomCode;
    public Toggle? privateRoomBtn;
    public UIText? privateRoomText;
    public GameObject? privateRoomIcon;
    public GameObject? publicRoomIcon;
    public Toggle? spectatorBtn;
    public UIText? spectatorText;
    public UIText? spectatorInfoText;
    public GameObject? spectatorInfoIcon;
    public GameObject? roomMasterSpectatorIcon;
    public Toggle? playWithAIBtn;
    public UIImage? playWithAIFace;
    public Color AiBtnOnColour = Color.FromBytes(131, 56, 236);
    public Color AiBtnOffColour = Color.FromBytes(90, 90, 110);

    /// <summary>The selection table: which character button each member holds.</summary>
    public Dictionary<int, SelectableCharacter>? _characterListDictionary;

    private OnlineLobbyManager? _onlineLobbyManager;
    private readonly List<SelectableCharacter> buttons = new();

    public IReadOnlyList<SelectableCharacter> CharacterButtons
    {
        get
        {
            if (buttons.Count == 0) buttons.AddRange(Objects.FindObjectsOfType<SelectableCharacter>(includeInactive: true));
            return buttons;
        }
    }

    protected override void Awake()
    {
        DisableCharacterDisplay();
        _onlineLobbyManager = Objects.FindObjectOfType<OnlineLobbyManager>();
    }

    // The screen is driven by the lobby manager; it needs no room callbacks of its own.
    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }

    protected override void Start()
    {
        var room = Client?.CurrentRoom;
        bool custom = room?.CustomProperties.Get(NettlerunManager.ROOM_TYPE, string.Empty) == NettlerunManager.CUSTOM_ROOM;
        spectatorBtn?.GameObject.SetActive(custom);
        SpectatorInfoSetActive(custom && spectatorInfoText is { } t && t.Text.Length > 0);
        if (roomCode is not null) roomCode.Text = room?.Name ?? string.Empty;
        _characterListDictionary ??= new Dictionary<int, SelectableCharacter>();
        PlayCurtainOpenTransition();
    }

    // Selection table ------------------------------------------------------------------

    public void SelectCharacter(SelectableCharacter button, int actorNumber)
    {
        _characterListDictionary ??= new Dictionary<int, SelectableCharacter>();
        if (_characterListDictionary.TryGetValue(actorNumber, out var held) && held != button) held.EnablePressedLayer(false);
        _characterListDictionary[actorNumber] = button;
    }

    public void UpdateSelectCharacter(SelectableCharacter button, int actorNumber)
    {
        _characterListDictionary ??= new Dictionary<int, SelectableCharacter>();
        _characterListDictionary.TryAdd(actorNumber, button);
    }

    public void UnselectCharacter(int actorNumber)
    {
        if (_characterListDictionary is null || !_characterListDictionary.Remove(actorNumber, out var held)) return;
        held.EnablePressedLayer(false);
    }

    public bool CheckPlayerCanAutoSelectCharacter(int actorNumber) => _characterListDictionary is null || !_characterListDictionary.ContainsKey(actorNumber);

    public SelectableCharacter? FindButton(int viewId)
    {
        foreach (var b in CharacterButtons)
            if (b.ViewId == viewId) return b;
        return null;
    }

    public SelectableCharacter? FindButton(string characterName)
    {
        foreach (var b in CharacterButtons)
            if (b.characterName == characterName) return b;
        return null;
    }

    // Boxes, marks and buttons ------------------------------------------------------------

    public PlayerBox? CreatePlayerEntry()
    {
        if (entriesTemplate is null || playerListPanel is null) return null;
        var box = entriesTemplate(playerListPanel);
        box.Transform.LocalScale = System.Numerics.Vector3.One;
        return box;
    }

    public void WaitingPlayer(bool show) => waitingPlayerIcon?.SetActive(show);

    public bool WaitingShown => waitingPlayerIcon is { ActiveSelf: true };

    public void PrivateRoomToggle(bool isPrivate)
    {
        privateRoomBtn?.SetIsOnWithoutNotify(isPrivate);
        if (privateRoomText is not null) privateRoomText.Text = isPrivate ? "Private" : "Public";
        privateRoomIcon?.SetActive(isPrivate);
        publicRoomIcon?.SetActive(!isPrivate);
    }

    public bool ShowsPrivate => privateRoomText?.Text == "Private";

    public void PlayWithAIToggle(bool on)
    {
        playWithAIBtn?.SetIsOnWithoutNotify(on);
        if (playWithAIFace is not null) playWithAIFace.Color = on ? AiBtnOnColour : AiBtnOffColour;
    }

    public void SpectatorInfoSetActive(bool show)
    {
        spectatorInfoText?.GameObject.SetActive(show);
        spectatorInfoIcon?.SetActive(show);
        if (!show) roomMasterSpectatorIcon?.SetActive(false);
    }

    public void EnableInteractSpectatorBtn(bool interactable)
    {
        if (spectatorBtn is not null) spectatorBtn.Interactable = interactable;
    }

    public void UpdateSpectatorInfo(int totalSpectator, bool isLocalSpectator, bool isRMSpectator)
    {
        string text = isLocalSpectator
            ? "You and " + (totalSpectator - 1) + (totalSpectator - 1 == 1 ? " other Player are spectating" : " other Players are spectating")
            : totalSpectator + " Players are spectating";
        ShowSpectatorInfo(text, isRMSpectator);
    }

    public void UpdateSpectatorInfo(string spectatorName, bool isLocalSpectator, bool isRMSpectator)
        => ShowSpectatorInfo(isLocalSpectator ? "You are spectating" : spectatorName + " is spectating", isRMSpectator);

    private void ShowSpectatorInfo(string text, bool isRMSpectator)
    {
        if (spectatorInfoText is not null) spectatorInfoText.Text = text;
        SpectatorInfoSetActive(true);
        roomMasterSpectatorIcon?.SetActive(isRMSpectator);
    }

    public string SpectatorInfo => spectatorInfoText is { } t && t.GameObject.ActiveSelf ? t.Text : string.Empty;

    /// <summary>Character icons and taken marks show only for a player; the spectate toggle follows the type.</summary>
    public void OnPlayerTypeBtnClick(bool isSpectator)
    {
        foreach (var b in CharacterButtons)
        {
            b.ShowIcon(!isSpectator);
            b.EnablePressedLayer(!isSpectator && IsHeld(b));
        }
        if (spectatorText is not null) spectatorText.Text = isSpectator ? "Join" : "Spectate";
        if (spectatorBtn is not null && spectatorBtn.IsOn != isSpectator) spectatorBtn.SetIsOnWithoutNotify(isSpectator);
    }

    private bool IsHeld(SelectableCharacter button)
    {
        if (_characterListDictionary is null) return false;
        foreach (var held in _characterListDictionary.Values)
            if (held == button) return true;
        return false;
    }

    public void DisableCharacterDisplay() => charDisplay?.GameObject.SetActive(false);

    public void ChangeReadyIcon() => readyIcon?.SetActive(!(readyIcon?.ActiveSelf ?? true));

    public void PlayReadyBtnAnim() => readyBtn?.SetActive(false);

    public void PlayReadyBtnAnimBack() => readyBtn?.SetActive(true);

    public void PlayStartBtnAnim()
    {
        startGameBtn?.SetActive(true);
        cancelBtn?.SetActive(true);
    }

    public void PlayStartBtnAnimBack()
    {
        startGameBtn?.SetActive(false);
        cancelBtn?.SetActive(false);
    }

    public void EnableCancelBtn(bool show) => cancelBtn?.SetActive(show);

    public bool StartButtonShown => startGameBtn is { ActiveSelf: true };

    // Curtain ----------------------------------------------------------------------------

    public void PlayCurtainOpenTransition() => curtainTransition?.PlayOpeningTransition();

    /// <summary>Closes towards the arena; once closed the room master loads it for the room.</summary>
    public void PlayCurtainCloseTransition(string sceneName) => curtainTransition?.PlayClosingTransition(sceneName, false);

    public void PlayCurtainCloseTransitionForMainMenu()
    {
        if (curtainTransition is null)
        {
            Match.GameManagerRemake.VTLoadSceneAsync("Main Menu", LoadingScreenManager.DestinationType.CharSelectToMainMenu);
            return;
        }
        curtainTransition.PlayClosingTransition("Main Menu", true);
    }
}
