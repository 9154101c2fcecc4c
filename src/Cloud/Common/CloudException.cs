namespace Nettlerun.Cloud;

/// <summary>The one failure type of the cloud layer: every failed operation completes with it.</summary>
public sealed class CloudException : Exception
{
    public CloudException(CloudErrorCode code, string message, Exception? inner = null)
        : base(message, inner)
    {
        Code = code;
    }

    public CloudErrorCode Code { get; }
}
