using System.Security.Cryptography;

namespace Nettlerun.Cloud;

/// <summary>
/// Stand-in for push messaging: a registration token once initialised, and message events. No server sends
/// anything here; <see cref="InjectMessage"/> is the hook tests and tools use to deliver one.
/// </summary>
public sealed class PushMessagingService
{
    private readonly ICloudLog log;
    private SerialDispatcher? dispatcher;

    public PushMessagingService(ICloudLog? log = null)
    {
        this.log = log ?? NullCloudLog.Instance;
    }

    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    public string? Token { get; private set; }

    public bool IsInitialized => dispatcher is not null;

    /// <summary>Issues the registration token; later events arrive through the context of this call.</summary>
    public void Initialize()
    {
        if (dispatcher is not null)
        {
            return;
        }
        dispatcher = SerialDispatcher.ForCaller(log);
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        Token = token;
        log.Write(CloudLogLevel.Info, "Push registration token received.");
        dispatcher.Post(() => TokenReceived?.Invoke(token));
    }

    public void InjectMessage(PushMessage message)
    {
        var target = dispatcher ?? throw new InvalidOperationException("Push messaging is not initialised.");
        log.Write(CloudLogLevel.Info, "Push message received from " + message.From);
        target.Post(() => MessageReceived?.Invoke(message));
    }
}
