using System.Security.Cryptography;
using System.Text;

namespace Nettlerun.Cloud;

/// <summary>
/// Desktop stand-in for the Google and Facebook sign-in clients: the player types an e-mail address in a
/// small dialog and gets a local "offline account" with a stable subject per address. Nothing leaves the computer.
/// </summary>
public sealed class OfflineAccountProvider
{
    public const string Label = "Offline account (local to this computer)";

    private readonly IOfflineAccountDialog dialog;

    public OfflineAccountProvider(AuthProvider provider, IOfflineAccountDialog dialog)
    {
        Provider = provider;
        this.dialog = dialog;
    }

    public AuthProvider Provider { get; }

    /// <summary>The credential of the last sign-in, until sign-out.</summary>
    public AuthCredential? CurrentCredential { get; private set; }

    /// <summary>Shows the dialog; answers the credential, or none when the player cancelled.</summary>
    public async Task<AuthCredential?> SignInAsync()
    {
        var email = await dialog.ChooseEmailAsync(Provider).ConfigureAwait(false);
        if (email is null)
        {
            return null;
        }
        CurrentCredential = CredentialFor(Provider, email);
        return CurrentCredential;
    }

    public void SignOut() => CurrentCredential = null;

    public static AuthCredential CredentialFor(AuthProvider provider, string email)
    {
        var normalized = NormalizeEmail(email);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(ProviderIds.Of(provider) + "\n" + normalized));
        var subject = "offline-" + Convert.ToHexStringLower(hash)[..24];
        var displayName = normalized[..normalized.IndexOf('@')];
        return new AuthCredential(provider, subject, normalized, displayName);
    }

    public static bool IsValidEmail(string? email)
    {
        if (string.IsNullOrWhiteSpace(email))
        {
            return false;
        }
        var text = email.Trim();
        var at = text.IndexOf('@');
        if (text.Length > 254 || at <= 0 || at != text.LastIndexOf('@') || at == text.Length - 1)
        {
            return false;
        }
        var domain = text[(at + 1)..];
        if (!domain.Contains('.') || domain.StartsWith('.') || domain.EndsWith('.'))
        {
            return false;
        }
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }

    private static string NormalizeEmail(string email)
    {
        if (!IsValidEmail(email))
        {
            throw new AuthException(AuthFailure.InvalidEmail, "That is not an e-mail address.");
        }
        return email.Trim().ToLowerInvariant();
    }
}
