using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Ads;
using Nettlerun.Game.LiveOps.Daily;
using Nettlerun.Game.Online;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Menu;

/// <summary>
/// The "Main Menu" controller: runs the start stages the loading scene waits on, keeps the screen in step with live
/// record and catalogue changes, and carries out the room requests of matchmaking until a room is joined.
/// </summary>
public partial class MainMenuManager : NetworkBehaviour
{
    public enum InitializationStage
    {
        NoStage = 0,
        GettingData = 1,
        LoadPlayerProfileUI = 2,
        Connection = 3,
    }

    /// <summary>Seconds the connection stage waits for the master server before it offers a retry.</summary>
    public const float ConnectionTimeout = 10f;

    public static InitializationStage initializationStage { get; set; }

    /// <summary>Set once the stages have run and the client reached the master server; stays set for the run.</summary>
    public static bool InitializationDone { get; set; }

    /// <summary>A stage failed: the loading scene stops waiting and the menu offers its retry.</summary>
    public static bool InitializationFailed { get; set; }

    public static int InitializationProgress { get; set; }

    public MainMenuManagerUI? _mainMenuManagerUI;

    /// <summary>The counted coin-pool ad offer, when the scene has one.</summary>
    public AdsCoinPool? _adsCoinPool;

    private DateTime _currentTime;

    private Coroutine? initRoutine;
    private VTFirebaseFirestore? cloud;
    private Action<string>? onPlayerChange;
    private Action<string>? onServerChange;
    private InternetConnection.Connection? onConnected;
    private string? heldPlayerJson;

    /// <summary>Raised when the start stages fail; the screen shows its retry.</summary>
    public event Action<string>? InitializationFailedNotice;

