namespace Nettlerun.Cloud;

/// <summary>The local account list as kept in its file; refresh tokens only as hashes.</summary>
internal sealed class StoredAccounts
{
    public List<StoredAccount> Accounts { get; set; } = new();

    /// <summary>The account of the latest sign-in, so a guest whose session file is damaged can come back to it.</summary>
    public string? LastAccountId { get; set; }
}
