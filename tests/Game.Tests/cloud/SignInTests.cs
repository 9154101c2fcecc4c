/*
 * Checks sign-in, account linking, remembered accounts and sign-out by recording the events the
 * authentication object raises. ReadyAuth waits for start-up and subscribes a recorder to each
 * event; Run then posts an action to the loop, AnswerDialog fills in or cancels the provider
 * dialog, and StepUntil waits for the expected entry. The events list is the shared state, and its
 * order matters wherever a test compares all of it. Sign-out drops sign-in subscribers, so a test
 * that signs in again afterwards has to subscribe again.
 */
using Nettlerun.Cloud;
using Nettlerun.Game.Cloud;

namespace Nettlerun.Game.Tests.Cloud;

/// <summary>Sign-in, linking and sign-out through the local sign-in service and its offline provider dialogs.</summary>
public sealed class SignInTests : CloudTestBase
{
    /// <summary>
    /// Entries are in the order raised. Tests either match the whole list, which also rules out
    /// extra events, or look for one entry.
    /// </summary>
    private readonly List<string> events = new();

    private VTFirebaseAuth ReadyAuth()
    {
        var auth = VTFirebaseAuth.Instance;
        // Let the services start-up (which initialises sign-in) finish first.
        Assert.True(StepUntil(() => FirebaseInit.Instance.isInitialized));
        // Subscribed only after start-up has finished, so events raised before that point are not
        // recorded.
        auth.OnLoginSuccess += () => events.Add("success");
        auth.OnLoginFailure += code => events.Add("failure " + code);
        auth.OnAutoLoginStart += () => events.Add("auto start");
        auth.OnAutoLoginFailed += () => events.Add("auto failed");
        auth.OnLinkAccountSuccess += () => events.Add("linked");
        auth.OnLinkAccountFailure += code => events.Add("link failure " + code);
        auth.OnLogoutSuccess += () => events.Add("logged out");
        Settle();
        return auth;
    }

    /// <summary>
    /// Steps frames for the full 150 ms, since the condition is never true, to let work that is
    /// already queued finish.
    /// </summary>
    private void Settle() => Host.StepUntil(() => false, TimeSpan.FromMilliseconds(150));

    /// <summary>
    /// Only queues the action: it runs in a later frame, so the caller must step before looking at
    /// its effect.
    /// </summary>
    private void Run(Action action) => Host.Runtime.SyncContext.Post(_ => action(), null);

    /// <summary>Answers the offline-account dialog once it is up.</summary>
    private void AnswerDialog(string? email)
    {
        // The dialog opens some frames after the request, and answering is possible only once it
        // is current. A null email stands for cancelling.
        Assert.True(StepUntil(() => Services.Dialogs.Current is not null), "no dialog opened");
        Services.Dialogs.Answer(email is null ? DialogAnswer.Cancelled : new DialogAnswer(true, email));
    }

    [Fact]
    public void No_remembered_account_raises_only_auto_login_failed()
    {
        var auth = ReadyAuth();
        Run(auth.CheckUser);
        Assert.True(StepUntil(() => events.Count > 0));
        // Extra frames after the first event, so that a second, unwanted one would show up in the
        // list.
        Host.Step(3);
        Assert.Equal(new[] { "auto failed" }, events);
    }

    [Fact]
    public void A_query_without_an_account_tries_the_remembered_one_first()
    {
        var auth = ReadyAuth();
        // Starts as "unset" so that a null afterwards proves the query ran and answered null. The
        // same query also sets off the automatic login, which fails here with no account
        // remembered.
        string? id = "unset";
        Run(() => id = auth.GetUserId());
        Assert.True(StepUntil(() => events.Count > 0));
        Assert.Null(id);
        Assert.Equal(new[] { "auto failed" }, events);
    }

    [Fact]
    public void Guest_sign_in_succeeds_without_a_credential_and_the_id_is_the_account()
    {
        var auth = ReadyAuth();
        Run(() => auth.SignIn(true, VTFirebaseAuth.Service.Guest));
        Assert.True(StepUntil(() => events.Contains("success")));
        Assert.Equal(Services.Auth.CurrentUser!.UserId, auth.GetUserId());
        Assert.DoesNotContain(events, e => e.StartsWith("failure", StringComparison.Ordinal));
    }

    [Fact]
    public void Sign_in_with_authentication_off_succeeds_at_once_and_queries_answer_nothing()
    {
        var auth = ReadyAuth();
        // Called directly and checked without stepping a frame, so success must be raised before
        // SignIn returns, and without a Google dialog.
        auth.SignIn(false, VTFirebaseAuth.Service.Google);
        Assert.Equal(new[] { "success" }, events);
        Assert.Null(auth.GetUserId());
        Assert.Null(auth.GetUsername());
    }

    [Theory]
    [InlineData(null, "failure -1")]
    [InlineData("kiko@example.com", "success")]
    public void Google_button_opens_the_offline_dialog_and_a_cancel_still_answers(string? email, string expected)
    {
        var auth = ReadyAuth();
        Run(() => auth.SignIn(true, VTFirebaseAuth.Service.Google));
        AnswerDialog(email);
        Assert.True(StepUntil(() => events.Count > 0));
        Assert.Equal(expected, events[0]);
    }

