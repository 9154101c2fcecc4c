using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Ads;
using Nettlerun.Game.Online;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Menu;

/// <summary>
/// The menu screen: the player card (which opens the profile), currencies and energy, the mode cards and room
/// controls that start a request, the waiting strip, and the pop-up panels (join by code, settings with the music
/// and the account, notices and retry, review prompt, log-out and exit), all usable from keys and gamepads.
/// </summary>
public sealed class MainMenuManagerUI : Behaviour
{
    public const string ComingSoonText = "Coming soon!";

    public UIText? playerName;
    public Color playerNameColour = Color.White;
    public UIText? playerLevel;
    public UIText? playerExp;
    public UIImage? expBar;
    public UIImage? playerProfilePhoto;
    public UIText? energy;
    public UIText? energyCooldown;
    public CurrencyManagerUI? currencies;

    public GameObject? roomButtons;
    public GameObject? matchMakingLayout;
    public UIText? matchMakingText;
    public Button? matchMakingCancelBtn;
    public Button? firstButton;

    public GameObject? joinRoomLayout;
    public InputField? inputField;
    public GameObject? settingBoard;
    public Slider? bgmSlider;
    public GameObject? noticeLayout;
    public UIText? noticeText;
    public Button? noticeCloseBtn;
    public GameObject? exitGameLayout;
    public Button? exitCancelBtn;
    public Button? retryBtn;
    public CanvasGroup? contentGroup;
    public MenuPanels? panels;

    public UIImage? playerProfileFrame;
    public GameObject? confirmationPanel;
    public Button? confirmationNoBtn;
    public Button? GoogleLinkBtn;
    public Button? FBLinkBtn;
    public GameObject? feedbackLayout;
    public Button? cancelFeedbackBtn;

    /// <summary>Played when the player comes back from a match.</summary>
    public AudioClip? mainMenuBgm;

    public Startup.DOTransition? fadeTransition;
    public AnimMainMenuTransition? curtainTransition;

    private MainMenuManager? _mainMenuManager;
    private ProfilePanel? profilePanel;
    private bool _openingTransition;
    private bool _cardPressed;
    private VTFirebaseAuth? auth;
    private InternetConnection.Connection? onDisconnected;

    public bool ExitLayoutIsOn { get; set; }

    public bool IsJoinRoomBtnClick { get; private set; }

    protected override void Awake()
    {
        panels ??= GetComponent<MenuPanels>() ?? GameObject.AddComponent<MenuPanels>();
        panels.contentGroup ??= contentGroup;
        panels.DefaultFocus ??= () => IsJoinRoomBtnClick ? matchMakingCancelBtn : firstButton;
    }

    protected override void OnEnable()
    {
        onDisconnected ??= PlayConnectionLostLayoutAnim;
        InternetConnection.Disconnected += onDisconnected;
        auth = Objects.FindObjectOfType<VTFirebaseAuth>();
        if (auth is null) return;
        auth.OnLogoutSuccess += OnLogoutSuccess;
        auth.OnLinkAccountSuccess += OnLinkAccountSuccess;
        auth.OnLinkAccountFailure += OnLinkAccountFailed;
    }

    protected override void OnDisable()
    {
        if (onDisconnected is not null) InternetConnection.Disconnected -= onDisconnected;
        if (!auth.IsAlive()) return;
        auth!.OnLogoutSuccess -= OnLogoutSuccess;
        auth.OnLinkAccountSuccess -= OnLinkAccountSuccess;
        auth.OnLinkAccountFailure -= OnLinkAccountFailed;
    }

    protected override void Start()
    {
        _mainMenuManager = Manager();
        profilePanel = GetComponent<ProfilePanel>();
        panels!.contentGroup ??= contentGroup;
        if (_mainMenuManager is not null)
        {
            _mainMenuManager.MatchmakingFailed += OnMatchmakingFailed;
            _mainMenuManager.InitializationFailedNotice += OnInitializationFailed;
            // Without a curtain the controller has the room client load the lobby itself.
            if (curtainTransition is not null) _mainMenuManager.LoadLobby = LoadScene;
        }
        if (Rename() is { } rename) rename.NameChanged += OnNameChanged;
        currencies?.ShowOnMainMenu();
        // The stored music volume is read back, so the slider and the mixer agree with the last setting.
        float volume = QXBackgroundMusic.StoredVolume();
        bgmSlider?.SetValueWithoutNotify(volume);
        QXBackgroundMusic.Current?.ChangeVolume(volume);
        LoadPlayerInfo();
    }

