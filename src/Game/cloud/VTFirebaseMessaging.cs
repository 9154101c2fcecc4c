/*
 * Waits for FirebaseInit to report the services ready, then attaches FirebaseInit's static log
 * handlers to the push service. The wait ends with disabling, but the push handlers stay attached
 * until the component is destroyed.
 */
using Nettlerun.Cloud;
using Nettlerun.Engine;

namespace Nettlerun.Game.Cloud;

/// <summary>Hooks the push-message events once the services are ready; it only writes log lines.</summary>
public sealed class VTFirebaseMessaging : Behaviour
{
    private FirebaseInit? subscribed;
    /// <summary>
    /// Remembers the service that was hooked, so OnDestroy detaches from that one even if
    /// GameCloud.Push has changed since.
    /// </summary>
    private PushMessagingService? hooked;

    protected override void OnEnable()
    {
        subscribed = FirebaseInit.Instance;
        subscribed.OnFirebaseInitCompleted += InitializeFirebaseMessaging;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null) subscribed.OnFirebaseInitCompleted -= InitializeFirebaseMessaging;
        subscribed = null;
    }

    protected override void OnDestroy()
    {
        if (hooked is null) return;
        hooked.TokenReceived -= FirebaseInit.OnTokenReceived;
        hooked.MessageReceived -= FirebaseInit.OnMessageReceived;
        hooked = null;
    }

    public void InitializeFirebaseMessaging()
    {
        var push = GameCloud.Push;
        // A second call with the same service must not add the handlers twice, or each message
        // would be logged twice.
        if (push is null || hooked == push) return;
        hooked = push;
        push.TokenReceived += FirebaseInit.OnTokenReceived;
        push.MessageReceived += FirebaseInit.OnMessageReceived;
    }
}
