using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Cloud;

/// <summary>
/// Starts the cloud services once per run: checks that they answer, switches analytics on, hooks push
/// messages and tells the title and the sign-in component when they are ready. A failed check is reported
/// (it does not leave the title waiting) and may be tried again.
/// </summary>
public sealed class FirebaseInit : VTSingleton<FirebaseInit>
{
    public bool isUsingFirebase = true;

    public bool isInitialized;

    /// <summary>Raised once, when the services are ready.</summary>
    public Action? OnFirebaseInitCompleted;

    /// <summary>Raised when the services check fails, with the problem.</summary>
    public Action<string>? OnFirebaseInitFailed;

    private bool checking;
    private PushMessagingService? hookedPush;

    /// <summary>A check is under way.</summary>
    public bool IsChecking => checking;

    /// <summary>The problem of the last failed check; none after a success.</summary>
    public string? LastFailure { get; private set; }

    protected override void Start()
    {
        if (isUsingFirebase) _ = CheckServices();
        _ = TimeManager.GetDatetime(LogEventLogin);
    }

    protected override void OnDestroy()
    {
        if (hookedPush is not null)
        {
            hookedPush.TokenReceived -= OnTokenReceived;
            hookedPush.MessageReceived -= OnMessageReceived;
        }
        base.OnDestroy();
    }

    /// <summary>Runs the services check again after a failure; nothing while one runs or once ready.</summary>
    public void RetryInitialization()
    {
        if (isInitialized || checking) return;
        if (!isUsingFirebase)
        {
            // Switched off: say so again, or the caller's retry would wait for an answer that never comes.
            Handlers.Raise(OnFirebaseInitFailed, "the cloud services are switched off");
            return;
        }
        _ = CheckServices();
    }

    private async Task CheckServices()
    {
        checking = true;
        Log.Info("Activating the cloud services.");
        string? problem;
        try
        {
            problem = await GameCloud.CheckDependencies();
        }
        catch (Exception ex)
        {
            problem = ex.GetType().Name + ": " + ex.Message;
        }
        checking = false;
        if (problem is not null)
        {
            LastFailure = problem;
            Log.Error("Could not resolve all cloud dependencies: " + problem);
            Handlers.Raise(OnFirebaseInitFailed, problem);
            return;
        }
        LastFailure = null;
        Log.Info("Cloud services initialised.");
        if (GameCloud.Analytics is not null) GameCloud.Analytics.IsEnabled = true;
        HookPush(GameCloud.Push);
        isInitialized = true;
        Handlers.Raise(OnFirebaseInitCompleted);
    }

    private void HookPush(PushMessagingService? push)
    {
        if (push is null || hookedPush == push) return;
        hookedPush = push;
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
        push.Initialize();
    }

    public void LogEventLogin(DateTime time)
        => VTFirebaseAnalytics.Instance.LogEvent(HSAnalyticsEvent.EVENT_LOGIN_TIME, HSAnalyticsEvent.TIME, time.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // The token is a secret of this device: its arrival is logged, never its text.
    internal static void OnTokenReceived(string token) => Log.Info("Received Registration Token.");

    internal static void OnMessageReceived(PushMessage message) => Log.Info("Received a new Message from: " + message.From);
}