    protected override void OnDestroy()
    {
        if (changeNameManager.IsAlive()) changeNameManager!.NameChanged -= OnNameChanged;
        if (_mainMenuManager is null) return;
        _mainMenuManager.MatchmakingFailed -= OnMatchmakingFailed;
        _mainMenuManager.InitializationFailedNotice -= OnInitializationFailed;
    }

    private MainMenuManager? Manager() => _mainMenuManager ??= GetComponent<MainMenuManager>() ?? Objects.FindObjectOfType<MainMenuManager>();

    /// <summary>Escape on the keyboard or B on any gamepad.</summary>
    public static bool BackPressed(InputState input)
    {
        if (input.GetKeyDown(Key.Escape)) return true;
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
            if (input.GetGamepadButtonDown(pad, GamepadButton.East)) return true;
        return false;
    }

    protected override void Update()
    {
        OpenMenu();
        if (!BackPressed(Runtime.Input)) return;
        if (panels!.Back()) return;
        if (IsJoinRoomBtnClick)
        {
            OnMatchmakingCancelBtnClick();
            return;
        }
        if (ExitLayoutIsOn || !DataManager.GetIsDoneTutorial()) return;
        PlayExitGameLayoutAnim();
    }

    // The first frame the loading scene is done, the menu opens by how it was reached.
    private void OpenMenu()
    {
        if (_openingTransition) return;
        var loading = LoadingScreenManager.instance;
        if (loading is not null && !loading.IsLoadingDone) return;
        _openingTransition = true;
        // A panel that opened on the first frame (the review prompt) keeps the focus.
        if (!panels!.AnyOpen) firstButton?.Select();
        if (loading is null) return;
        Log.Info("Tutorial status : " + DataManager.GetIsDoneTutorial());
        Tutorial.TutorialMainMenuManager.StartMenuTutorial(LoadingScreenManager.Destination);
        switch (LoadingScreenManager.Destination)
        {
            case LoadingScreenManager.DestinationType.TitleToMainMenu:
            case LoadingScreenManager.DestinationType.TutorialToMainMenu:
                fadeTransition?.PlayOpeningTransition();
                break;
            case LoadingScreenManager.DestinationType.RankToMainMenu:
                if (mainMenuBgm is not null) QXBackgroundMusic.Current?.PlayAudio(mainMenuBgm);
                curtainTransition?.PlayOpeningTransition();
                break;
            case LoadingScreenManager.DestinationType.CharSelectToMainMenu:
                curtainTransition?.PlayOpeningTransition();
                break;
        }
        Runtime.Scenes.UnloadSceneAsync(LoadingSceneTravel.LoadingSceneName);
        AskOnArrival();
    }

    // One question per arrival, and none while the tutorial guide runs: a missing name first, else the survey,
    // which waits until the rating prompt (due after the same matches) has been answered.
    private void AskOnArrival()
    {
        if (!DataManager.GetIsDoneTutorial() || panels!.AnyOpen) return;
        if (string.IsNullOrWhiteSpace(DataManager.GetPlayerName())) PlayInputNameLayoutAnim(false);
        else if (IsNewFeedbackDue() && DataManager.GetHasSeenFeedback()) PlayNewFeedbackLayoutAnim();
    }

    // Player card --------------------------------------------------------------------------

    public void LoadPlayerInfo()
    {
        string name = DataManager.GetPlayerName() ?? string.Empty;
        Log.Info("Load Player Info");
        if (playerName is not null)
        {
            playerName.Text = name;
            playerName.Color = NettlerunManager.IsUsernameGM(NettlerunManager.NamePrefix(name)) ? NettlerunManager.GetGMColor() : playerNameColour;
        }
        SetPlayerAvatar(DataManager.GetSelectedAvatar());
        SetPlayerFrame(DataManager.GetSelectedAvatarFrame());
        UpdatePlayerCurrency();
        UpdatePlayerLevel();
        UpdateLinkButton();
        UpdateEnergy(DataManager.GetPlayerData().CoinPoolData?.AmountLeft ?? 0);
        if (profilePanel is null) return;
        profilePanel.LoadDataProfile();
        profilePanel.UpdateOwnedAvatarFrame();
    }

