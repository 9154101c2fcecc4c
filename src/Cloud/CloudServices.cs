using Nettlerun.Common;

namespace Nettlerun.Cloud;

/// <summary>All cloud services of the app, wired over one data folder. The game keeps one for the run.</summary>
public sealed class CloudServices : IDisposable
{
    private CloudServices(CloudOptions options, string dataFolder)
    {
        DataFolder = dataFolder;
        Dialogs = options.Dialogs;
        var adminKey = string.IsNullOrEmpty(options.AdminKey) ? Environment.GetEnvironmentVariable(CloudOptions.AdminKeyVariable) : options.AdminKey;
        if (string.IsNullOrEmpty(options.ServerAddress))
        {
            Documents = new DocumentService(Path.Combine(dataFolder, SqliteDocumentStore.FileName), adminKey, options.Clock, options.Log);
            Auth = new LocalAuthService(dataFolder, options.Log);
        }
        else
        {
            var server = new ServerConnection(options.ServerAddress, dataFolder, options.Log);
            Documents = new ServerDocumentService(server);
            Auth = new ServerAuthService(server);
        }
        Database = new CloudDatabase(Documents, () => Auth.CurrentIdentity);
        GoogleSignIn = new OfflineAccountProvider(AuthProvider.Google, Dialogs);
        FacebookSignIn = new OfflineAccountProvider(AuthProvider.Facebook, Dialogs);
        RemoteConfig = new RemoteConfigService(Database, dataFolder, options.Log);
        Analytics = new AnalyticsService(dataFolder, options.Clock, options.Log);
        if (Documents is ServerDocumentService shared)
        {
            Analytics.EventLogged += new ServerAnalytics(shared.Connection, Auth).Send;
        }
        Push = new PushMessagingService(options.Log);
        Ads = new AdService(options.Ads, options.Clock, options.Log);
        Store = new TestStore(options.Products, Dialogs, options.Clock, options.Log);
        Updates = new InAppUpdateService(options.UpdateSource);
        Review = new InAppReviewService(Dialogs);
        Country = new CountryLookup(options.Country);
    }

    public string DataFolder { get; }

    public DialogBoard Dialogs { get; }

    /// <summary>The embedded store, or the shared server's when one is configured.</summary>
    public IDocumentService Documents { get; }

    public IAuthService Auth { get; }

    /// <summary>The store as the signed-in player (or nobody) sees it.</summary>
    public CloudDatabase Database { get; }

    public OfflineAccountProvider GoogleSignIn { get; }

    public OfflineAccountProvider FacebookSignIn { get; }

    public RemoteConfigService RemoteConfig { get; }

    public AnalyticsService Analytics { get; }

    public PushMessagingService Push { get; }

    public AdService Ads { get; }

    public TestStore Store { get; }

    public InAppUpdateService Updates { get; }

    public InAppReviewService Review { get; }

    public CountryLookup Country { get; }

    public static CloudServices Create(CloudOptions? options = null)
    {
        options ??= new CloudOptions();
        var folder = options.DataFolder ?? AppDataFolder.Resolve();
        // The folder holds the player's data and sign-in token: the user's eyes only.
        UserOnlyFile.CreateFolder(folder);
        return new CloudServices(options, folder);
    }

    /// <summary>The store as the upload tools' admin sees it; refused unless the key matches the configured one.</summary>
    public CloudDatabase AdminDatabase(string key)
    {
        var admin = Documents.SignInAdmin(key);
        return new CloudDatabase(Documents, () => admin);
    }

    public void Dispose() => Documents.Dispose();
}
