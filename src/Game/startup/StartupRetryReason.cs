namespace Nettlerun.Game.Startup;

/// <summary>Why the retry panel is up, which decides what its button tries again.</summary>
public enum StartupRetryReason
{
    None,
    ServicesFailed,
    FetchFailed,
    NoVersion,
    LoadFailed,
}