    /// <summary>The loaded picture when the provider has it, else the catalogue's.</summary>
    public void SetPlayerAvatar(string? avatarId)
    {
        if (playerProfilePhoto is null) return;
        var sprite = AvatarSpriteProvider.Avatars.Count > 0 ? AvatarSpriteProvider.GetAvatarSprite(avatarId ?? string.Empty) : null;
        sprite ??= AvatarStorage.Instance.GetSprite(avatarId);
        if (sprite is not null) playerProfilePhoto.Sprite = sprite;
    }

    public void SetPlayerFrame(string? frameId)
    {
        if (playerProfileFrame is null) return;
        var sprite = FrameStorage.Instance.GetSprite(frameId);
        if (sprite is not null) playerProfileFrame.Sprite = sprite;
    }

    public void UpdatePlayerCurrency() => currencies?.SetBalances(DataManager.GetTicket(), DataManager.GetCoin());

    public void UpdatePlayerLevel()
    {
        var (level, exp, threshold, max) = PlayerLevelText.Read();
        if (playerLevel is not null) playerLevel.Text = max ? "MAX" : level.ToString(CultureInfo.InvariantCulture);
        if (playerExp is not null) playerExp.Text = exp.ToString(CultureInfo.InvariantCulture) + "/" + threshold.ToString(CultureInfo.InvariantCulture);
        if (expBar is not null) expBar.FillAmount = PlayerLevelText.Fill(exp, threshold);
    }

    /// <summary>A provider already linked to the account has nothing more to link.</summary>
    public void UpdateLinkButton()
    {
        var linked = auth.IsAlive() ? auth!.GetUserProvider() : null;
        if (GoogleLinkBtn is not null) GoogleLinkBtn.Interactable = linked?.Contains(VTFirebaseAuth.Service.Google) != true;
        if (FBLinkBtn is not null) FBLinkBtn.Interactable = linked?.Contains(VTFirebaseAuth.Service.Facebook) != true;
    }

    public void UpdateEnergy(int amount)
    {
        if (energy is not null) energy.Text = amount.ToString(CultureInfo.InvariantCulture) + "/100";
    }

    /// <summary>The time until the energy refills by one, as [d.]hh:mm:ss; a negative or broken value shows nothing.</summary>
    public void UpdateCooldownCounter(float seconds)
    {
        if (energyCooldown is null) return;
        energyCooldown.Text = float.IsFinite(seconds) && seconds >= 0f ? TimeSpan.FromSeconds(seconds).ToString("c", CultureInfo.InvariantCulture) : string.Empty;
    }

    public void UpdateCooldownCounterAfterMax()
    {
        if (energyCooldown is not null) energyCooldown.Text = string.Empty;
    }

    // Room controls ------------------------------------------------------------------------

    /// <summary>A mode card: every card asks for a quick match; the lobby's master draws the mode.</summary>
    public void OnModeCardClick()
    {
        if (_cardPressed || IsJoinRoomBtnClick) return;
        _cardPressed = true;
        ShowWaiting("Finding a match...");
        Manager()?.RequestQuickMatch();
    }

    /// <summary>The quick-match entry of the room controls.</summary>
    public void OnMatchmakingBtnClick() => OnModeCardClick();

    /// <summary>Marks a request as shown and any cancel as withdrawn; the search itself is started by another control.</summary>
    public void OnJoinRandomRoomBtnClick()
    {
        if (Manager() is { } manager) manager.IsCancelJoin = false;
        IsJoinRoomBtnClick = true;
    }

    public void OnCreateRoomBtnClick()
    {
        if (IsJoinRoomBtnClick) return;
        ShowWaiting("Creating a private room...");
        Manager()?.RequestCreateRoom();
    }

    public void OnJoinRoomBtnClick()
    {
        if (IsJoinRoomBtnClick) return;
        if (inputField is not null) inputField.Text = string.Empty;
        ShowPanel(joinRoomLayout, inputField);
        inputField?.ActivateInputField();
    }

