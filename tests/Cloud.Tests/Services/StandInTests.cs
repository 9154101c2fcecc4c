using System.Text.Json;

namespace Nettlerun.Cloud.Tests;

public sealed class StandInTests : IDisposable
{
    private static readonly StoreProduct Pack = new("coins_small", "Small coin pack", "0.99 (test)");

    private readonly ServicesFixture f = new(o => o.Products = [Pack]);

    public void Dispose() => f.Dispose();

    [Fact]
    public async Task A_confirmed_purchase_yields_a_transaction_and_receipt_and_a_declined_one_is_cancelled()
    {
        var store = f.Services.Store;
        // Not awaited here: the task completes only after the dialog is answered, so awaiting now
        // would hang the test.
        var pending = store.PurchaseAsync("coins_small");
        var dialog = f.Services.Dialogs.Current!;
        Assert.Equal((DialogKind.PurchaseConfirmation, DialogBoard.TestStoreTitle), (dialog.Kind, dialog.Title));
        Assert.Contains("no money moves", dialog.Message);
        f.Services.Dialogs.Answer(new DialogAnswer(true));
        var bought = await pending;

        Assert.Equal(PurchaseStatus.Purchased, bought.Status);
        Assert.StartsWith("TEST-", bought.TransactionId);
        Assert.Equal(f.Clock.UtcNow, bought.PurchasedAtUtc);
        using var receipt = JsonDocument.Parse(bought.Receipt!);
        Assert.Equal(bought.TransactionId, receipt.RootElement.GetProperty("TransactionId").GetString());
        Assert.Equal("coins_small", receipt.RootElement.GetProperty("ProductId").GetString());

        var declined = store.PurchaseAsync("coins_small");
        f.Services.Dialogs.Cancel();
        Assert.Equal(PurchaseStatus.Cancelled, (await declined).Status);
        // An id outside the configured products fails without waiting for an answer; nothing here
        // touches a dialog, yet the await completes.
        Assert.Equal(PurchaseStatus.Failed, (await store.PurchaseAsync("unknown")).Status);
    }

    [Fact]
    public async Task Dialogs_queue_and_show_one_at_a_time()
    {
        var opened = new List<DialogKind>();
        f.Services.Dialogs.Opened += r => opened.Add(r.Kind);
        var review = f.Services.Review.RequestReviewAsync();
        // The review dialog is still open, so this one waits its turn and becomes current only
        // after the review is answered.
        var purchase = f.Services.Store.PurchaseAsync("coins_small");
        Assert.Equal(DialogKind.Review, f.Services.Dialogs.Current!.Kind);
        f.Services.Dialogs.Answer(new DialogAnswer(true, Rating: 9));
        // The answer carried a rating of 9, but the result is 5, so ratings above five stars are
        // capped.
        Assert.Equal(5, await review);
        Assert.Equal(DialogKind.PurchaseConfirmation, f.Services.Dialogs.Current!.Kind);
        f.Services.Dialogs.Cancel();
        Assert.Equal(PurchaseStatus.Cancelled, (await purchase).Status);
        Assert.Equal([DialogKind.Review, DialogKind.PurchaseConfirmation], opened);

        var dismissed = f.Services.Review.RequestReviewAsync();
        f.Services.Dialogs.Cancel();
        // A dismissed review reports 0, which keeps it apart from a real rating.
        Assert.Equal(0, await dismissed);
    }

    [Fact]
    public async Task The_update_check_reports_none_unless_a_fake_reports_one()
    {
        Assert.Equal(AppUpdateStatus.NoUpdate, await f.Services.Updates.StartImmediateUpdateAsync());
        var fake = new InAppUpdateService(() => new AppUpdateInfo(true, 42));
        Assert.Equal(new AppUpdateInfo(true, 42), await fake.CheckForUpdateAsync());
        Assert.Equal(AppUpdateStatus.Started, await fake.StartImmediateUpdateAsync());
    }

    [Fact]
    public async Task Push_gives_a_token_and_injected_messages_on_the_loop_without_logging_the_token()
    {
        var log = new RecordingLog();
        var push = new PushMessagingService(log);
        var tokens = new List<string>();
        var messages = new List<(string From, bool OnLoop)>();
        push.TokenReceived += tokens.Add;
        push.MessageReceived += m => messages.Add((m.From, ManualContext.IsPumping));
        // Injecting before Initialize must throw, so a message cannot be lost silently.
        Assert.Throws<InvalidOperationException>(() => push.InjectMessage(new PushMessage("ops", null, null, new Dictionary<string, string>())));

        // Initialize runs under the loop's context; the message injected below from outside is
        // then handled while that loop pumps, which the true flag in messages records.
        ContextScope.Call(f.Loop, push.Initialize);
        push.InjectMessage(new PushMessage("ops", "Sale", "Now on", new Dictionary<string, string> { ["k"] = "v" }));
        await f.Loop.PumpUntil(() => messages.Count == 1);

        Assert.Equal([push.Token!], tokens);
        Assert.Equal([("ops", true)], messages);
        Assert.DoesNotContain(log.Lines, line => line.Contains(push.Token!));
    }

    [Theory]
    [InlineData("id", null, "ID")]
    [InlineData(null, "en_US.UTF-8", "US")]
    [InlineData(null, "pt-BR", "BR")]
    [InlineData(null, "C.UTF-8", "")]
    [InlineData("Indonesia", "de_DE", "DE")]
    public void The_country_is_the_configured_one_else_the_system_region(string? configured, string? lang, string expected)
    {
        // A configured code is upper-cased, as "id" gives "ID". "Indonesia" is not accepted as a
        // code, so LANG decides: "de_DE" gives "DE", while "C.UTF-8" names no region and gives an
        // empty result.
        var lookup = new CountryLookup(configured, name => name == "LANG" ? lang : null);
        Assert.Equal(expected, lookup.GetCountryCode());
    }

    /// <summary>
    /// Keeps the written messages in memory so the push test can search them for the token.
    /// </summary>
    private sealed class RecordingLog : ICloudLog
    {
        public List<string> Lines { get; } = new();

        public void Write(CloudLogLevel level, string message) => Lines.Add(message);
    }
}
