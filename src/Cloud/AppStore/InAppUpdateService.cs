namespace Nettlerun.Cloud;

/// <summary>Stand-in for the app store's in-app update: reports no update unless a source says otherwise.</summary>
public sealed class InAppUpdateService
{
    private readonly Func<AppUpdateInfo> source;

    public InAppUpdateService(Func<AppUpdateInfo>? source = null)
    {
        this.source = source ?? (() => new AppUpdateInfo(false));
    }

    public Task<AppUpdateInfo> CheckForUpdateAsync() => Task.FromResult(source());

    public async Task<AppUpdateStatus> StartImmediateUpdateAsync()
    {
        var info = await CheckForUpdateAsync().ConfigureAwait(false);
        return info.UpdateAvailable ? AppUpdateStatus.Started : AppUpdateStatus.NoUpdate;
    }
}