    public void OnJoinRoomEnterBtn()
    {
        string code = inputField?.Text ?? string.Empty;
        HidePanel(joinRoomLayout);
        if (code.Trim().Length == 0) return;
        ShowWaiting("Joining room " + code.Trim().ToUpperInvariant() + "...");
        Manager()?.RequestJoinRoom(code);
    }

    public void OnJoinRoomCancelBtnClick() => HidePanel(joinRoomLayout);

    public void OnMatchmakingCancelBtnClick()
    {
        Manager()?.CancelRequest();
        OnMatchmakingCancel();
    }

    /// <summary>The screen back to idle, the request aside.</summary>
    public void OnMatchmakingCancel()
    {
        IsJoinRoomBtnClick = false;
        _cardPressed = false;
        matchMakingLayout?.SetActive(false);
        roomButtons?.SetActive(true);
        if (!panels!.AnyOpen) firstButton?.Select();
    }

    private void ShowWaiting(string text)
    {
        IsJoinRoomBtnClick = true;
        if (matchMakingText is not null) matchMakingText.Text = text;
        roomButtons?.SetActive(false);
        matchMakingLayout?.SetActive(true);
        matchMakingCancelBtn?.Select();
    }

    private void OnMatchmakingFailed(string message)
    {
        OnMatchmakingCancel();
        ShowNotice(message);
    }

    /// <summary>Closes the curtain, then the room client loads the scene for the room.</summary>
    public void LoadScene(string sceneName)
    {
        if (curtainTransition is not null) curtainTransition.PlayClosingTransition(sceneName, AnimMainMenuTransition.TransitionType.Scene);
        else if (Transition.Network is { } network) network.LoadLevel(sceneName);
        else Log.Warning("No room client to load " + sceneName + ".");
    }

    // Panels -------------------------------------------------------------------------------

    public void OnProfileBtnClick() => profilePanel?.OpenProfilePanel();

    /// <summary>Play on this machine: the mode select, then the local character select.</summary>
    public void OnLocalPlayClick()
    {
        var scenes = Runtime.Scenes;
        if (scenes.Catalogue.Contains(Match.CharacterSelectManager.ModeSelectSceneName)) scenes.LoadScene(Match.CharacterSelectManager.ModeSelectSceneName);
    }

    /// <summary>A side entry opens the scene registered under its label; entries whose screens are not in this build say so.</summary>
    public void OnComingSoonClick(string entry)
    {
        var scenes = Runtime.Scenes;
        if (scenes.Catalogue.Contains(entry)) scenes.LoadScene(entry);
        else ShowNotice(entry + "\n" + ComingSoonText);
    }

    public const string JoinRoomFailedText = "No room has that code.";
    public const string ConnectionLostText = "The connection to the game server was lost.";
    public const string RetryText = "Reconnect to the game server?";

    /// <summary>What the notice panel is showing; its buttons act by it.</summary>
    public enum NoticeKind
    {
        None,
        Message,
        JoinRoomFailed,
        ConnectionLost,
        Retry,
        StartRetry,
    }

    public NoticeKind Notice => panels is not null && panels.IsOpen(noticeLayout) ? notice : NoticeKind.None;

    private NoticeKind notice;

    public void ShowNotice(string text) => ShowMessage(NoticeKind.Message, text);

    private void ShowMessage(NoticeKind kind, string text)
    {
        notice = kind;
        if (noticeText is not null) noticeText.Text = text;
        retryBtn?.GameObject.SetActive(false);
        noticeCloseBtn?.GameObject.SetActive(true);
        ShowPanel(noticeLayout, noticeCloseBtn);
    }

    public void PlayKickPlayerLayoutAnim() => ShowNotice("You were removed from the room by its host.");

    /// <summary>The join-by-code panel for a room that does not exist.</summary>
    public void PlayJoinRoomFailedAnim(bool show)
    {
        if (show) ShowMessage(NoticeKind.JoinRoomFailed, JoinRoomFailedText);
        else if (Notice == NoticeKind.JoinRoomFailed) HidePanel(noticeLayout);
    }

    /// <summary>The connection dropped: any search on screen is called off; the panel's button leads to the retry.</summary>
    public void PlayConnectionLostLayoutAnim()
    {
        if (IsJoinRoomBtnClick) OnMatchmakingCancelBtnClick();
        notice = NoticeKind.ConnectionLost;
        if (noticeText is not null) noticeText.Text = ConnectionLostText;
        retryBtn?.GameObject.SetActive(false);
        noticeCloseBtn?.GameObject.SetActive(true);
        panels!.Show(noticeLayout, noticeCloseBtn, OnConnectionLostBtnClick);
    }

