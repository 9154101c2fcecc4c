using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Online;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Menu;

/// <summary>
/// The menu screen: the player card, currencies and energy, the mode cards and room controls that start a
/// request, the waiting strip, and the small panels (join by code, settings, notices, exit).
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

    public Startup.DOTransition? fadeTransition;
    public AnimMainMenuTransition? curtainTransition;

    private MainMenuManager? _mainMenuManager;
    private bool _openingTransition;
    private bool _cardPressed;
    private Button? returnFocus;

    public bool ExitLayoutIsOn { get; set; }

    public bool IsJoinRoomBtnClick { get; private set; }

    protected override void Start()
    {
        _mainMenuManager = Manager();
        if (_mainMenuManager is not null)
        {
            _mainMenuManager.MatchmakingFailed += OnMatchmakingFailed;
            _mainMenuManager.InitializationFailedNotice += OnInitializationFailed;
            // Without a curtain the controller has the room client load the lobby itself.
            if (curtainTransition is not null) _mainMenuManager.LoadLobby = LoadScene;
        }
        currencies?.ShowOnMainMenu();
        if (bgmSlider is not null) bgmSlider.Value = PlayerPrefs.GetFloat("BGMValue", 1f);
        LoadPlayerInfo();
    }

    protected override void OnDestroy()
    {
        if (_mainMenuManager is null) return;
        _mainMenuManager.MatchmakingFailed -= OnMatchmakingFailed;
        _mainMenuManager.InitializationFailedNotice -= OnInitializationFailed;
    }

    private MainMenuManager? Manager() => _mainMenuManager ??= GetComponent<MainMenuManager>() ?? Objects.FindObjectOfType<MainMenuManager>();

    protected override void Update()
    {
        OpenMenu();
        if (!Runtime.Input.GetKeyDown(Key.Escape)) return;
        if (CloseTopPanel()) return;
        if (ExitLayoutIsOn || !DataManager.GetIsDoneTutorial()) return;
        ShowPanel(exitGameLayout, exitCancelBtn);
        ExitLayoutIsOn = true;
    }

    // The first frame the loading scene is done, the menu opens by how it was reached.
    private void OpenMenu()
    {
        if (_openingTransition) return;
        var loading = LoadingScreenManager.instance;
        if (loading is not null && !loading.IsLoadingDone) return;
        _openingTransition = true;
        firstButton?.Select();
        if (loading is null) return;
        Log.Info("Tutorial status : " + DataManager.GetIsDoneTutorial());
        switch (LoadingScreenManager.Destination)
        {
            case LoadingScreenManager.DestinationType.TitleToMainMenu:
            case LoadingScreenManager.DestinationType.TutorialToMainMenu:
                fadeTransition?.PlayOpeningTransition();
                break;
            case LoadingScreenManager.DestinationType.RankToMainMenu:
            case LoadingScreenManager.DestinationType.CharSelectToMainMenu:
                curtainTransition?.PlayOpeningTransition();
                break;
        }
        Runtime.Scenes.UnloadSceneAsync(LoadingSceneTravel.LoadingSceneName);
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
        UpdatePlayerCurrency();
        UpdatePlayerLevel();
        UpdateEnergy(DataManager.GetPlayerData().CoinPoolData?.AmountLeft ?? 0);
    }

    public void SetPlayerAvatar(string? avatarId)
    {
        if (playerProfilePhoto is null) return;
        var sprite = AvatarStorage.Instance.GetSprite(avatarId);
        if (sprite is not null) playerProfilePhoto.Sprite = sprite;
    }

    public void UpdatePlayerCurrency() => currencies?.SetBalances(DataManager.GetTicket(), DataManager.GetCoin());

    public void UpdatePlayerLevel()
    {
        var levels = DataManager.GetServerData().Levels;
        var record = DataManager.GetPlayerData();
        int level = record.PlayerLevel;
        int exp = record.CurrentExp;
        int count = levels?.Count ?? 0;
        int threshold = count > 0 ? levels![Math.Clamp(level, 0, count - 1)].Exp : 0;
        if (playerLevel is not null) playerLevel.Text = level < count - 1 ? level.ToString(CultureInfo.InvariantCulture) : "MAX";
        if (playerExp is not null) playerExp.Text = exp.ToString(CultureInfo.InvariantCulture) + "/" + threshold.ToString(CultureInfo.InvariantCulture);
        // A zero threshold (no catalogue yet) shows an empty bar rather than a division by zero.
        if (expBar is not null) expBar.FillAmount = threshold > 0 ? (float)exp / threshold : 0f;
    }

    public void UpdateEnergy(int amount)
    {
        if (energy is not null) energy.Text = amount.ToString(CultureInfo.InvariantCulture) + "/100";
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
        firstButton?.Select();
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

    public void ShowNotice(string text)
    {
        if (noticeText is not null) noticeText.Text = text;
        retryBtn?.GameObject.SetActive(false);
        ShowPanel(noticeLayout, noticeCloseBtn);
    }

    public void PlayKickPlayerLayoutAnim() => ShowNotice("You were removed from the room by its host.");

    private void OnInitializationFailed(string reason)
    {
        ShowNotice(reason);
        retryBtn?.GameObject.SetActive(true);
        retryBtn?.Select();
    }

    public void OnRetryBtnClick()
    {
        HidePanel(noticeLayout);
        Manager()?.RunInitialization();
    }

    public void OnNoticeCloseBtnClick() => HidePanel(noticeLayout);

    public void OnSettingBtnClick()
    {
        GameAnalytics.LogEvent("EVENT_SETTING_BUTTON");
        ShowPanel(settingBoard, bgmSlider);
    }

    public void OnSettingCloseBtnClick() => HidePanel(settingBoard);

    public void OnBGMSLiderValueChange(float value)
    {
        PlayerPrefs.SetFloat("BGMValue", value);
    }

    public void OnExitGameConfirmBtnClick() => Runtime.QuitRequested = true;

    public void OnExitGameCancelBtnClick()
    {
        HidePanel(exitGameLayout);
        ExitLayoutIsOn = false;
    }

    private void ShowPanel(GameObject? layout, Selectable? focus)
    {
        if (layout is null) return;
        var selected = UISystem.For(Runtime).CurrentSelected;
        if (!(layout.ActiveSelf)) returnFocus = selected?.GetComponent<Button>();
        layout.SetActive(true);
        // Focus stays inside the panel: the screen behind takes no navigation while one is open.
        if (contentGroup is not null) contentGroup.Interactable = false;
        focus?.Select();
    }

    private void HidePanel(GameObject? layout)
    {
        if (layout is null || !layout.ActiveSelf) return;
        layout.SetActive(false);
        if (contentGroup is not null) contentGroup.Interactable = !AnyPanelOpen();
        var back = returnFocus.IsAlive() && returnFocus!.IsActiveAndEnabled ? returnFocus : IsJoinRoomBtnClick ? matchMakingCancelBtn : firstButton;
        back?.Select();
    }

    private bool AnyPanelOpen()
        => noticeLayout is { ActiveSelf: true } || joinRoomLayout is { ActiveSelf: true } || settingBoard is { ActiveSelf: true } || exitGameLayout is { ActiveSelf: true };

    // Escape closes the topmost open panel before it may open the exit panel.
    private bool CloseTopPanel()
    {
        if (noticeLayout is { ActiveSelf: true } && retryBtn is not { GameObject.ActiveSelf: true })
        {
            HidePanel(noticeLayout);
            return true;
        }
        if (joinRoomLayout is { ActiveSelf: true })
        {
            HidePanel(joinRoomLayout);
            return true;
        }
        if (settingBoard is { ActiveSelf: true })
        {
            HidePanel(settingBoard);
            return true;
        }
        if (exitGameLayout is { ActiveSelf: true })
        {
            OnExitGameCancelBtnClick();
            return true;
        }
        if (!IsJoinRoomBtnClick) return false;
        OnMatchmakingCancelBtnClick();
        return true;
    }
}
