/*
 * Remembered sign-in, holding the token itself where the account keeps only its hash.
 */
namespace Nettlerun.Cloud;

internal sealed class StoredSession
{
    public string AccountId { get; set; } = "";

    public string RefreshToken { get; set; } = "";
}
