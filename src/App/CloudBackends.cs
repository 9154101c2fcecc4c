using Nettlerun.Cloud;
using Nettlerun.Engine;

namespace Nettlerun.App;

/// <summary>The cloud backend of the settings: the embedded store, or the shared server at its configured address.</summary>
public static class CloudBackends
{
    /// <summary>Points the options at the shared server when the settings ask for it; false means the embedded store.</summary>
    public static bool TryUseServer(AppSettings settings, CloudOptions options)
    {
        if (settings.CloudBackend == AppSettings.EmbeddedBackend) return false;
        if (settings.CloudBackend != AppSettings.ServerBackend)
        {
            Log.Warning($"Unknown cloud backend \"{settings.CloudBackend}\"; using the embedded store.");
            return false;
        }
        if (!CloudServerAddress.TryParse(settings.CloudServer, out _))
        {
            Log.Warning("The cloud backend is \"server\" but cloudServer is not host:port or http(s)://host:port; using the embedded store.");
            return false;
        }
        options.ServerAddress = settings.CloudServer;
        return true;
    }
}
