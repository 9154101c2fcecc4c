namespace Nettlerun.Cloud;

/// <summary>Settings of the cloud layer, from the app's settings file and environment.</summary>
public sealed class CloudOptions
{
    public const string AdminKeyVariable = "NETTLERUN_ADMIN_KEY";

    /// <summary>The app data folder; by default the one <see cref="Cloud.DataFolder"/> resolves.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The upload tools' admin key; when unset, NETTLERUN_ADMIN_KEY. There is no built-in key.</summary>
    public string? AdminKey { get; set; }

    /// <summary>The shared server's address (http://host:port); none means the embedded store in the data folder.</summary>
    public string? ServerAddress { get; set; }

    public ICloudClock Clock { get; set; } = SystemCloudClock.Instance;

    public ICloudLog Log { get; set; } = NullCloudLog.Instance;

    public DialogBoard Dialogs { get; set; } = new();

    public AdSettings Ads { get; set; } = new();

    public IReadOnlyList<StoreProduct> Products { get; set; } = [];

    public string? Country { get; set; }

    public Func<AppUpdateInfo>? UpdateSource { get; set; }
}
