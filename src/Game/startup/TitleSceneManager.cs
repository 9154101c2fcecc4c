using System.Collections;
using System.Globalization;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Startup;

/// <summary>
/// The gate every start passes: services ready, remote configuration fetched, live flag and version checked,
/// the player signed in (once per sign-in, however often success is reported), then the catalogue and the
/// player record loaded. Each step that can fail ends on a panel the player can act on.
/// </summary>
public class TitleSceneManager : Behaviour
{
    public const string MainMenuScene = "Main Menu";
    public const string AccountExistsMessage = "You already have an account with this email.\nPlease try Login with other option!\nThen Link with current option.";
    public const string SavedSignInUnreadableMessage = "Your saved sign-in could not be read. Please sign in again.";
    public const string LoginFailedMessage = "Login Failed.\nPlease try again or Login with other option!";

    /// <summary>Cached results in a row before the gate stops refetching and offers the retry button.</summary>
    public const int MaxCachedRefetches = 5;

    public static event Action? OnActivateTutorial;

    public string onClosingScene = "Tutorial";
    public string url = string.Empty;
    public bool isLoadMainMenu;

    /// <summary>The engine log goes quiet on the title; off here so start-up problems stay visible.</summary>
    public bool switchLoggerOff;

    public TitlePanel? retryConnectionPanel;
    public TitlePanel? maintenancePanel;
    public TitlePanel? updateAppsPanel;
    public TitlePanel? loginFailedPanel;
    public UIText? loginFailedMsg;
    public UIImage? googleSignInBtn;
    public UIImage? guestSignInBtn;
    public UIImage? facebookSignInBtn;
    public UIText? loggingInTxt;

    /// <summary>Shown over the sign-in buttons when the remembered sign-in could not be read.</summary>
    public GameObject? savedSignInNotice;
    public InternetConnection? internetConnection;

    public AndroidUpdateManager? updateManager;

    /// <summary>The scene's costume catalogue, which the new-player set-up draws the default costumes from.</summary>
    public CostumeStorage? costumeStorage;

    private FirebaseInit? firebaseInit;
    private VTFirebaseAuth? signInHandlersOn;
    private int cachedRefetches;
    private Coroutine? refetch;
    private bool tutorialRequested;
    private bool tutorialLoaded;

    public StartupStage Stage { get; private set; } = StartupStage.Starting;

    /// <summary>For tests: no title of an earlier runtime is left listening.</summary>
    internal static void ClearSubscribers() => OnActivateTutorial = null;

    public StartupRetryReason RetryReason { get; private set; }

    /// <summary>What the player was last told went wrong; logged as well.</summary>
    public string? LastProblem { get; private set; }

    /// <summary>Raised on every stage change, for the scene's own displays and for tests.</summary>
    public event Action<StartupStage>? StageChanged;

    protected override void Awake()
    {
        if (switchLoggerOff) Log.Enabled = false;
        updateManager = GetComponent<AndroidUpdateManager>();
        costumeStorage = Objects.FindObjectOfType<CostumeStorage>();
        isLoadMainMenu = false;
        updateManager?.CheckAppUpdate();
        AppFlags.FirstTimeOpeningApps = true;
        Application.SleepTimeout = SleepTimeouts.NeverSleep;
        ReadCSVFile.InitiateCSVFiles();
    }

    protected override void OnEnable()
    {
        InternetConnection.Connected += OnConnected;
        InternetConnection.Disconnected += OnDisconnected;
        RemoteConfigs.FetchCompleted += OnFetchConfigComplete;
        Transition.OnClosingTransitionComplete += OnClosingTransition;
        SaveManager.LoadGameSuccess += OnLoadGameSuccess;
        SaveManager.LoadGameFailure += OnLoadGameFailed;
        firebaseInit = FirebaseInit.Instance;
        firebaseInit.OnFirebaseInitCompleted += InitializeRemoteConfig;
        firebaseInit.OnFirebaseInitFailed += OnServicesFailed;
        SetStage(StartupStage.WaitingForServices);
    }

    protected override void Start()
    {
        if (firebaseInit is null) return;
        // Back on the title after sign-out: the services are ready already and will not say so again.
        if (firebaseInit.isInitialized)
        {
            InitializeRemoteConfig();
            return;
        }
        if (!firebaseInit.isUsingFirebase) ShowRetry(StartupRetryReason.ServicesFailed, "the cloud services are switched off");
        else if (!firebaseInit.IsChecking && firebaseInit.LastFailure is not null) OnServicesFailed(firebaseInit.LastFailure);
    }

