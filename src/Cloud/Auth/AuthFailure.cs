/*
 * Reasons carried by AuthException, which derives its numeric ErrorCode from them.
 */
namespace Nettlerun.Cloud;

public enum AuthFailure
{
    Unknown,
    AccountExistsWithDifferentCredential,
    CredentialAlreadyInUse,
    ProviderAlreadyLinked,
    NoCurrentUser,
    InvalidEmail,
    StorageFailed,
}