    public void OnConnectionLostBtnClick()
    {
        HidePanel(noticeLayout);
        PlayRetryLayoutAnim();
    }

    /// <summary>The retry panel; its button reconnects.</summary>
    public void PlayRetryLayoutAnim() => ShowRetry(NoticeKind.Retry, RetryText);

    public void PlayRetryLayoutBackwardsAnim()
    {
        if (Notice == NoticeKind.Retry) HidePanel(noticeLayout);
    }

    public void EnableRetryLayout(bool enable)
    {
        if (enable) PlayRetryLayoutAnim();
        else PlayRetryLayoutBackwardsAnim();
    }

    private void OnInitializationFailed(string reason) => ShowRetry(NoticeKind.StartRetry, reason);

    private void ShowRetry(NoticeKind kind, string reason)
    {
        notice = kind;
        if (noticeText is not null) noticeText.Text = reason;
        noticeCloseBtn?.GameObject.SetActive(false);
        if (retryBtn is not null)
        {
            retryBtn.GameObject.SetActive(true);
            retryBtn.Interactable = true;
        }
        // Not dismissed by the back key: the menu needs the connection.
        panels!.Show(noticeLayout, retryBtn, null);
    }

    /// <summary>
    /// A failed start runs the stages again (also when the connection was lost meanwhile: a bare reconnect would
    /// leave the start unfinished); a lost connection reconnects, the panel staying up until it answers.
    /// </summary>
    public void OnRetryBtnClick()
    {
        if (Notice == NoticeKind.Retry && !MainMenuManager.InitializationFailed)
        {
            if (retryBtn is not null) retryBtn.Interactable = false;
            Manager()?.ReconnectToMaster();
            return;
        }
        HidePanel(noticeLayout);
        Manager()?.RunInitialization();
    }

    public void OnNoticeCloseBtnClick()
    {
        if (Notice == NoticeKind.ConnectionLost) OnConnectionLostBtnClick();
        else HidePanel(noticeLayout);
    }

    public void OnSettingBtnClick()
    {
        GameAnalytics.LogEvent("EVENT_SETTING_BUTTON");
        ShowPanel(settingBoard, bgmSlider);
    }

    public void OnSettingCloseBtnClick() => HidePanel(settingBoard);

    public void OnBGMSLiderValueChange(float value)
    {
        QXBackgroundMusic.StoreVolume(value);
        QXBackgroundMusic.Current?.ChangeVolume(value);
        Log.Info("BGM value: " + value.ToString(CultureInfo.InvariantCulture));
    }

    public void OnCopyUserIdBtnClick() => AndroidClipboard.SetText(DataManager.GetUserId() ?? string.Empty);

    // Account -------------------------------------------------------------------------------

    public void OnGoogleLinkClickBtn() => VTFirebaseAuth.Instance.LinkAccount(VTFirebaseAuth.Service.Google);

    public void OnFacebookLinkClickBtn() => VTFirebaseAuth.Instance.LinkAccount(VTFirebaseAuth.Service.Facebook);

    /// <summary>
    /// The account is linked: the provider's name becomes the display name only when it passes the rename's own
    /// checks (banned words, the staff prefix, another player holding it); otherwise the current name stays.
    /// </summary>
    public void OnLinkAccountSuccess()
    {
        Log.Info("UI On Link Account Success!");
        var link = auth.IsAlive() ? auth! : VTFirebaseAuth.Instance;
        ApplyLinkedAccount(link.GetUsername(), link.GetEmail());
    }