    protected override void OnDisable()
    {
        InternetConnection.Connected -= OnConnected;
        InternetConnection.Disconnected -= OnDisconnected;
        RemoveSignInHandlers();
        RemoteConfigs.FetchCompleted -= OnFetchConfigComplete;
        Transition.OnClosingTransitionComplete -= OnClosingTransition;
        SaveManager.LoadGameSuccess -= OnLoadGameSuccess;
        SaveManager.LoadGameFailure -= OnLoadGameFailed;
        if (firebaseInit is not null)
        {
            firebaseInit.OnFirebaseInitCompleted -= InitializeRemoteConfig;
            firebaseInit.OnFirebaseInitFailed -= OnServicesFailed;
        }
        firebaseInit = null;
    }

    // Services and remote configuration ---------------------------------------------------

    private void OnServicesFailed(string problem)
    {
        if (Stage is not (StartupStage.WaitingForServices or StartupStage.Starting)) return;
        ShowRetry(StartupRetryReason.ServicesFailed, "cloud services are not ready: " + problem);
    }

    public async void InitializeRemoteConfig()
    {
        // Maintenance and update are left only by quitting; past the version check there is nothing to fetch for.
        if (Stage is not (StartupStage.Starting or StartupStage.WaitingForServices or StartupStage.Retry)) return;
        var content = StartupWork.WhenDone();
        if (!content.IsCompletedSuccessfully)
        {
            try
            {
                await content;
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
                ShowRetry(StartupRetryReason.ServicesFailed, "the game's content could not be prepared: " + ex.Message);
                return;
            }
            if (Stage is not (StartupStage.Starting or StartupStage.WaitingForServices or StartupStage.Retry)) return;
        }
        SetStage(StartupStage.Fetching);
        try
        {
            await RemoteConfigs.InitializeRemoteConfigAsync();
        }
        catch (Exception ex)
        {
            ShowRetry(StartupRetryReason.FetchFailed, "remote configuration did not initialise: " + ex.Message);
            return;
        }
        if (Stage != StartupStage.Fetching) return;
        RemoteConfigs.FetchRemoteConfiguration();
    }

    public void OnFetchConfigComplete(ConfigFetchResult response)
    {
        // Results asked for by others (the daily reset, the main menu) are theirs.
        if (Stage != StartupStage.Fetching) return;
        switch (response.Origin)
        {
            case ConfigOrigin.Default:
                Log.Info("No settings loaded this session; using default values.");
                ShowRetry(StartupRetryReason.FetchFailed, "remote configuration could not be fetched" + (response.Error is null ? "" : ": " + response.Error.Message));
                break;
            case ConfigOrigin.Cached:
                RefetchWithBackOff();
                break;
            default:
                cachedRefetches = 0;
                CheckAppVersion();
                break;
        }
    }

    private void RefetchWithBackOff()
    {
        cachedRefetches++;
        if (cachedRefetches > MaxCachedRefetches)
        {
            cachedRefetches = 0;
            ShowRetry(StartupRetryReason.FetchFailed, "only stored settings could be read; the server did not answer");
            return;
        }
        if (refetch is not null) StopCoroutine(refetch);
        refetch = StartCoroutine(RefetchAfter(RefetchDelay(cachedRefetches)));
    }

    /// <summary>Half a second, doubling with each cached result in a row, at most eight seconds.</summary>
    public static float RefetchDelay(int attempt) => MathF.Min(8f, 0.5f * MathF.Pow(2f, Math.Max(0, attempt - 1)));