    protected override void Awake()
    {
        Log.Info("MAIN MENU MANAGER AWAKE!");
        _mainMenuManagerUI ??= GetComponent<MainMenuManagerUI>() ?? Objects.FindObjectOfType<MainMenuManagerUI>();
        _adsCoinPool ??= Objects.FindObjectOfType<AdsCoinPool>(includeInactive: true);
        ClearRequest();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onConnected ??= OnMatchmaking;
        InternetConnection.Connected += onConnected;
        cloud = Objects.FindObjectOfType<VTFirebaseFirestore>();
        if (cloud is null) return;
        onPlayerChange ??= UpdatePlayerData;
        onServerChange ??= UpdateServerData;
        cloud.OnPlayerDataChange += onPlayerChange;
        cloud.OnServerDataChange += onServerChange;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onConnected is not null) InternetConnection.Connected -= onConnected;
        if (!cloud.IsAlive()) return;
        cloud!.OnPlayerDataChange -= onPlayerChange;
        cloud.OnServerDataChange -= onServerChange;
    }

    protected override void Start()
    {
        Log.Info("MAIN MENU MANAGER START!");
        _loadedFromAnotherScene = Startup.LoadingSceneTravel.LoadMainMenuFromOthScene;
        CheckKickNotification();
        RunInitialization();
    }

    /// <summary>Runs the start stages (again, for the retry).</summary>
    public void RunInitialization()
    {
        if (initRoutine is not null) StopCoroutine(initRoutine);
        InitializationFailed = false;
        initRoutine = StartCoroutine(Initialization());
    }

    /// <summary>The UTC time read at the start.</summary>
    public DateTime CurrentTime => _currentTime;

    private IEnumerator Initialization()
    {
        initializationStage = InitializationStage.NoStage;
        GetLocalData();
        // The clock read: one frame.
        yield return null;
        OnGetDateTimeComplete(TimeManager.UtcNow);
        StartMainMenu();
    }

    public void OnGetDateTimeComplete(DateTime time) => _currentTime = time;

    /// <summary>Reloads the coin-pool ad's used count.</summary>
    public void GetLocalData() => _adsCoinPool?.LoadCurrentLimit();

    public void StartMainMenu()
    {
        Log.Info("MAIN MENU MANAGER STARTMAINMENU!");
        _mainMenuManagerUI?.LoadPlayerInfo();
        initializationStage = InitializationStage.NoStage;
        InitializeMainMenu();
    }

    public void InitializeMainMenu()
    {
        Log.Info("> Run Initialization");
        Objects.FindObjectOfType<DailyReset>()?.SetCurrentTime(_currentTime);
        RunInitializationTask();
        if (_adsCoinPool is not null) _mainMenuManagerUI?.UpdateAdsChance(_adsCoinPool);
    }

    /// <summary>The three stages, one after another; the last waits for the master server.</summary>
    public void RunInitializationTask() => initRoutine = StartCoroutine(InitializationStages());

    private IEnumerator InitializationStages()
    {
        initializationStage = InitializationStage.GettingData;
        SetPlayerProperties();
        InitializationProgress = 1;
        Log.Info("> Initialization Getting player data, initProg: 1");
        yield return null;

        initializationStage = InitializationStage.LoadPlayerProfileUI;
        _mainMenuManagerUI?.LoadPlayerInfo();
        if (_mainMenuManagerUI?._adsCoinPool is { } adsCoinPool) _mainMenuManagerUI.UpdateAdsChance(adsCoinPool);
        InitializationProgress = 2;
        Log.Info("> Initialization load player info, initProg: 2");
        yield return null;
        yield return PhotonConnection();
    }

    private IEnumerator PhotonConnection()
    {
        initializationStage = InitializationStage.Connection;
        var client = Client;
        if (client is not null && !client.OfflineMode)
        {
            if (!client.IsConnectedAndReady) InitializeConnection();
            float waited = 0f;
            while (!client.IsConnectedAndReady)
            {
                waited += Time.UnscaledDeltaTime;
                if (waited >= ConnectionTimeout || client.State == ClientState.Disconnected && waited > 0.5f)
                {
                    Fail("No connection to the game server.");
                    yield break;
                }
                yield return null;
            }
        }
        InitializationProgress = 3;
        InitializationDone = true;
        initRoutine = null;
        Log.Info("> Initialization Connection secure, initProg: 3");
    }

    public void OnInitializeAdsComplete()
    {
        Log.Info("Ads Initialize success");
        _ = _adsCoinPool?.Initialize();
    }

    public void OnInitializeAdsFailed(Exception error) => Log.Error("Failed initialize ads : " + error.Message);

    private void Fail(string reason)
    {
        Log.Error("Main menu start failed: " + reason);
        InitializationFailed = true;
        initRoutine = null;
        Handlers.Raise(InitializationFailedNotice, reason);
    }

    /// <summary>The nickname and the four cosmetic properties the online lobby reads.</summary>
    public void SetPlayerProperties()
    {
        var client = Client;
        if (client is null) return;
        client.NickName = DataManager.GetPlayerName() ?? string.Empty;
        client.LocalPlayer.SetCustomProperties(new PropertyTable
        {
            [NettlerunManager.PLAYER_AVATAR] = DataManager.GetSelectedAvatar() ?? string.Empty,
            [NettlerunManager.PLAYER_PODIUM] = DataManager.GetSelectedPodium() ?? string.Empty,
            [NettlerunManager.PLAYER_FRAME] = DataManager.GetSelectedAvatarFrame() ?? string.Empty,
            [NettlerunManager.PLAYER_SCOREBOARD] = DataManager.GetSelectedScoreboard() ?? string.Empty,
        });
    }

    /// <summary>Shows the kick notice once after the room master removed this player.</summary>
    public void CheckKickNotification()
    {
        var player = Client?.LocalPlayer;
        if (player is null || !player.CustomProperties.TryGet<bool>(NettlerunManager.PLAYER_KICK_STATUS, out var kicked) || !kicked) return;
        player.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_KICK_STATUS] = false });
        _mainMenuManagerUI?.PlayKickPlayerLayoutAnim();
    }

    /// <summary>
    /// A version of the player document from elsewhere. While a save of ours is unconfirmed it is held: once that
    /// save commits ours is the newer version, so the held one is dropped rather than rolling the record back.
    /// </summary>
    public void UpdatePlayerData(string json)
    {
        if (SaveManager.HasUnsavedWork || SaveManager.LastWriteFailed)
        {
            heldPlayerJson = json;
            return;
        }
        SaveManager.UpdatePlayerData(json, () => _mainMenuManagerUI?.LoadPlayerInfo());
        SetPlayerProperties();
    }

    public void UpdateServerData(string json) => SaveManager.UpdateServerData(json, () => _mainMenuManagerUI?.LoadPlayerInfo());

    protected override void Update()
    {
        if (heldPlayerJson is null || SaveManager.HasUnsavedWork) return;
        // The unsaved record has been written since: it supersedes the held version.
        if (!SaveManager.LastWriteFailed) heldPlayerJson = null;
    }
}
