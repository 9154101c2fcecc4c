using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Startup;

/// <summary>
/// Runs "VT Loading Screen": loads the target scene additively under itself, shows the title-style or curtain
/// layout, waits as its destination requires and then reports <see cref="IsLoadingDone"/>. The bar follows the
/// real load and the main menu's start-up, and no layout is hidden before the target has loaded. While the main
/// menu is the target, a disconnected room client stops the load and offers a retry, which also works while the
/// half-loaded target is still being unloaded.
/// </summary>
public sealed class LoadingScreenManager : Behaviour
{
    public enum DestinationType
    {
        TitleToMainMenu = 0,
        RankToMainMenu = 1,
        CharSelectToMainMenu = 2,
        TitleToTutorial = 3,
        TutorialToMainMenu = 4,
    }

    public const string DisconnectedState = "Disconnected";
    public const int HighLoadPriority = 10;
    public const float ProgressStartDelay = 2f;
    public const float MainMenuExtraWait = 2f;
    public const float CurtainWait = 0.5f;
    public const float BarSpeed = 0.5f;

    // Share of the bar given to the scene load; the rest follows the main menu's start-up stages.
    private const float LoadShare = 0.7f;

    public static LoadingScreenManager? instance;

    public static DestinationType Destination { get; internal set; }

    /// <summary>The last additive load this class started.</summary>
    public static SceneLoadOperation? asyncOperation;

    /// <summary>The room client's state name ("Disconnected" stops a load); none while there is no client.</summary>
    public static Func<string?>? NetworkClientState { get; set; }

    public bool _checkInternetWhenLoading = true;

    private string _sceneName = string.Empty;
    private string _prevScene = string.Empty;
    private float _fillAmount;
    private bool _progressComplete;
    private bool _stopProgress;
    private bool _useProgressbar;
    private bool _useTransition;
    private bool _canCheckConnection;
    private bool _hasCheckConnection;
    private Coroutine? destinationRoutine;
    private Coroutine? progressRoutine;
    private SceneLoadOperation? pendingUnload;
    private LoadingScreenManagerUI? _loadingScreenManagerUI;
    private string? shownStatus;
    private string? shownNetworkState;

    public bool IsLoadingDone { get; private set; }

    /// <summary>The value the bar moves toward, from 0 to 1.</summary>
    public float FillAmount => _fillAmount;

    public bool IsRetryShown => _stopProgress;

    protected override void Awake()
    {
        instance = this;
        _loadingScreenManagerUI = Objects.FindObjectOfType<LoadingScreenManagerUI>();
        _prevScene = string.Empty;
        _sceneName = LoadingSceneTravel.SceneName ?? string.Empty;
        Destination = LoadingSceneTravel.DestinationType;
        if (Destination == DestinationType.TutorialToMainMenu && _loadingScreenManagerUI?.fadeTransition is not null)
        {
            _loadingScreenManagerUI.PlayFadeOpeningTransition();
            return;
        }
        LoadSceneAsync(_sceneName, Destination);
    }

    protected override void OnEnable() => LoadingScreenManagerUI.OnDoOpeningTransitionComplete += OnFadeOpened;

    protected override void OnDisable() => LoadingScreenManagerUI.OnDoOpeningTransitionComplete -= OnFadeOpened;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void OnFadeOpened() => LoadSceneAsync(_sceneName, Destination);

    public void LoadSceneAsync(string sceneName, DestinationType destination)
    {
        IsLoadingDone = false;
        Destination = destination;
        bool title = IsTitleStyle(destination);
        _loadingScreenManagerUI?.EnableTitleLoadingLayout(title);
        _loadingScreenManagerUI?.EnableCurtainLoadingLayout(!title);
        _useTransition = _useProgressbar = _canCheckConnection = title;

        if (_prevScene.Length > 0) pendingUnload = Runtime.Scenes.UnloadSceneAsync(_prevScene);
        StartTargetLoad(sceneName);
        _prevScene = sceneName;

        _progressComplete = false;
        _fillAmount = 0f;
        _loadingScreenManagerUI?.SetFadeTransitionCondition(false);
        StopCoroutine(progressRoutine);
        StopCoroutine(destinationRoutine);
        progressRoutine = StartCoroutine(SceneProgress());
        destinationRoutine = StartCoroutine(title ? WaitForMainMenu() : WaitForCurtain());
    }

    /// <summary>The retry button: loads the stopped target again with the same destination.</summary>
    public void RetryConnection()
    {
        string scene = _prevScene;
        _prevScene = string.Empty;
        LoadSceneAsync(scene, Destination);
        _loadingScreenManagerUI?.ResetProgressbar();
        shownStatus = null;
        _stopProgress = false;
    }

