using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Nettlerun.Cloud;

/// <summary>
/// The sign-in service of this computer: anonymous accounts and local stand-in provider accounts, kept in
/// the data folder in files only the user can read. The remembered session is an account id plus a
/// refresh token whose hash must match the account's.
/// </summary>
public sealed class LocalAuthService : IAuthService
{
    public const string AccountsFileName = "accounts.json";
    public const string SessionFileName = "session.json";

    private readonly string accountsPath;
    private readonly string sessionPath;
    private readonly ICloudLog log;
    private static readonly TimeSpan AccountsLockTimeout = TimeSpan.FromSeconds(5);

    private readonly object gate = new();
    private StoredAccounts? accounts;
    private AuthUser? current;
    private bool accountsDamaged;
    private string? guestToRecover;

    public LocalAuthService(string dataFolder, ICloudLog? log = null)
    {
        accountsPath = Path.Combine(dataFolder, AccountsFileName);
        sessionPath = Path.Combine(dataFolder, SessionFileName);
        this.log = log ?? NullCloudLog.Instance;
    }

    /// <summary>Raised after every sign-in and sign-out, through the context of the call that caused it.</summary>
    public event Action<AuthUser?>? StateChanged;

    public AuthUser? CurrentUser
    {
        get
        {
            lock (gate)
            {
                return current;
            }
        }
    }

    /// <summary>Who the document store sees for the current account.</summary>
    public CallerIdentity CurrentIdentity
    {
        get
        {
            var user = CurrentUser;
            return user is null ? CallerIdentity.Nobody : CallerIdentity.Player(user.UserId, user.Email);
        }
    }

    /// <summary>
    /// The last restore found the session or the account file damaged (and set it aside): the player is told,
    /// and the next guest sign-in returns to the guest account the damaged files pointed at.
    /// </summary>
    public bool SavedSignInUnreadable { get; private set; }

    /// <summary>Signs the remembered account in again, if the session file holds a valid token for it.</summary>
    public Task<AuthUser?> RestoreAsync() => Run<AuthUser?>(() =>
    {
        var text = PrivateFile.ReadAllTextOrNull(sessionPath);
        if (text is null)
        {
            return (null, false);
        }
        StoredSession? session = null;
        try
        {
            session = JsonSerializer.Deserialize<StoredSession>(text);
        }
        catch (JsonException)
        {
        }
        if (session is null || string.IsNullOrEmpty(session.AccountId))
        {
            // The account file still names the latest sign-in: a guest signing in again comes back to it.
            var list = Accounts();
            var last = list.Accounts.Find(a => a.AccountId == list.LastAccountId) ?? list.Accounts.FindLast(a => a.IsAnonymous);
            return SavedSignInLost("The session file was damaged and was set aside; signing in is needed.", last is { IsAnonymous: true } ? last.AccountId : null);
        }
        var account = Accounts().Accounts.Find(a => a.AccountId == session.AccountId);
        if (account is null && accountsDamaged)
        {
            // The session still names the account: a guest signing in again gets it back, and with it the record the store holds.
            return SavedSignInLost("The account file was damaged; signing in is needed.", session.AccountId);
        }
        if (account?.RefreshTokenHash is null || !TokenMatches(session!.RefreshToken, account.RefreshTokenHash))
        {
            // The token may be the only way back into an account (a guest has no other), so it is set aside, not
            // deleted: an account file restored from a copy can still take it.
            log.Write(CloudLogLevel.Warning, "The remembered session is not valid; signing in is needed.");
            PrivateFile.SetAside(sessionPath);
            return (null, false);
        }
        // The same token stays valid: restoring writes nothing, so no crash or second copy of the game can leave
        // the session and the account file disagreeing.
        return (Resume(account), true);
    });

