/*
 * Outcome of starting an update, decided only by AppUpdateInfo.UpdateAvailable.
 */
namespace Nettlerun.Cloud;

public enum AppUpdateStatus
{
    NoUpdate,
    Started,
}