    [Fact]
    public void An_email_owned_by_another_sign_in_option_fails_with_code_6()
    {
        var auth = ReadyAuth();
        Run(() => auth.SignIn(true, VTFirebaseAuth.Service.Google));
        AnswerDialog("kiko@example.com");
        Assert.True(StepUntil(() => events.Contains("success")));
        // Sign-out removes the sign-in subscribers, so the failure recorder is added again below
        // before the second attempt.
        Run(auth.SignOut);
        Host.Step(2);
        auth.OnLoginFailure += code => events.Add("failure " + code);
        Run(() => auth.SignIn(true, VTFirebaseAuth.Service.Facebook));
        // The same address in other letter case must count as the one Google already owns.
        AnswerDialog("Kiko@Example.com");
        Assert.True(StepUntil(() => events.Contains("failure 6")));
    }

    [Fact]
    public void Linking_a_guest_to_google_keeps_the_account_and_adds_the_provider()
    {
        var auth = ReadyAuth();
        Run(() => auth.SignIn(true, VTFirebaseAuth.Service.Guest));
        Assert.True(StepUntil(() => events.Contains("success")));
        // Taken before linking: the account must keep its id, so that a guest's data stays with
        // the player after the provider is added.
        var guestId = auth.GetUserId();

        Run(() => auth.LinkAccount(VTFirebaseAuth.Service.Google));
        AnswerDialog("kiko@example.com");
        Assert.True(StepUntil(() => events.Contains("linked")));
        Assert.Equal(guestId, auth.GetUserId());
        Assert.Equal(new List<VTFirebaseAuth.Service> { VTFirebaseAuth.Service.Google }, auth.GetUserProvider());
        // The link flag must be down again after success, or a later sign-in could be taken for a
        // link.
        Assert.False(auth.IsLinkSignIn);
    }

    [Fact]
    public void Linking_a_google_account_that_belongs_to_another_player_fails_with_code_6()
    {
        var auth = ReadyAuth();
        Run(() => auth.SignIn(true, VTFirebaseAuth.Service.Google));
        AnswerDialog("kiko@example.com");
        Assert.True(StepUntil(() => events.Contains("success")));
        Run(auth.SignOut);
        Host.Step(2);
        // "success" is already in the list from the Google sign-in, so a wait for it would end at
        // once; the new label marks the guest's own success.
        auth.OnLoginSuccess += () => events.Add("success 2");
        Run(() => auth.SignIn(true, VTFirebaseAuth.Service.Guest));
        Assert.True(StepUntil(() => events.Contains("success 2")));

        Run(() => auth.LinkAccount(VTFirebaseAuth.Service.Google));
        AnswerDialog("kiko@example.com");
        Assert.True(StepUntil(() => events.Contains("link failure 6")));
    }

    [Fact]
    public void Link_with_guest_starts_nothing_and_the_next_sign_in_is_a_sign_in()
    {
        var auth = ReadyAuth();
        auth.LinkAccount(VTFirebaseAuth.Service.Guest);
        Host.Step(3);
        Assert.False(auth.IsLinkSignIn);
        Assert.Null(Services.Dialogs.Current);
        Assert.Empty(events);

        // A real sign-in after the ignored link request: it must end in "success" with no link
        // event, which shows that the request left no link state behind.
        Run(() => auth.SignIn(true, VTFirebaseAuth.Service.Google));
        AnswerDialog("rin@example.com");
        Assert.True(StepUntil(() => events.Contains("success")));
        Assert.DoesNotContain(events, e => e.StartsWith("link", StringComparison.Ordinal) || e == "linked");
    }

    [Fact]
    public void Sign_out_drops_the_sign_in_subscribers_and_reports_logout()
    {
        var auth = ReadyAuth();
        Run(() => auth.SignIn(true, VTFirebaseAuth.Service.Guest));
        Assert.True(StepUntil(() => events.Contains("success")));
        // Clears the sign-in's entries so that the list holds only what sign-out raises. The
        // logout recorder must still be subscribed to report it.
        events.Clear();
        Run(auth.SignOut);
        Host.Step(5);
        Assert.Equal(new[] { "logged out" }, events);
        Assert.Null(auth.OnLoginSuccess);
        Assert.Null(auth.OnAutoLoginFailed);
        Assert.Null(auth.GetUserId());
    }

    [Fact]
    public void A_remembered_google_account_signs_in_again_on_the_next_run()
    {
        var auth = ReadyAuth();
        Run(() => auth.SignIn(true, VTFirebaseAuth.Service.Google));
        AnswerDialog("kiko@example.com");
        Assert.True(StepUntil(() => events.Contains("success")));
        var id = auth.GetUserId();

        // A new run: fresh services over the same data folder.
        using var next = CloudServices.Create(new CloudOptions { DataFolder = DataFolder });
        // The remembered account can only come from the shared data folder, because the services
        // in use from here on are new.
        GameCloud.Use(next);
        Settle();
        // Set to a different service first, so that finding Google at the end proves it was
        // restored and not merely left over from the sign-in above.
        auth.serviceUsed = VTFirebaseAuth.Service.Guest;
        events.Clear();
        Run(auth.InitializeFirebaseAuth);
        Assert.True(StepUntil(() => events.Contains("success")));
        Assert.Equal("auto start", events[0]);
        Assert.Equal(VTFirebaseAuth.Service.Google, auth.serviceUsed);
        Assert.Equal(id, auth.GetUserId());
    }
}
