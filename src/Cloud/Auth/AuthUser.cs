namespace Nettlerun.Cloud;

/// <summary>The signed-in account as the game sees it. Accounts here are local to this computer.</summary>
public sealed record AuthUser(
    string UserId,
    string? Email,
    string? DisplayName,
    bool IsAnonymous,
    IReadOnlyList<ProviderRecord> Providers)
{
    public bool IsLocal => true;

    public override string ToString() => "user " + LogMask.Mask(UserId);
}