    private IEnumerator RefetchAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        refetch = null;
        if (Stage == StartupStage.Fetching) RemoteConfigs.FetchRemoteConfiguration();
    }

    /// <summary>The live flag and the version gate; ends by starting sign-in.</summary>
    public void CheckAppVersion()
    {
        if (!RemoteConfigs.GetBool(RemoteConfigs.AppLiveKey, false))
        {
            SetStage(StartupStage.Maintenance);
            PlayMaintenanceLayoutAnim();
            return;
        }
        string remote = RemoteConfigs.GetString(RemoteConfigs.AppVersionKey, string.Empty);
        string local = Application.Version;
        Log.Info("Application remote version : " + remote);
        if (string.IsNullOrEmpty(remote))
        {
            Log.Info("Fetch Version Remote belum berhasil");
            ShowRetry(StartupRetryReason.NoVersion, "the remote app version is empty");
            return;
        }
        if (!TryParseVersion(remote, out int remoteVersion))
        {
            ShowRetry(StartupRetryReason.NoVersion, "the remote app version \"" + remote + "\" is not a whole number");
            return;
        }
        if (!TryParseVersion(local, out int localVersion))
        {
            ShowRetry(StartupRetryReason.NoVersion, "the local app version \"" + local + "\" is not a whole number");
            return;
        }
        if (remoteVersion > localVersion)
        {
            SetStage(StartupStage.UpdateRequired);
            PlayUpdateAppsLayoutAnim();
            Log.Info("Version remote dan local tidak sama");
            return;
        }
        Log.Info("Version remote dan local sama");
        AddSignInHandlers();
        SetStage(StartupStage.SigningIn);
        VTFirebaseAuth.Instance.CheckUser();
    }

    public static bool TryParseVersion(string text, out int version)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out version);

    // Sign-in -------------------------------------------------------------------------

    private void AddSignInHandlers()
    {
        var auth = VTFirebaseAuth.Instance;
        // Each pass through the gate subscribes once, so one report runs one handler.
        RemoveSignInHandlers();
        auth.OnLoginSuccess += OnSuccessSignIn;
        auth.OnLoginFailure += OnLoginFailed;
        auth.OnAutoLoginStart += OnAutoLoginStart;
        auth.OnAutoLoginFailed += OnAutoLoginFailed;
        signInHandlersOn = auth;
    }

    private void RemoveSignInHandlers()
    {
        var auth = signInHandlersOn;
        signInHandlersOn = null;
        if (!auth.IsAlive()) return;
        auth!.OnLoginSuccess -= OnSuccessSignIn;
        auth.OnLoginFailure -= OnLoginFailed;
        auth.OnAutoLoginStart -= OnAutoLoginStart;
        auth.OnAutoLoginFailed -= OnAutoLoginFailed;
    }

    public void OnAutoLoginStart()
    {
        if (Stage is StartupStage.SigningIn or StartupStage.ChoosingSignIn) EnableLoginBtn(false);
    }

    public void OnAutoLoginFailed()
    {
        if (Stage != StartupStage.SigningIn) return;
        SetStage(StartupStage.ChoosingSignIn);
        EnableLoginBtn(true);
    }

    public void OnGoogleLoginBtnClick() => StartButtonSignIn(VTFirebaseAuth.Service.Google);

    public void OnGuestLoginBtnClick() => StartButtonSignIn(VTFirebaseAuth.Service.Guest);

    public void OnFBLoginBtnClick() => StartButtonSignIn(VTFirebaseAuth.Service.Facebook);

    private void StartButtonSignIn(VTFirebaseAuth.Service service)
    {
        if (Stage is not (StartupStage.ChoosingSignIn or StartupStage.SignInFailed)) return;
        SetStage(StartupStage.ButtonSignIn);
        EnableLoginBtn(false);
        internetConnection?.CheckInternetConnection();
        VTFirebaseAuth.Instance.SignIn(true, service);
    }

    public void OnLoginFailed(int code)
    {
        if (Stage is not (StartupStage.ButtonSignIn or StartupStage.SigningIn)) return;
        LastProblem = "sign-in failed with code " + code;
        Log.Warning("Start-up: " + LastProblem);
        SetStage(StartupStage.SignInFailed);
        EnableLoginBtn(true);
        PlayLoginFailedLayoutAnim(code);
    }

    /// <summary>Acts once per sign-in: later reports of the same sign-in (its state-change check, echoes) find the gate past it.</summary>
    public void OnSuccessSignIn()
    {
        if (Stage is not (StartupStage.SigningIn or StartupStage.ChoosingSignIn or StartupStage.ButtonSignIn or StartupStage.SignInFailed)) return;
        var accountId = VTFirebaseAuth.Instance.GetUserId();
        if (string.IsNullOrEmpty(accountId))
        {
            Log.Info("Success Sign in, but User Id Empty");
            return;
        }
        SetStage(StartupStage.Loading);
        var firestore = VTFirebaseFirestore.Instance;
        // Another account's record must never be saved into this one's document.
        if (firestore.BoundUserId is not null && firestore.BoundUserId != accountId) DataManager.SetPlayerData(null);
        firestore.Initialize(true, accountId);
        // Attaching again forgets what the save layer knew of an earlier account's document.
        SaveManager.Attach(firestore);
        SaveManager.LoadData();
    }

    public void OnLoadGameSuccess(bool isNewUser)
    {
        // Later versions of the player document raise this again; the gate has moved on by then.
        if (Stage != StartupStage.Loading) return;
        SetStage(StartupStage.Leaving);
        if (isNewUser)
        {
            SetupNewPlayer();
            ActivateTutorial();
        }
        else
        {
            // A record saved before its public id was answered gets one now.
            NewPlayerSetup.EnsurePublicId(new VTNewPlayerAccount());
            NewPlayerSetup.EnsurePlayerName(new VTNewPlayerAccount());
            if (DataManager.GetIsDoneTutorial()) LoadMainMenu();
            else ActivateTutorial();
        }
        // A provider sign-in names the player after the address's local part: masked like the address.
        Log.Info("Player log in : " + LogMask.Mask(DataManager.GetPlayerName()) + " || " + (DataManager.GetIsDoneTutorial() ? "True" : "False"));
    }

    private void OnLoadGameFailed(string reason)
    {
        if (Stage != StartupStage.Loading) return;
        ShowRetry(StartupRetryReason.LoadFailed, "the player data could not be loaded: " + reason);
    }

    /// <summary>Builds and saves the new account's first record; once per account however often its load reports a new player.</summary>
    public virtual void SetupNewPlayer() => NewPlayerSetup.SetupNewPlayer(new VTNewPlayerAccount());

    /// <summary>The tutorial is entered once per visit of the title: the curtain closes, and its end loads the tutorial.</summary>
    private void ActivateTutorial()
    {
        if (tutorialRequested) return;
        tutorialRequested = true;
        Handlers.Raise(OnActivateTutorial);
    }

    /// <summary>A closing curtain has finished: leaves for the tutorial when the gate asked for it.</summary>
    public void OnClosingTransition()
    {
        if (!tutorialRequested || tutorialLoaded) return;
        tutorialLoaded = true;
        Log.Info("Enter Game");
        try
        {
            if (Runtime.Scenes.Catalogue.Contains(onClosingScene)) Runtime.Scenes.LoadScene(onClosingScene);
            else Log.Warning("\"" + onClosingScene + "\" is not in this build yet.");
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    public void LoadMainMenu()
    {
        Log.Info("Signed in");
        if (string.IsNullOrEmpty(VTFirebaseAuth.Instance.GetUserId()))
        {
            SetStage(StartupStage.SignInFailed);
            EnableLoginBtn(true);
            PlayLoginFailedLayoutAnim(AuthException.GeneralCode);
            Log.Info("Sign in Error!!!! User not found!");
            return;
        }
        Log.Info("Sign in Success, Load Main Menu!");
        if (isLoadMainMenu) return;
        isLoadMainMenu = true;
        try
        {
            if (Runtime.Scenes.Catalogue.Contains(LoadingSceneTravel.LoadingSceneName)) LoadingSceneTravel.LoadThroughLoadingScene(MainMenuScene, LoadingScreenManager.DestinationType.TitleToMainMenu);
            else Log.Warning("\"" + LoadingSceneTravel.LoadingSceneName + "\" is not in this build yet.");
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    // Connectivity and buttons --------------------------------------------------------

    public void OnConnected()
    {
        if (Stage != StartupStage.Retry || RetryReason is not (StartupRetryReason.FetchFailed or StartupRetryReason.NoVersion)) return;
        if (firebaseInit is not { isInitialized: true }) return;
        EnableRetryLayout(false);
        SetStage(StartupStage.Fetching);
        RemoteConfigs.FetchRemoteConfiguration();
    }

    public void OnDisconnected()
    {
        if (Stage >= StartupStage.Loading || Stage is StartupStage.Maintenance or StartupStage.UpdateRequired) return;
        ShowRetry(StartupRetryReason.FetchFailed, "the connection was lost");
    }

    /// <summary>Tries again whatever the retry panel is up for.</summary>
    public void OnRetryBtnConnectionClick()
    {
        if (Stage != StartupStage.Retry) return;
        var reason = RetryReason;
        PlayRetryLayoutBackwardsAnim();
        RetryReason = StartupRetryReason.None;
        switch (reason)
        {
            case StartupRetryReason.ServicesFailed:
                SetStage(StartupStage.WaitingForServices);
                firebaseInit?.RetryInitialization();
                break;
            case StartupRetryReason.LoadFailed:
                SetStage(StartupStage.Loading);
                SaveManager.LoadData();
                break;
            default:
                InitializeRemoteConfig();
                break;
        }
    }

    public void OnUpdateBtnClick() => PlayUpdateAppsLayoutBackwardsAnim();

    public void OnMaintenanceBtnClick() => PlayMaintenanceLayoutBackwardsAnim();

    public void OnLoginFailedBtnClick() => PlayLoginFailedLayoutBackwardsAnim();

    public void OpenUpdateAppsUrl()
    {
        Application.OpenURL(url);
        Application.Quit();
    }

    public void OpenMaintenanceUrl()
    {
        var link = RemoteConfigs.GetString(RemoteConfigs.MaintenanceUrlKey, string.Empty);
        if (!string.IsNullOrEmpty(link)) Application.OpenURL(link);
        Application.Quit();
    }

    public void EnableLoginBtn(bool isEnable)
    {
        SetSignInButton(googleSignInBtn, isEnable);
        SetSignInButton(guestSignInBtn, isEnable);
        SetSignInButton(facebookSignInBtn, false);
        loggingInTxt?.GameObject.SetActive(!isEnable);
        savedSignInNotice?.SetActive(isEnable && GameCloud.Auth?.SavedSignInUnreadable == true);
        // Keyboard and gamepad players start on the guest button, as the quickest way in.
        if (isEnable) guestSignInBtn?.GetComponent<Button>()?.Select();
    }

    private static void SetSignInButton(UIImage? image, bool isEnable)
    {
        if (image is null) return;
        image.RaycastTarget = isEnable;
        image.GameObject.SetActive(isEnable);
        var button = image.GetComponent<Button>();
        if (button is not null) button.Interactable = isEnable;
    }

    public void SetLoginFailedMsg(int code)
    {
        if (loginFailedMsg is null) return;
        loginFailedMsg.Text = code == AuthException.AccountExistsCode ? AccountExistsMessage : LoginFailedMessage;
    }

    // Panels --------------------------------------------------------------------------

    private void ShowRetry(StartupRetryReason reason, string problem)
    {
        LastProblem = problem;
        RetryReason = reason;
        Log.Warning("Start-up stopped: " + problem);
        SetStage(StartupStage.Retry);
        PlayRetryLayoutAnim();
    }

    public void PlayRetryLayoutAnim() => retryConnectionPanel?.Show();

    public void PlayRetryLayoutBackwardsAnim() => retryConnectionPanel?.Hide();

    public void PlayRetryLayoutPuchAnim() => retryConnectionPanel?.Punch();

    public void EnableRetryLayout(bool isEnable) => retryConnectionPanel?.EnableLayout(isEnable);

    public void EnableRetryBtnInteract(bool isEnable) => retryConnectionPanel?.EnableButton(isEnable);

    public void PlayMaintenanceLayoutAnim() => maintenancePanel?.Show();

    public void PlayMaintenanceLayoutBackwardsAnim() => maintenancePanel?.Hide();

    public void PlayMaintenanceLayoutPuchAnim() => maintenancePanel?.Punch();

    public void EnableMaintenanceLayout(bool isEnable) => maintenancePanel?.EnableLayout(isEnable);

    public void EnableMaintenanceBtnInteract(bool isEnable) => maintenancePanel?.EnableButton(isEnable);

    public void PlayUpdateAppsLayoutAnim() => updateAppsPanel?.Show();

    public void PlayUpdateAppsLayoutBackwardsAnim() => updateAppsPanel?.Hide();

    public void PlayUpdateAppsLayoutPuchAnim() => updateAppsPanel?.Punch();

    public void EnableUpdateAppsLayout(bool isEnable) => updateAppsPanel?.EnableLayout(isEnable);

    public void EnableUpdateAppsBtnInteract(bool isEnable) => updateAppsPanel?.EnableButton(isEnable);

    public void PlayLoginFailedLayoutAnim(int code)
    {
        if (loginFailedPanel is null || loginFailedPanel.IsShown) return;
        SetLoginFailedMsg(code);
        loginFailedPanel.Show();
    }

    public void PlayLoginFailedLayoutBackwardsAnim() => loginFailedPanel?.Hide();

    public void PlayLoginFailedLayoutPuchAnim() => loginFailedPanel?.Punch();

    public void EnableLoginFailedLayout(bool isEnable) => loginFailedPanel?.EnableLayout(isEnable);

    public void EnableLoginFailedBtnInteract(bool isEnable) => loginFailedPanel?.EnableButton(isEnable);

    private void SetStage(StartupStage next)
    {
        if (Stage == next) return;
        Stage = next;
        // "Logging in" stands for every wait; a panel that asks the player to act replaces it.
        if (next is StartupStage.Maintenance or StartupStage.UpdateRequired or StartupStage.Retry) loggingInTxt?.GameObject.SetActive(false);
        else if (next is StartupStage.WaitingForServices or StartupStage.Fetching or StartupStage.Loading) loggingInTxt?.GameObject.SetActive(true);
        StageChanged?.Invoke(next);
    }
}