    /// <summary>How far the target scene has loaded, from 0 to 1; 1 only once it is really there.</summary>
    public float TargetProgress()
    {
        if (_prevScene.Length == 0) return 0f;
        var op = asyncOperation;
        if (op is not null && op.SceneName == _prevScene && !op.IsDone) return op.Progress;
        return Runtime.Scenes.IsLoaded(_prevScene) && pendingUnload is not { IsDone: false } ? 1f : 0f;
    }

    protected override void Update()
    {
        if (!_hasCheckConnection && _checkInternetWhenLoading) CheckConnection();

        if (_progressComplete)
        {
            if (IsLoadingDone) return;
            if (!_useTransition)
            {
                HideLoadingLayout();
                return;
            }
            if (_loadingScreenManagerUI is null || _loadingScreenManagerUI.IsFadeTransitionComplete())
            {
                HideLoadingLayout();
                _loadingScreenManagerUI?.DisableFadeTransition();
            }
            return;
        }

        if (!_useProgressbar || _stopProgress || _loadingScreenManagerUI is null) return;
        _loadingScreenManagerUI.UpdateProgressbar(_fillAmount, BarSpeed * Runtime.Time.UnscaledDeltaTime);
        ShowStatus();
    }

    private void ShowStatus()
    {
        string? status = MainMenuManager.initializationStage switch
        {
            MainMenuManager.InitializationStage.GettingData => "Getting Data",
            MainMenuManager.InitializationStage.LoadPlayerProfileUI => "Setup player info",
            MainMenuManager.InitializationStage.Connection => ConnectionStatus(),
            _ => null,
        };
        if (status is null || ReferenceEquals(status, shownStatus)) return;
        shownStatus = status;
        _loadingScreenManagerUI!.ShowTitleLoadingMessage(status);
    }

    // Built only when the client's state changes, so the status line costs nothing per frame.
    private string ConnectionStatus()
    {
        string state = NetworkClientState?.Invoke() ?? "Offline";
        if (shownStatus is not null && state == shownNetworkState) return shownStatus;
        shownNetworkState = state;
        return "Connection status : " + state;
    }

    private void CheckConnection()
    {
        if (NetworkClientState?.Invoke() != DisconnectedState) return;
        StopCoroutine(destinationRoutine);
        _loadingScreenManagerUI?.PlayRetryLayoutAnim();
        _stopProgress = true;
        _hasCheckConnection = true;
        if (_prevScene.Length > 0) pendingUnload = Runtime.Scenes.UnloadSceneAsync(_prevScene);
    }

    private void StartTargetLoad(string sceneName)
    {
        // A retry right after a lost connection: the half-loaded target is still being unloaded, so load it once it has gone.
        if (pendingUnload is { IsDone: false } unload && unload.SceneName == sceneName)
        {
            asyncOperation = null;
            unload.Completed += _ =>
            {
                if (IsDestroyed || _prevScene != sceneName) return;
                BeginLoad(sceneName);
            };
            return;
        }
        if (!Runtime.Scenes.IsLoaded(sceneName)) BeginLoad(sceneName);
    }

    private static void BeginLoad(string sceneName)
    {
        var op = EngineRuntime.Current.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        op.Priority = HighLoadPriority;
        asyncOperation = op;
    }

    private IEnumerator SceneProgress()
    {
        yield return new WaitForSeconds(ProgressStartDelay);
        while (TargetProgress() < 1f) yield return null;
        _hasCheckConnection = !_canCheckConnection;
    }

    private IEnumerator WaitForMainMenu()
    {
        while (!(MainMenuManager.InitializationDone || MainMenuManager.InitializationFailed) || TargetProgress() < 1f)
        {
            _fillAmount = LoadShare * TargetProgress() + (1f - LoadShare) * StageShare();
            yield return null;
        }
        _fillAmount = 1f;
        yield return new WaitForSeconds(MainMenuExtraWait);
        _progressComplete = true;
        _loadingScreenManagerUI?.PlayFadeCloseTransition();
    }

    private IEnumerator WaitForCurtain()
    {
        yield return new WaitForSeconds(CurtainWait);
        while (TargetProgress() < 1f) yield return null;
        _progressComplete = true;
    }

    private static float StageShare() => MainMenuManager.InitializationDone ? 1f : (int)MainMenuManager.initializationStage / 3f;

    private void HideLoadingLayout()
    {
        if (IsTitleStyle(Destination)) _loadingScreenManagerUI?.EnableTitleLoadingLayout(false);
        else _loadingScreenManagerUI?.EnableCurtainLoadingLayout(false);
        IsLoadingDone = true;
    }

    private static bool IsTitleStyle(DestinationType destination)
        => destination is DestinationType.TitleToMainMenu or DestinationType.TutorialToMainMenu;
}
