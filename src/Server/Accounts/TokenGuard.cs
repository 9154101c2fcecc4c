namespace Nettlerun.Server;

/// <summary>
/// The access token a write must still find valid in the database, checked in the write's own round trip: a save
/// by a token this process already knows asks the database once, not twice, and still fails once it is signed out.
/// </summary>
internal static class TokenGuard
{
    public const string Function = "nettlerun_require_token";

    private static readonly AsyncLocal<byte[]?> current = new();

    /// <summary>The hash of the token the current request's write is guarded by; none when it was checked already.</summary>
    public static byte[]? Current
    {
        get => current.Value;
        set => current.Value = value;
    }
}
