namespace Nettlerun.Cloud;

/// <summary>The local account list as kept in its file; refresh tokens only as hashes.</summary>
internal sealed class StoredAccounts
{
    public List<StoredAccount> Accounts { get; set; } = new();
}
