/*
 * Exercises local accounts, provider credentials and the offline sign-in dialog against real files
 * in a temporary folder. Building a second LocalAuthService over the same folder stands for the
 * next run of the game, or for a second copy running beside the first, since the two instances
 * share nothing but the session and accounts files. Tests that watch StateChanged make their calls
 * through ContextScope with the manual loop, then pump that loop until the expected events have
 * come in. Failures are checked through AuthException, with code 6 for a credential that clashes
 * with an existing account and -1 for the other cases tried here.
 */
namespace Nettlerun.Cloud.Tests;

public sealed class SignInTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ManualContext loop = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call gives an instance with nothing in memory, so whatever it knows of earlier sign-ins
    /// must have come from the folder.
    /// </summary>
    private LocalAuthService NewService() => new(folder.Path);

    private static AuthCredential Google(string email) => OfflineAccountProvider.CredentialFor(AuthProvider.Google, email);

    private static AuthCredential Facebook(string email) => OfflineAccountProvider.CredentialFor(AuthProvider.Facebook, email);

    [Fact]
    public async Task An_anonymous_account_is_remembered_in_user_only_files_and_restored_next_run()
    {
        var first = NewService();
        var user = await first.SignInAnonymouslyAsync();
        Assert.True(user.IsAnonymous);
        Assert.Empty(user.Providers);
        Assert.Equal(CallerKind.Player, first.CurrentIdentity.Kind);
        Assert.Equal(user.UserId, first.CurrentIdentity.AccountId);

        foreach (var name in new[] { LocalAuthService.SessionFileName, LocalAuthService.AccountsFileName })
        {
            // File.GetUnixFileMode is not supported on Windows. The break leaves only this loop,
            // so the rest of the test still runs there.
            if (OperatingSystem.IsWindows())
            {
                break;
            }
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.File(name)));
        }
        // The session file holds the refresh token in clear. The accounts file must not contain
        // it, so reading that file alone does not give a usable session.
        var token = System.Text.Json.JsonDocument.Parse(File.ReadAllText(folder.File(LocalAuthService.SessionFileName))).RootElement.GetProperty("RefreshToken").GetString()!;
        Assert.DoesNotContain(token, File.ReadAllText(folder.File(LocalAuthService.AccountsFileName)));

        var second = NewService();
        var states = new List<AuthUser?>();
        second.StateChanged += states.Add;
        var restored = await ContextScope.Call(loop, () => second.RestoreAsync());
        Assert.Equal(user.UserId, restored!.UserId);
        // The event arrives only while the loop is pumped, so the list can't be checked straight
        // after the await.
        await loop.PumpUntil(() => states.Count == 1);
        Assert.Equal(user.UserId, states[0]!.UserId);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_missing_or_forged_session_restores_nobody(bool forge)
    {
        var first = NewService();
        await first.SignInAnonymouslyAsync();
        var sessionPath = folder.File(LocalAuthService.SessionFileName);
        // Forging swaps only the token, so the file stays readable and the refusal comes from the
        // token matching no account, not from a parse error.
        if (forge)
        {
            var text = File.ReadAllText(sessionPath);
            var token = System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("RefreshToken").GetString()!;
            File.WriteAllText(sessionPath, text.Replace(token, "forged-token"));
        }
        else
        {
            File.Delete(sessionPath);
        }
        var second = NewService();
        Assert.Null(await second.RestoreAsync());
        Assert.Null(second.CurrentUser);
        Assert.Equal(CallerKind.Nobody, second.CurrentIdentity.Kind);
        // For the forged case this shows that RestoreAsync deletes a session it can't match; in
        // the missing case it shows that none is created.
        Assert.False(File.Exists(sessionPath));
    }

    [Fact]
    public async Task Restoring_writes_nothing_so_two_copies_of_the_game_never_lose_an_account()
    {
        var a = NewService();
        var first = await a.SignInAnonymouslyAsync();
        var accountsPath = folder.File(LocalAuthService.AccountsFileName);
        // This snapshot is compared after the second copy's restore, so any write made by
        // restoring, even a harmless-looking one, fails the test.
        var before = File.ReadAllText(accountsPath);

        // A second copy restores the same account, then signs in a new guest, while the first still runs.
        var b = NewService();
        Assert.Equal(first.UserId, (await b.RestoreAsync())!.UserId);
        Assert.Equal(before, File.ReadAllText(accountsPath));
        var second = await b.SignInAnonymouslyAsync();

        // The first copy's later write keeps what the second one wrote.
        await a.UpdateProfileAsync("Kiko");

        // The session file now belongs to the second guest, the last to sign in. The first copy's
        // profile update must neither take the session back nor write its older list of accounts
        // over the newer one.
        var next = NewService();
        Assert.Equal(second.UserId, (await next.RestoreAsync())!.UserId);
        var stored = File.ReadAllText(accountsPath);
        Assert.Contains(first.UserId, stored);
        Assert.Contains("Kiko", stored);
    }

    /// <summary>
    /// The first two cases are valid JSON with a null where a list or an account belongs, so
    /// catching parse errors alone would not be enough. The third does not parse at all.
    /// </summary>
    [Theory]
    [InlineData("{\"Accounts\":null}")]
    [InlineData("{\"Accounts\":[null]}")]
    [InlineData("not json")]
    public async Task A_damaged_account_file_is_set_aside_with_the_session_and_nothing_throws(string damaged)
    {
        await NewService().SignInAnonymouslyAsync();
        File.WriteAllText(folder.File(LocalAuthService.AccountsFileName), damaged);

        var next = NewService();
        Assert.Null(await next.RestoreAsync());
        // Both are kept beside the folder's files, so the account can still be recovered from them.
        Assert.Single(Directory.GetFiles(folder.Path, LocalAuthService.AccountsFileName + ".set-aside-*"));
        Assert.Single(Directory.GetFiles(folder.Path, LocalAuthService.SessionFileName + ".set-aside-*"));
        // With both files moved out of the way, a sign-in has to start from an empty folder and
        // still yield an account.
        Assert.False((await next.SignInAnonymouslyAsync()).UserId.Length == 0);
    }

    /// <summary>
    /// Only one of the two files is damaged in each case, so the account must be recoverable with
    /// either of them unreadable.
    /// </summary>
    [Theory]
    [InlineData(LocalAuthService.SessionFileName)]
    [InlineData(LocalAuthService.AccountsFileName)]
    public async Task After_a_damaged_sign_in_file_a_guest_signing_in_again_gets_the_same_account(string damagedFile)
    {
        var first = NewService();
        var guest = await first.SignInAnonymouslyAsync();
        await first.UpdateProfileAsync("Kiko");
        // The text stops in the middle of a property name, like a write that was cut short.
        File.WriteAllText(folder.File(damagedFile), "{\"Acc");

        var next = NewService();
        Assert.Null(await next.RestoreAsync());
        // The flag tells this case from a plain absence of a session: both restore null, but only
        // damage sets it and lets the next guest sign-in return the earlier account.
        Assert.True(next.SavedSignInUnreadable);
        Assert.Single(Directory.GetFiles(folder.Path, damagedFile + ".set-aside-*"));
        Assert.Equal(guest.UserId, (await next.SignInAnonymouslyAsync()).UserId);

        // Signed in again, the account is remembered as before.
        var third = NewService();
        Assert.Equal(guest.UserId, (await third.RestoreAsync())!.UserId);
        // The flag describes one restore only. Once the guest has signed in again the files are
        // whole, and a later run starts with it unset.
        Assert.False(third.SavedSignInUnreadable);
    }

    [Fact]
    public async Task Without_damage_a_guest_after_sign_out_is_a_new_account()
    {
        var service = NewService();
        var first = await service.SignInAnonymouslyAsync();
        // Sign-out is deliberate, so the later guest must not be given the old account. This is
        // the counterpart of the damaged-file recovery, where the same calls do return it.
        service.SignOut();
        var next = NewService();
        Assert.Null(await next.RestoreAsync());
        Assert.False(next.SavedSignInUnreadable);
        Assert.NotEqual(first.UserId, (await next.SignInAnonymouslyAsync()).UserId);
    }

    [Fact]
    public async Task A_provider_address_gives_the_same_account_every_time()
    {
        var service = NewService();
        var once = await service.SignInWithCredentialAsync(Google("Ann@Example.com"));
        service.SignOut();
        var again = await service.SignInWithCredentialAsync(Google("  ann@example.com "));
        Assert.Equal(once.UserId, again.UserId);
        Assert.Equal("ann@example.com", again.Email);
        Assert.Equal("ann", again.DisplayName);
        Assert.Equal(ProviderIds.Google, again.Providers.Single().ProviderId);
        // The subject depends on the provider as well as the address, so equal addresses alone
        // don't make equal credentials.
        Assert.NotEqual(Google("ann@example.com").Subject, Facebook("ann@example.com").Subject);
    }

    [Fact]
    public async Task Signing_in_with_another_provider_for_a_known_address_fails_with_code_6()
    {
        var service = NewService();
        await service.SignInWithCredentialAsync(Google("ann@example.com"));
        service.SignOut();
        // The address already belongs to an account made through Google. The Facebook credential
        // neither joins that account nor opens a second one, and nobody is left signed in.
        var error = await Assert.ThrowsAsync<AuthException>(() => service.SignInWithCredentialAsync(Facebook("ann@example.com")));
        Assert.Equal(6, error.ErrorCode);
        Assert.Null(service.CurrentUser);
    }

    [Fact]
    public async Task Linking_keeps_the_account_and_refuses_a_credential_of_another_account_with_code_6()
    {
        var service = NewService();
        var guest = await service.SignInAnonymouslyAsync();
        // Linking turns the guest into a full account in place: the user id stays, while the email
        // and provider are added.
        var linked = await service.LinkWithCredentialAsync(Google("ann@example.com"));
        Assert.Equal(guest.UserId, linked.UserId);
        Assert.False(linked.IsAnonymous);
        Assert.Equal("ann@example.com", linked.Email);
        Assert.Equal([ProviderIds.Google], linked.Providers.Select(p => p.ProviderId));

        // The linked provider now signs in to the same account.
        service.SignOut();
        Assert.Equal(guest.UserId, (await service.SignInWithCredentialAsync(Google("ann@example.com"))).UserId);

        service.SignOut();
        // A fresh guest is needed here, because the credential must belong to an account other
        // than the one signed in.
        await service.SignInAnonymouslyAsync();
        var taken = await Assert.ThrowsAsync<AuthException>(() => service.LinkWithCredentialAsync(Google("ann@example.com")));
        Assert.Equal(6, taken.ErrorCode);
        // The refused link leaves the guest signed in and with no provider added.
        Assert.Empty(service.CurrentUser!.Providers);
    }

    [Fact]
    public async Task Other_link_failures_carry_code_minus_1()
    {
        var service = NewService();
        var nobody = await Assert.ThrowsAsync<AuthException>(() => service.LinkWithCredentialAsync(Google("a@example.com")));
        Assert.Equal((-1, AuthFailure.NoCurrentUser), (nobody.ErrorCode, nobody.Reason));

        await service.SignInWithCredentialAsync(Google("a@example.com"));
        // The address is new but Google is already linked, so the refusal is about the provider
        // and carries -1, not the 6 of a taken address.
        var twice = await Assert.ThrowsAsync<AuthException>(() => service.LinkWithCredentialAsync(Google("b@example.com")));
        Assert.Equal((-1, AuthFailure.ProviderAlreadyLinked), (twice.ErrorCode, twice.Reason));
    }

    [Fact]
    public async Task Failed_operations_leave_the_service_usable_from_any_thread()
    {
        var service = NewService();
        // Nobody is signed in, so all sixteen links fail, on pool threads at once. Awaiting the
        // combined task rethrows one of the failures. If a failed call left a lock held, the wait
        // would end in a TimeoutException instead and the type check would catch it.
        var failures = Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => service.LinkWithCredentialAsync(Google("a@example.com")))));
        Assert.IsType<AuthException>(await Record.ExceptionAsync(() => failures.WaitAsync(TimeSpan.FromSeconds(5))));
        // Reloading with nobody signed in must complete quietly, and it would hang here too if an
        // earlier failure had blocked the service.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => service.ReloadAsync())))
            .WaitAsync(TimeSpan.FromSeconds(5));
        Assert.NotNull(await service.SignInAnonymouslyAsync().WaitAsync(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public async Task Sign_in_and_sign_out_raise_state_changes_on_the_loop_and_sign_out_forgets_the_session()
    {
        var service = NewService();
        var states = new List<(string? UserId, bool OnLoop)>();
        // Each entry records whether the loop was pumping at that moment, so the comparison below
        // checks order, user and place of delivery together.
        service.StateChanged += user => states.Add((user?.UserId, ManualContext.IsPumping));
        var user = await ContextScope.Call(loop, () => service.SignInAnonymouslyAsync());
        ContextScope.Call(loop, service.SignOut);
        // Sign-in and sign-out are both made before any pumping for their events, so the two must
        // be delivered in the order they were raised.
        await loop.PumpUntil(() => states.Count == 2);

        Assert.Equal([(user.UserId, true), (null, true)], states);
        Assert.Null(service.CurrentUser);
        Assert.False(File.Exists(folder.File(LocalAuthService.SessionFileName)));
        Assert.Null(await NewService().RestoreAsync());
    }

    [Fact]
    public async Task Profile_updates_and_reloads_read_the_stored_account()
    {
        var service = NewService();
        await service.SignInAnonymouslyAsync();
        await service.UpdateProfileAsync("Captain");
        Assert.Equal("Captain", (await service.ReloadAsync())!.DisplayName);
        // ReloadAsync could be answered by the same instance, whereas a new service can only have
        // the name from disk.
        Assert.Equal("Captain", (await NewService().RestoreAsync())!.DisplayName);
    }

    [Fact]
    public async Task The_offline_dialog_gives_a_credential_or_nothing_when_cancelled()
    {
        var board = new DialogBoard();
        var provider = new OfflineAccountProvider(AuthProvider.Facebook, board);

        // The task is kept and not awaited, because it can't finish until the board is answered.
        // The dialog is already on the board when the call returns.
        var cancelled = provider.SignInAsync();
        Assert.Equal(DialogKind.OfflineAccount, board.Current!.Kind);
        Assert.Contains("this computer only", board.Current.Message);
        board.Cancel();
        Assert.Null(await cancelled);

        var chosen = provider.SignInAsync();
        board.Answer(new DialogAnswer(true, "Bo@Example.org"));
        var credential = await chosen;
        Assert.Equal((AuthProvider.Facebook, "bo@example.org"), (credential!.Provider, credential.Email));
        Assert.Null(board.Current);

        var invalid = provider.SignInAsync();
        // An answer that is no address fails the waiting task with code -1, whereas cancelling
        // gives null and no exception.
        board.Answer(new DialogAnswer(true, "not an address"));
        Assert.Equal(-1, (await Assert.ThrowsAsync<AuthException>(() => invalid)).ErrorCode);
    }
}
