/*
 * Start asks the room client to connect, and the client's events arrive through the handlers that
 * Register attached, which raise the static events and keep the online flag. Checks take the same
 * path: CheckRoutine calls the connected handler itself when the client is already connected.
 * Network is read for subscription only in OnEnable, so it must be set before the component is
 * enabled.
 */
using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>
/// Turns the room client's connection state into the process-wide <see cref="Connected"/> and <see cref="Disconnected"/>
/// events, checking at start, on demand and, while online, every <see cref="internetCheckTimer"/> seconds.
/// </summary>
public sealed class InternetConnection : Behaviour
{
    public delegate void Connection();

    public static event Connection? Connected;

    public static event Connection? Disconnected;

    /// <summary>The room client; set when the networking layer starts.</summary>
    public static IRoomConnection? Network { get; set; }

    public bool checkWhenStart;
    public bool alwaysCheckWhenConnect;
    public float internetCheckTimer = 600f;

    private float _countDown;
    private bool _isOnline;
    private bool _isCheckingConnection;
    private IRoomConnection? registered;

    public bool IsOnline => _isOnline;

    public bool IsCheckingConnection => _isCheckingConnection;

    protected override void OnEnable() => Register(Network);

    protected override void OnDisable() => Register(null);

    protected override void Start()
    {
        _countDown = internetCheckTimer;
        Network?.ConnectUsingSettings();
        if (checkWhenStart) CheckInternetConnection();
    }

    protected override void Update()
    {
        // The countdown stands still while offline or during a check; OnConnectedResponse refills
        // it.
        if (!alwaysCheckWhenConnect || !_isOnline || _isCheckingConnection) return;
        _countDown -= Time.DeltaTime;
        if (_countDown <= 0f) CheckInternetConnection();
    }

    /// <summary>Starts one check unless one is running.</summary>
    public void CheckInternetConnection()
    {
        if (_isCheckingConnection) return;
        StartCoroutine(CheckRoutine());
    }

    private IEnumerator CheckRoutine()
    {
        // Held until the end of the frame, so repeated requests within one frame start a single
        // check.
        _isCheckingConnection = true;
        var network = Network;
        // An existing connection is reported here directly; otherwise the result comes later
        // through the client's events.
        if (network is not null && (network.IsConnectedAndReady || network.IsConnected)) OnConnectedResponse();
        else network?.ConnectUsingSettings();
        yield return WaitForEndOfFrame.Instance;
        _isCheckingConnection = false;
    }

    private void OnConnectedResponse()
    {
        // Raised before the flag changes, so a handler reading IsOnline still sees the previous
        // state.
        Handlers.Raise(Connected, static handler => handler());
        if (alwaysCheckWhenConnect) _countDown = internetCheckTimer;
        _isOnline = true;
    }

    private void OnDisconnectedResponse()
    {
        Handlers.Raise(Disconnected, static handler => handler());
        _isOnline = false;
    }

    private void Register(IRoomConnection? network)
    {
        // Detaches from the remembered client, not from Network, which may have been replaced
        // since the subscription.
        if (registered is not null)
        {
            registered.ConnectedToServer -= OnConnectedResponse;
            registered.DisconnectedFromServer -= OnDisconnectedResponse;
        }
        registered = network;
        if (registered is null) return;
        registered.ConnectedToServer += OnConnectedResponse;
        registered.DisconnectedFromServer += OnDisconnectedResponse;
    }
}
