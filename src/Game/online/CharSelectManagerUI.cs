/*
 * Draws the online character lobby and keeps the table of which member holds which character
 * button. Awake finds the lobby manager, Start sets the first look from the room and opens the
 * curtain, and later calls move buttons, marks and panels. The start travels as a remote call, and
 * on arrival each client hands its own selection table to the lobby manager. Buttons and panels
 * are animated by named tweens, with a plain switch on or off where a missing tween would leave
 * them stuck. Scene references are nullable, and an unset one is skipped.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;
using Nettlerun.Net;
using Nettlerun.Protocol;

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
    /// <summary>
    /// Doubles as the stored state: ShowsPrivate compares this label with "Private", so the wording
    /// in PrivateRoomToggle and there has to change together.
    /// </summary>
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
    public TweenSet? selectCharWarn;
    /// <summary>
    /// Its active flag is the state of the connection warning: PlayConnectionLostLayoutAnim tests
    /// it to avoid playing again while the warning is up.
    /// </summary>
    public GameObject? connectionLostLayout;
    public TweenSet? connectionLostPanel;
    public Button? reconnectBtn;
    public GameObject? modeSelectLayout;
    public TweenSet? modeSelectPanel;
    public TweenSet? nameForOneCard;
    public TweenSet? kaboomCard;
    public Sprite? nameSpriteOn;
    public Sprite? nameSpriteOff;
    public Sprite? kaboomSpriteOn;
    public Sprite? kaboomSpriteOff;

    /// <summary>The selection table: which character button each member holds.</summary>
    public Dictionary<int, SelectableCharacter>? _characterListDictionary;

    /// <summary>
    /// Looked up in Awake and once more at the start call if it was not found then.
    /// </summary>
    private OnlineLobbyManager? _onlineLobbyManager;
    /// <summary>
    /// This flag and the next lock the mode cards after the first press; opening the mode panel
    /// clears both.
    /// </summary>
    private bool _nameBtnIsPressed;
    private bool _kaboomBtnIsPressed;
    private InternetConnection.Connection? onDisconnected;
    /// <summary>
    /// Filled on the first use of CharacterButtons, not in Awake, and kept from then on.
    /// </summary>
    private readonly List<SelectableCharacter> buttons = new();

    public IReadOnlyList<SelectableCharacter> CharacterButtons
    {
        get
        {
            // Inactive buttons are included so that a hidden one can still be found by id or name.
            // An empty result is not kept: the search runs again at the next read, until it finds
            // at least one button.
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
        // The delegate is kept in a field so that OnDisable takes off the same one that was added
        // here.
        onDisconnected ??= OnInternetDisconnected;
        InternetConnection.Disconnected += onDisconnected;
    }

    protected override void OnDisable()
    {
        if (onDisconnected is not null) InternetConnection.Disconnected -= onDisconnected;
    }

    protected override void Start()
    {
        var room = Client?.CurrentRoom;
        // Without a room the comparison is false, so the spectate toggle and the spectator
        // information stay hidden.
        bool custom = room?.CustomProperties.Get(NettlerunManager.ROOM_TYPE, string.Empty) == NettlerunManager.CUSTOM_ROOM;
        spectatorBtn?.GameObject.SetActive(custom);
        // The information shows at once only if a text is already in place; otherwise it waits for
        // UpdateSpectatorInfo.
        SpectatorInfoSetActive(custom && spectatorInfoText is { } t && t.Text.Length > 0);
        if (roomCode is not null) roomCode.Text = room?.Name ?? string.Empty;
        _characterListDictionary ??= new Dictionary<int, SelectableCharacter>();
        PlayCurtainOpenTransition();
    }

    // Selection table ------------------------------------------------------------------

    public void SelectCharacter(SelectableCharacter button, int actorNumber)
    {
        // A member holds one button at a time, so the mark on an earlier, different button is
        // taken off before the entry is replaced. Picking the same button again keeps its mark.
        // The mark on the new button is not set here.
        _characterListDictionary ??= new Dictionary<int, SelectableCharacter>();
        if (_characterListDictionary.TryGetValue(actorNumber, out var held) && held != button) held.EnablePressedLayer(false);
        _characterListDictionary[actorNumber] = button;
    }

    /// <summary>
    /// Only fills a gap: if member 2 already holds button A, a call with button B leaves A in the
    /// table. Use SelectCharacter to replace a choice.
    /// </summary>
    public void UpdateSelectCharacter(SelectableCharacter button, int actorNumber)
    {
        _characterListDictionary ??= new Dictionary<int, SelectableCharacter>();
        _characterListDictionary.TryAdd(actorNumber, button);
    }

    /// <summary>
    /// Removes the entry and clears the mark in one step, so the table and the screen agree. A
    /// member without an entry is ignored.
    /// </summary>
    public void UnselectCharacter(int actorNumber)
    {
        if (_characterListDictionary is null || !_characterListDictionary.Remove(actorNumber, out var held)) return;
        held.EnablePressedLayer(false);
    }

    /// <summary>
    /// True for a member with no entry, and for everyone while the table does not exist yet.
    /// </summary>
    public bool CheckPlayerCanAutoSelectCharacter(int actorNumber) => _characterListDictionary is null || !_characterListDictionary.ContainsKey(actorNumber);

    public SelectableCharacter? FindButton(int viewId)
    {
        // Searches the cached list, so a button created after the list was filled is not found and
        // gives null.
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
        // Without a template or a panel there is nowhere to put a box, so the caller gets null and
        // has to handle it.
        if (entriesTemplate is null || playerListPanel is null) return null;
        var box = entriesTemplate(playerListPanel);
        box.Transform.LocalScale = System.Numerics.Vector3.One;
        return box;
    }

    public void WaitingPlayer(bool show) => waitingPlayerIcon?.SetActive(show);

    public bool WaitingShown => waitingPlayerIcon is { ActiveSelf: true };

    public void PrivateRoomToggle(bool isPrivate)
    {
        // The toggle is set without notifying, so showing the room's state does not count as a
        // click by the user.
        privateRoomBtn?.SetIsOnWithoutNotify(isPrivate);
        if (privateRoomText is not null) privateRoomText.Text = isPrivate ? "Private" : "Public";
        privateRoomIcon?.SetActive(isPrivate);
        publicRoomIcon?.SetActive(!isPrivate);
    }

    public bool ShowsPrivate => privateRoomText?.Text == "Private";

    public void PlayWithAIToggle(bool on)
    {
        playWithAIBtn?.SetIsOnWithoutNotify(on);
        // The colour follows the argument and not the toggle, so the face is right even when no
        // toggle is set.
        if (playWithAIFace is not null) playWithAIFace.Color = on ? AiBtnOnColour : AiBtnOffColour;
    }

    public void SpectatorInfoSetActive(bool show)
    {
        spectatorInfoText?.GameObject.SetActive(show);
        spectatorInfoIcon?.SetActive(show);
        // Hiding takes the room master's icon along; showing leaves it alone, because
        // ShowSpectatorInfo sets it right afterwards.
        if (!show) roomMasterSpectatorIcon?.SetActive(false);
    }

    public void EnableInteractSpectatorBtn(bool interactable)
    {
        if (spectatorBtn is not null) spectatorBtn.Interactable = interactable;
    }

    public void UpdateSpectatorInfo(int totalSpectator, bool isLocalSpectator, bool isRMSpectator)
    {
        // The total includes the local spectator, who is subtracted from the others. A total of 3
        // reads "You and 2 other Players are spectating", a total of 2 reads "You and 1 other
        // Player are spectating", and for someone not spectating 3 reads "3 Players are
        // spectating". The overload with a name words the case of a single spectator.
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

    /// <summary>
    /// Returns the text only while its object is switched on, so a text left over from before
    /// hiding is not reported.
    /// </summary>
    public string SpectatorInfo => spectatorInfoText is { } t && t.GameObject.ActiveSelf ? t.Text : string.Empty;

    /// <summary>Character icons and taken marks show only for a player; the spectate toggle follows the type.</summary>
    public void OnPlayerTypeBtnClick(bool isSpectator)
    {
        // The table is not changed here. The marks are worked out from it again, so a spectator
        // who returns to playing sees the choices as they stand now.
        foreach (var b in CharacterButtons)
        {
            b.ShowIcon(!isSpectator);
            b.EnablePressedLayer(!isSpectator && IsHeld(b));
        }
        // The label names what the next press does, not the present state: a spectator reads
        // "Join".
        if (spectatorText is not null) spectatorText.Text = isSpectator ? "Join" : "Spectate";
        if (spectatorBtn is not null && spectatorBtn.IsOn != isSpectator) spectatorBtn.SetIsOnWithoutNotify(isSpectator);
    }

    /// <summary>
    /// The table is keyed by member, so finding out whether a button is taken means going through
    /// the values.
    /// </summary>
    private bool IsHeld(SelectableCharacter button)
    {
        if (_characterListDictionary is null) return false;
        foreach (var held in _characterListDictionary.Values)
            if (held == button) return true;
        return false;
    }

    public void DisableCharacterDisplay() => charDisplay?.GameObject.SetActive(false);

    /// <summary>
    /// Flips whatever is shown, so two calls cancel out; it takes no target state, and the caller
    /// must call it once per change.
    /// </summary>
    public void ChangeReadyIcon() => readyIcon?.SetActive(!(readyIcon?.ActiveSelf ?? true));

    public bool ReadyIconShown => readyIcon is { ActiveSelf: true };

    // The ready, unready, start and cancel buttons slide: "slide left" brings one in, "slide right" takes it away.

    /// <summary>The ready button slides away.</summary>
    public void PlayReadyBtnAnim() => SlideAway(readyBtn);

    /// <summary>The ready button slides back in.</summary>
    public void PlayReadyBtnAnimBack() => SlideIn(readyBtn);

    /// <summary>
    /// "Back" points the opposite way for this button: here the plain call brings the button in and
    /// the Back call takes it away, while for the ready button the plain call takes it away.
    /// </summary>
    public void PlayUnreadyBtnAnim() => SlideIn(unreadyBtn);

    public void PlayUnreadyBtnAnimBack() => SlideAway(unreadyBtn);

    public void PlayStartBtnAnim()
    {
        SlideIn(startGameBtn);
        SlideIn(cancelBtn);
    }

    public void PlayStartBtnAnimBack()
    {
        SlideAway(startGameBtn);
        SlideAway(cancelBtn);
    }

    /// <summary>Ready: the ready button goes and the unready button comes; not ready: the reverse.</summary>
    public void ChangeReadyBtn(bool ready)
    {
        if (ready)
        {
            PlayReadyBtnAnim();
            PlayUnreadyBtnAnim();
            return;
        }
        PlayReadyBtnAnimBack();
        PlayUnreadyBtnAnimBack();
    }

    /// <summary>
    /// Moves the ready button alone; ChangeReadyBtn is the one that swaps it with the unready
    /// button.
    /// </summary>
    public void EnableReadyBtn(bool enable)
    {
        if (enable) PlayReadyBtnAnimBack();
        else PlayReadyBtnAnim();
    }

    /// <summary>
    /// Locks or frees both buttons without sliding them. A locked start button also reads as not
    /// shown in StartButtonShown, although it is still on the screen.
    /// </summary>
    public void EnableStartGameBtnInteract(bool interactable)
    {
        SetInteractable(startGameBtn, interactable);
        SetInteractable(cancelBtn, interactable);
    }

    /// <summary>
    /// Switches the object at once, with no slide and without changing whether it can be pressed.
    /// </summary>
    public void EnableCancelBtn(bool show) => cancelBtn?.SetActive(show);

    public bool StartButtonShown => IsShown(startGameBtn);

    public bool ReadyButtonShown => IsShown(readyBtn);

    public bool UnreadyButtonShown => IsShown(unreadyBtn);

    /// <summary>
    /// Looks at the button component alone, so unlike StartButtonShown it does not ask whether the
    /// object is active.
    /// </summary>
    public bool StartButtonInteractable => startGameBtn?.GetComponent<Button>() is { Interactable: true };

    private static void SlideIn(GameObject? button)
    {
        if (button is null) return;
        // Switched on before the slide starts, so the movement is visible; without a tween set the
        // button simply appears.
        button.SetActive(true);
        // Nothing else makes a button pressable again after it slid away.
        SetInteractable(button, true);
        button.GetComponent<TweenSet>()?.Restart(SlideInTween);
    }

    private static void SlideAway(GameObject? button)
    {
        if (button is null) return;
        // Locked before the slide, so a press during the movement has no effect and IsShown is
        // false from this moment, even though the object stays active until the slide ends.
        SetInteractable(button, false);
        // The slide's end hides the button; without a slide it goes at once.
        if (!button.ActiveSelf || button.GetComponent<TweenSet>()?.Restart(SlideAwayTween) != true) button.SetActive(false);
    }

    private static void SetInteractable(GameObject? button, bool interactable)
    {
        if (button?.GetComponent<Button>() is { } b) b.Interactable = interactable;
    }

    /// <summary>
    /// A button on its way out is active but locked, and counts as not shown. An object without a
    /// button component counts as shown whenever it is active.
    /// </summary>
    private static bool IsShown(GameObject? button) => button is { ActiveSelf: true } && button.GetComponent<Button>() is not { Interactable: false };

    /// <summary>
    /// These names have to match the tweens in each button's tween set; SlideAway hides the button
    /// at once when its tween cannot be started.
    /// </summary>
    public const string SlideInTween = "slide left";
    public const string SlideAwayTween = "slide right";

    /// <summary>The "select a character" warning: shown and its tween played again.</summary>
    public void PlaySelectCharWarning()
    {
        if (selectCharWarn is null) return;
        if (!selectCharWarn.GameObject.ActiveSelf) selectCharWarn.GameObject.SetActive(true);
        selectCharWarn.Restart("show");
    }

    public bool SelectCharWarningShown => selectCharWarn is { GameObject.ActiveSelf: true };

    // Start --------------------------------------------------------------------------------

    /// <summary>The start, to every client through the server.</summary>
    public void OnStartBtnClick() => NetworkView?.RPC(nameof(OnStartBtnClickRPC), RpcTarget.AllViaServer);

    /// <summary>
    /// Comes back to the sender as well, so the master runs the same path as everyone else, and
    /// each client passes on the table it has built itself.
    /// </summary>
    [NetworkRpc(RpcSender.MasterClient)]
    public void OnStartBtnClickRPC()
    {
        // If nobody has chosen yet, the lobby manager gets an empty table and not null.
        _characterListDictionary ??= new Dictionary<int, SelectableCharacter>();
        (_onlineLobbyManager ??= Objects.FindObjectOfType<OnlineLobbyManager>())?.SetReadyCharacter(_characterListDictionary);
        // Locks start and cancel once the start has arrived, so it cannot be pressed a second
        // time.
        EnableStartGameBtnInteract(false);
    }

    // Connection lost ------------------------------------------------------------------------

    public void PlayConnectionLostLayoutAnim()
    {
        // A repeated loss while the warning is up changes nothing, so the tween does not jump back
        // to its beginning.
        if (connectionLostLayout is null || connectionLostLayout.ActiveSelf) return;
        EnableConnectionLostLayout(true);
        EnableConnectionLostBtnInteract(true);
        connectionLostPanel?.Restart("show");
    }

    public void PlayConnectionLostLayoutAnimBackwards()
    {
        EnableConnectionLostBtnInteract(false);
        // The single bar is deliberate: it evaluates both sides, so both tweens are started. With
        // a double bar, a failed first one would skip the second. If either does not start, or
        // there is no panel, the layout is switched off here at once.
        if (connectionLostPanel is null || !connectionLostPanel.Restart("exit scale") | !connectionLostPanel.Restart("hide")) EnableConnectionLostLayout(false);
    }

    public void PlayConnectionLostLayoutPuchAnim() => connectionLostPanel?.Restart("punch");

    public void EnableConnectionLostLayout(bool show) => connectionLostLayout?.SetActive(show);

    public void EnableConnectionLostBtnInteract(bool interactable)
    {
        if (reconnectBtn is not null) reconnectBtn.Interactable = interactable;
    }

    public bool ConnectionLostShown => connectionLostLayout is { ActiveSelf: true };

    /// <summary>The panel's button: the connection is gone, so the way on is back to the menu.</summary>
    public void OnReconnectBtnClick()
    {
        // The first press locks the button on the way out, so a second press during the closing
        // animation ends here and the way to the menu is started once. An unset button does not
        // block the call.
        if (reconnectBtn is { Interactable: false }) return;
        PlayConnectionLostLayoutAnimBackwards();
        PlayCurtainCloseTransitionForMainMenu();
    }

    private void OnInternetDisconnected()
    {
        // The event is static and reaches every subscribed screen, so a screen belonging to a
        // runtime other than the current one ignores it.
        if (Runtime == EngineRuntime.Current) PlayConnectionLostLayoutAnim();
    }

    // Mode select -----------------------------------------------------------------------------

    public void PlayModeSelectPanelAnim(bool backwards)
    {
        if (modeSelectPanel is null) return;
        if (backwards)
        {
            // Both tweens have to be started, hence the single bar again; if either fails, the
            // layout is hidden directly.
            if (!modeSelectPanel.Restart("exit scale") | !modeSelectPanel.Restart("hide")) modeSelectLayout?.SetActive(false);
            return;
        }
        // Opening is what frees the cards again; without this, PressCard would ignore every press
        // after the first choice.
        _nameBtnIsPressed = false;
        _kaboomBtnIsPressed = false;
        modeSelectLayout?.SetActive(true);
        modeSelectPanel.GameObject.SetActive(true);
        modeSelectPanel.Restart("show");
    }

    public void PlayModeSelectPanelPunch() => modeSelectPanel?.Restart("punch");

    public void PlayNameShrinkAnim() => PressCard(nameForOneCard, true);

    public void PlayKaboomShrinkAnim() => PressCard(kaboomCard, false);

    public void PlayNameEnlargeAnim() => nameForOneCard?.Restart("enlarged");

    public void PlayKaboomEnlargeAnim() => kaboomCard?.Restart("enlarged");

    /// <summary>
    /// The first press wins. After PlayNameShrinkAnim the name card has its "on" face, the other
    /// card its "off" face and the panel closes; a PlayKaboomShrinkAnim that follows returns at the
    /// first line, until the panel is opened again.
    /// </summary>
    private void PressCard(TweenSet? pressed, bool nameCard)
    {
        if (_nameBtnIsPressed || _kaboomBtnIsPressed) return;
        pressed?.Restart("shrink");
        SetCardFace(nameCard ? nameForOneCard : kaboomCard, nameCard ? nameSpriteOn : kaboomSpriteOn);
        SetCardFace(nameCard ? kaboomCard : nameForOneCard, nameCard ? kaboomSpriteOff : nameSpriteOff);
        if (nameCard) _nameBtnIsPressed = true;
        else _kaboomBtnIsPressed = true;
        PlayModeSelectPanelAnim(true);
    }

    private static void SetCardFace(TweenSet? card, Sprite? face)
    {
        // A missing sprite leaves the card with the face it has.
        if (card?.GetComponent<UIImage>() is { } image && face is not null) image.Sprite = face;
    }

    // Curtain ----------------------------------------------------------------------------

    public void PlayCurtainOpenTransition() => curtainTransition?.PlayOpeningTransition();

    /// <summary>Closes towards the arena; once closed the room master loads it for the room.</summary>
    public void PlayCurtainCloseTransition(string sceneName) => curtainTransition?.PlayClosingTransition(sceneName, false);

    public void PlayCurtainCloseTransitionForMainMenu()
    {
        // The way to the menu must work without a curtain too, so the scene is then loaded
        // directly; otherwise the load is left to the transition.
        if (curtainTransition is null)
        {
            Match.GameManagerRemake.VTLoadSceneAsync("Main Menu", LoadingScreenManager.DestinationType.CharSelectToMainMenu);
            return;
        }
        curtainTransition.PlayClosingTransition("Main Menu", true);
    }
}
