/*
 * Carries the update source's answer; without an update the version defaults to 0.
 */
namespace Nettlerun.Cloud;

public sealed record AppUpdateInfo(bool UpdateAvailable, int AvailableVersionCode = 0);