    /// <summary>The linked account's e-mail (and its feedback reward), and its name when that passes the checks.</summary>
    public void ApplyLinkedAccount(string? providedName, string? email)
    {
        DataManager.SetPlayerEmail(email);
        if (!string.IsNullOrEmpty(email) && ReadCSVFile.IsEmailInFeedbackList(email))
        {
            Log.Info("This user email is in feedback list");
            DataManager.AddProductTransaction(FeedbackRewardCostume, TimeManager.UtcNow.ToString(CultureInfo.InvariantCulture), "Reward", 0);
            DataManager.AddPurchasedCostume(FeedbackRewardCostume);
        }
        else
        {
            Log.Info("This user email not in feedback list or empty");
        }
        string name = NameRules.Clean(providedName);
        if (NameRules.Check(name, DataManager.GetPlayerName()) != NameRules.Verdict.Acceptable)
        {
            SaveManager.SaveData();
            LoadPlayerInfo();
            return;
        }
        Log.Info("Update player name nickname is not empty.");
        ChangeNameManager.Names.ClaimPlayerName(name, claimed =>
        {
            if (claimed) DataManager.SetPlayerName(name);
            SaveManager.SaveData();
            LoadPlayerInfo();
        }, error =>
        {
            Log.Warning("Linked name not taken: " + error);
            SaveManager.SaveData();
        });
    }

    public const string FeedbackRewardCostume = "cos_zeraziz_phoenix";

    public void OnLinkAccountFailed(int code)
    {
        Log.Info("UI On Link Account Failed!");
        ShowNotice(code == 10 ? "You already have an account with this email.\nPlease try Login using this email!" : "Link Account Failed.\nPlease Try Again!");
    }

    public void OnLogoutClick() => ShowPanel(confirmationPanel, confirmationNoBtn);

    public void OnNoLogoutClick() => HidePanel(confirmationPanel);

    public void OnYesLogoutClick()
    {
        Log.Info("Logout Yes Button Click");
        GameAnalytics.LogEvent("EVENT_LOGOUT");
        VTFirebaseAuth.Instance.SignOut();
        DataManager.SetPlayerData(null);
    }

    public void OnLogoutSuccess() => Runtime.Scenes.LoadScene(TitleSceneName);

    public const string TitleSceneName = "Title Screen";

    // Exit and feedback -----------------------------------------------------------------------

    public void PlayExitGameLayoutAnim()
    {
        ShowPanel(exitGameLayout, exitCancelBtn, OnExitGameCancelBtnClick);
        ExitLayoutIsOn = true;
    }

    public void OnExitGameConfirmBtnClick() => Runtime.QuitRequested = true;

    public void OnExitGameCancelBtnClick()
    {
        HidePanel(exitGameLayout);
        ExitLayoutIsOn = false;
    }

    public void PlayFeedbackLayoutAnim() => ShowPanel(feedbackLayout, cancelFeedbackBtn);

    public void PlayFeedbackLayoutBackwardsAnim() => HidePanel(feedbackLayout);

    // Input name --------------------------------------------------------------------------

    public GameObject? inputNameLayout;
    public RectTransform? inputNamePanel;
    public InputField? nameField;
    public ChangeNameSaveButton? inputNameSaveButton;
    public ChangeNameManager? changeNameManager;

    /// <summary>Opens (false) or closes (true) the input-name panel; it opens with the current name in its field.</summary>
    public void PlayInputNameLayoutAnim(bool backwards)
    {
        if (backwards)
        {
            HidePanel(inputNameLayout);
            return;
        }
        if (nameField is not null) nameField.Text = DataManager.GetPlayerName() ?? string.Empty;
        inputNameSaveButton?.TogglePriceText();
        ShowPanel(inputNameLayout, nameField);
        ChangeNameNotifPanel.PlayShow(inputNamePanel);
        nameField?.ActivateInputField();
    }

    public void PlayInputNamePuchAnim() => Punch(inputNamePanel);

    public void EnableInputNameLayout(bool enable) => inputNameLayout?.SetActive(enable);

    /// <summary>
    /// The input-name panel's save. The name goes through the rename's own checks, price and atomic claim, so this
    /// path can give no name the rename would refuse; the panel closes once the name is taken.
    /// </summary>
    public void SetPlayerName()
    {
        var rename = Rename();
        if (rename is null)
        {
            Log.Warning("No rename in the scene to take the name.");
            return;
        }
        rename.CheckName(nameField?.Text);
    }

    private ChangeNameManager? Rename() => changeNameManager ??= Objects.FindObjectOfType<ChangeNameManager>();

    private void OnNameChanged(string name)
    {
        if (panels!.IsOpen(inputNameLayout)) HidePanel(inputNameLayout);
    }