    public Task<AuthUser> SignInAnonymouslyAsync() => RunSignIn(() =>
    {
        var list = Accounts().Accounts;
        var recovered = guestToRecover;
        guestToRecover = null;
        if (recovered is not null)
        {
            var known = list.Find(a => a.AccountId == recovered);
            if (known is not null)
            {
                return known;
            }
            var again = new StoredAccount { AccountId = recovered, IsAnonymous = true };
            list.Add(again);
            return again;
        }
        var account = new StoredAccount { AccountId = NewAccountId(), IsAnonymous = true };
        list.Add(account);
        return account;
    });

    private (AuthUser? Result, bool StateChanged) SavedSignInLost(string message, string? guestAccountId)
    {
        log.Write(CloudLogLevel.Warning, message);
        PrivateFile.SetAside(sessionPath);
        SavedSignInUnreadable = true;
        guestToRecover = guestAccountId;
        return (null, false);
    }

    /// <summary>Signs in to the account that holds this provider account, creating one on first use.</summary>
    public Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential) => RunSignIn(() =>
    {
        var list = Accounts().Accounts;
        var owner = list.Find(a => HasProvider(a, credential.ProviderId, credential.Subject));
        if (owner is not null)
        {
            return owner;
        }
        var sameEmail = list.Find(a => a.Email is not null && string.Equals(a.Email, credential.Email, StringComparison.OrdinalIgnoreCase));
        if (sameEmail is not null)
        {
            throw new AuthException(AuthFailure.AccountExistsWithDifferentCredential, "An account with this e-mail exists with another sign-in option.");
        }
        var account = new StoredAccount
        {
            AccountId = NewAccountId(),
            Email = credential.Email,
            DisplayName = credential.DisplayName,
            Providers = [Record(credential)],
        };
        list.Add(account);
        return account;
    });

    /// <summary>Adds the provider account to the current account; refused with code 6 when it belongs to another.</summary>
    public Task<AuthUser> LinkWithCredentialAsync(AuthCredential credential) => Run(() =>
    {
        var account = CurrentAccount();
        var list = Accounts().Accounts;
        if (list.Exists(a => a.AccountId != account.AccountId && HasProvider(a, credential.ProviderId, credential.Subject)))
        {
            throw new AuthException(AuthFailure.CredentialAlreadyInUse, "This sign-in belongs to another account.");
        }
        if (account.Providers.Exists(p => p.ProviderId == credential.ProviderId))
        {
            throw new AuthException(AuthFailure.ProviderAlreadyLinked, "A " + credential.ProviderId + " account is already linked.");
        }
        account.Providers.Add(Record(credential));
        account.Email ??= credential.Email;
        account.IsAnonymous = false;
        SaveAccounts();
        var user = account.ToUser();
        lock (gate)
        {
            current = user;
        }
        log.Write(CloudLogLevel.Info, "Linked " + credential + " to " + user);
        return (user, false);
    });

    /// <summary>Reads the current account again; none when it no longer exists.</summary>
    public Task<AuthUser?> ReloadAsync() => Run<AuthUser?>(() =>
    {
        var user = CurrentUser;
        if (user is null)
        {
            return ((AuthUser?)null, false);
        }
        accounts = null;
        var account = Accounts().Accounts.Find(a => a.AccountId == user.UserId);
        if (account is null)
        {
            EndSession();
            return (null, true);
        }
        var fresh = account.ToUser();
        lock (gate)
        {
            current = fresh;
        }
        return (fresh, false);
    });

    public Task<AuthUser> UpdateProfileAsync(string displayName) => Run(() =>
    {
        var account = CurrentAccount();
        account.DisplayName = displayName;
        SaveAccounts();
        var user = account.ToUser();
        lock (gate)
        {
            current = user;
        }
        return (user, false);
    });

    public void SignOut()
    {
        var dispatcher = SerialDispatcher.ForCaller(log);
        lock (gate)
        {
            EndSession();
        }
        log.Write(CloudLogLevel.Info, "Signed out.");
        dispatcher.Post(() => StateChanged?.Invoke(null));
    }

    private Task<AuthUser> RunSignIn(Func<StoredAccount> choose) => Run(() =>
    {
        var account = choose();
        var user = BeginSession(account);
        log.Write(CloudLogLevel.Info, "Signed in " + user);
        return (user, true);
    });

    // Runs account work off the caller's thread, one at a time, and raises the state change on the caller's context.
    private Task<T> Run<T>(Func<(T Result, bool StateChanged)> work)
    {
        var dispatcher = SerialDispatcher.ForCaller(log);
        return Task.Run(() =>
        {
            (T Result, bool StateChanged) outcome;
            // Plain catches inside the lock: on this runtime an exception filter around a lock can leave it held.
            lock (gate)
            {
                try
                {
                    // Another copy of the game may share the data folder: every operation reads the account file
                    // afresh under its lock, so one copy's write never drops what the other wrote.
                    using var fileLock = PrivateFile.Lock(accountsPath, AccountsLockTimeout);
                    accounts = null;
                    outcome = work();
                }
                catch (IOException ex)
                {
                    throw StorageFailed(ex);
                }
                catch (UnauthorizedAccessException ex)
                {
                    throw StorageFailed(ex);
                }
            }
            if (outcome.StateChanged)
            {
                var user = CurrentUser;
                dispatcher.Post(() => StateChanged?.Invoke(user));
            }
            return outcome.Result;
        });
    }

    private static AuthException StorageFailed(Exception inner) =>
        new(AuthFailure.StorageFailed, "The account files could not be written.", inner);

    private AuthUser Resume(StoredAccount account)
    {
        var user = account.ToUser();
        current = user;
        return user;
    }

    private AuthUser BeginSession(StoredAccount account)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        account.RefreshTokenHash = Hash(token);
        Accounts().LastAccountId = account.AccountId;
        SaveAccounts();
        PrivateFile.WriteAllText(sessionPath, JsonSerializer.Serialize(new StoredSession { AccountId = account.AccountId, RefreshToken = token }));
        var user = account.ToUser();
        current = user;
        return user;
    }

    private void EndSession()
    {
        current = null;
        PrivateFile.TryDelete(sessionPath);
    }

    private StoredAccount CurrentAccount()
    {
        var user = current ?? throw new AuthException(AuthFailure.NoCurrentUser, "Nobody is signed in.");
        return Accounts().Accounts.Find(a => a.AccountId == user.UserId)
            ?? throw new AuthException(AuthFailure.NoCurrentUser, "The signed-in account no longer exists.");
    }

    private StoredAccounts Accounts()
    {
        if (accounts is not null)
        {
            return accounts;
        }
        var text = PrivateFile.ReadAllTextOrNull(accountsPath);
        if (text is null)
        {
            return accounts = new StoredAccounts();
        }
        StoredAccounts? read = null;
        try
        {
            read = JsonSerializer.Deserialize<StoredAccounts>(text);
        }
        catch (JsonException)
        {
        }
        if (read?.Accounts is null || read.Accounts.Exists(a => a is null || a.AccountId is null) || read.Accounts.Exists(a => a.Providers is null))
        {
            // Keep the damaged file for inspection (and for recovering its accounts) rather than overwrite it.
            PrivateFile.SetAside(accountsPath);
            log.Write(CloudLogLevel.Error, "The account file was damaged and was set aside.");
            accountsDamaged = true;
            return accounts = new StoredAccounts();
        }
        return accounts = read;
    }


    private void SaveAccounts() => PrivateFile.WriteAllText(accountsPath, JsonSerializer.Serialize(Accounts()));

    private static bool HasProvider(StoredAccount account, string providerId, string subject) =>
        account.Providers.Exists(p => p.ProviderId == providerId && p.Uid == subject);

    private static ProviderRecord Record(AuthCredential credential) =>
        new(credential.ProviderId, credential.Subject, credential.Email, credential.DisplayName);

    private static string NewAccountId() => Base64Url(RandomNumberGenerator.GetBytes(21));

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static bool TokenMatches(string token, string expectedHash) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(token ?? "")), Encoding.ASCII.GetBytes(expectedHash));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
