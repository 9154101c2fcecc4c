namespace Nettlerun.Cloud;

/// <summary>A failed sign-in or link; <see cref="ErrorCode"/> is 6 when the credential belongs to another account, else -1.</summary>
public sealed class AuthException : Exception
{
    public const int AccountExistsCode = 6;
    public const int GeneralCode = -1;

    public AuthException(AuthFailure reason, string message, Exception? inner = null)
        : base(message, inner)
    {
        Reason = reason;
    }

    public AuthFailure Reason { get; }

    public int ErrorCode => Reason is AuthFailure.AccountExistsWithDifferentCredential or AuthFailure.CredentialAlreadyInUse
        ? AccountExistsCode
        : GeneralCode;
}