    // How to play ---------------------------------------------------------------------------

    public GameObject? tutorialLayout;
    public RectTransform? tutorialPanel;
    public Button? tutorialCloseBtn;

    public void OnTutorialBtnClick()
    {
        GameAnalytics.LogEvent("EVENT_HOW_TO_PLAY");
        PlayTutorialLayoutAnim();
    }

    public void OnTutorialExitBtnClick() => PlayTutorialLayoutBackwardsAnim();

    public void PlayTutorialLayoutAnim() => ShowOnce(tutorialLayout, tutorialPanel, tutorialCloseBtn);

    public void PlayTutorialLayoutBackwardsAnim() => HidePanel(tutorialLayout);

    public void PlayTutorialLayoutPuchAnim() => Punch(tutorialPanel);

    public void EnableTutorialLayout(bool enable) => tutorialLayout?.SetActive(enable);

    /// <summary>The how-to-play panel keeps its close button usable.</summary>
    public void EnableTutorialBtnInteract(bool isInteractable)
    {
    }

    // New feedback --------------------------------------------------------------------------

    public GameObject? newFeedbackLayout;
    public RectTransform? newFeedbackPanel;
    public Button? confrimNewFeedbackBtn;
    public Button? cancelNewFeedbackBtn;

    /// <summary>The survey's web address (a setting).</summary>
    public string newFeedbackUrl = string.Empty;

    /// <summary>The survey is due after every third match until the player has taken it.</summary>
    public static bool IsNewFeedbackDue()
    {
        int played = DataManager.GetMatchPlayedCount();
        return played > 0 && played % 3 == 0 && !DataManager.GetHasSeenNewFeedback();
    }

    public void PlayNewFeedbackLayoutAnim() => ShowWithButtonsOff(newFeedbackLayout, newFeedbackPanel, cancelNewFeedbackBtn, EnableNewFeedbackBtnInteract);

    public void PlayNewFeedbackLayoutBackwardsAnim()
    {
        EnableNewFeedbackBtnInteract(false);
        HidePanel(newFeedbackLayout);
    }

    public void PlayNewFeedbackPuchAnim() => Punch(newFeedbackPanel);

    public void EnableNewFeedbackLayout(bool enable) => newFeedbackLayout?.SetActive(enable);

    public void EnableNewFeedbackBtnInteract(bool isInteractable)
    {
        if (confrimNewFeedbackBtn is not null) confrimNewFeedbackBtn.Interactable = isInteractable;
        if (cancelNewFeedbackBtn is not null) cancelNewFeedbackBtn.Interactable = isInteractable;
    }

    /// <summary>Opens the survey page; the invitation does not come again.</summary>
    public void OnNewFeedbackConfirmBtnClick()
    {
        Application.OpenURL(newFeedbackUrl);
        DataManager.SetHasSeenNewFeedback(true);
        SaveManager.SaveData();
        PlayNewFeedbackLayoutBackwardsAnim();
    }

    public void OnNewFeedbackCancelBtnClick() => PlayNewFeedbackLayoutBackwardsAnim();

    // Welcome -------------------------------------------------------------------------------

    public GameObject? welcomeLayout;
    public RectTransform? welcomePanel;
    public Button? cancelWelcomeBtn;

    public void PlayWelcomeLayoutAnim() => ShowWithButtonsOff(welcomeLayout, welcomePanel, cancelWelcomeBtn, EnableWelcomeBtnInteract);

    public void PlayWelcomeLayoutBackwardsAnim()
    {
        EnableWelcomeBtnInteract(false);
        HidePanel(welcomeLayout);
    }

    public void PlayWelcomePuchAnim() => Punch(welcomePanel);

    public void EnableWelcomeLayout(bool enable)
    {
        Log.Info("Welcome");
        welcomeLayout?.SetActive(enable);
    }

    public void EnableWelcomeBtnInteract(bool isInteractable)
    {
        if (cancelWelcomeBtn is not null) cancelWelcomeBtn.Interactable = isInteractable;
    }

    public void OnWelcomeCancelBtnClick() => PlayWelcomeLayoutBackwardsAnim();

    // Coin-pool ad --------------------------------------------------------------------------

    public GameObject? _coinPoolAdsLayout;
    public RectTransform? _coinPoolAdsPanel;
    public UIText? _coinPoolAdsChance;
    public Button? _showAdsBtn;
    public Button? _closeAdsBtn;

    /// <summary>The coin pool's ad offer: restores taken today out of the day's limit.</summary>
    public AdsRestoreCoinPool? _adsCoinPool;

    /// <summary>The energy counter: the pool's panel with today's ad restores and the way to one.</summary>
    public void OnEnergyBtnClick() => PlayAdsPanelAnim();

    public void PlayAdsPanelAnim()
    {
        _adsCoinPool ??= Objects.FindObjectOfType<AdsRestoreCoinPool>();
        if (_adsCoinPool is not null) UpdateAdsChance(_adsCoinPool);
        EnableAdsBtn(true);
        ShowOnce(_coinPoolAdsLayout, _coinPoolAdsPanel, _showAdsBtn is { Interactable: true } ? _showAdsBtn : _closeAdsBtn);
    }

    public void PlayAdsPanelBackwardsAnim() => HidePanel(_coinPoolAdsLayout);

    public void PlayAdsPanelPuchAnim() => Punch(_coinPoolAdsPanel);

    public void EnableAdsLayout(bool enable) => _coinPoolAdsLayout?.SetActive(enable);

    /// <summary>The close button always; the watch button only while the offer has an ad and a restore to give.</summary>
    public void EnableAdsBtn(bool enable)
    {
        if (_showAdsBtn is not null) _showAdsBtn.Interactable = enable && _adsCoinPool is { isAdsAvailable: true } offer && offer.CanWatch();
        if (_closeAdsBtn is not null) _closeAdsBtn.Interactable = enable;
    }

    /// <summary>Restores used today "/" the day's limit.</summary>
    public void UpdateAdsChance(AdsRestoreCoinPool ads)
    {
        _adsCoinPool = ads;
        if (_coinPoolAdsChance is null) return;
        DataManager.GetRestoreCoinAdsData(out int left, out _);
        int total = ads._maxRestoreCount;
        int used = Math.Clamp(total - left, 0, total);
        _coinPoolAdsChance.Text = used.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The counted offer's chances used "/" its limit.</summary>
    public void UpdateAdsChance(AdsCoinPool ads)
    {
        if (_coinPoolAdsChance is null) return;
        _coinPoolAdsChance.Text = ads.GetCurrentLimit().ToString(CultureInfo.InvariantCulture) + "/" + ads.GetTotalLimit().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Hands over to the offer's own card, which shows the ad and grants the restore.</summary>
    public void OnCoinPoolAdsWatchBtnClick()
    {
        PlayAdsPanelBackwardsAnim();
        _adsCoinPool?.ShowPanel();
    }

    // Panel helpers -------------------------------------------------------------------------

    // "once": a panel already open stays as it is.
    private void ShowOnce(GameObject? layout, RectTransform? card, Selectable? focus)
    {
        if (layout is null || layout.ActiveSelf) return;
        ShowPanel(layout, focus);
        ChangeNameNotifPanel.PlayShow(card);
    }

    // "buttons off": usable once the card has popped in.
    private void ShowWithButtonsOff(GameObject? layout, RectTransform? card, Button? focus, Action<bool> enableButtons)
    {
        if (layout is null) return;
        enableButtons(false);
        ShowPanel(layout, null);
        ChangeNameNotifPanel.PlayShow(card);
        void Ready()
        {
            if (!layout.ActiveSelf) return;
            enableButtons(true);
            focus?.Select();
        }
        if (card is null) Ready();
        else card.ScaleTo(1f, 0.22f).SetUnscaled().OnComplete(Ready);
    }

    private static void Punch(RectTransform? card)
    {
        if (card is null) return;
        Tweening.Kill(card);
        card.LocalScale = System.Numerics.Vector2.One;
        card.Transform.PunchScale(new System.Numerics.Vector3(0.08f, 0.08f, 0f), 0.3f).SetUnscaled();
    }

    public void ShowPanel(GameObject? layout, Selectable? focus) => ShowPanel(layout, focus, () => HidePanel(layout));

    public void ShowPanel(GameObject? layout, Selectable? focus, Action? onBack) => panels!.Show(layout, focus, onBack);

    public void HidePanel(GameObject? layout) => panels!.Hide(layout);
}
