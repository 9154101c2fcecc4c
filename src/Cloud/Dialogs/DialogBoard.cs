/*
 * Turns three kinds of question to the player into queued requests and awaits their answers. Each
 * asking method goes through Ask, which enqueues a request and returns its task; the UI learns of
 * it from Opened or Current and calls Answer, which completes that task and opens the next
 * request. The lock guards the queue, and events are raised outside it.
 */
namespace Nettlerun.Cloud;

/// <summary>
/// Holds the stand-in dialogs for the game's UI: it draws <see cref="Current"/> and answers it.
/// Requests queue up, one shown at a time.
/// </summary>
public sealed class DialogBoard : IOfflineAccountDialog, IPurchaseDialog, IReviewDialog
{
    public const string OfflineAccountTitle = "Offline account";
    public const string OfflineAccountMessage = "This account is kept on this computer only. Enter an e-mail address to sign in with.";
    public const string TestStoreTitle = "Test store";
    public const string ReviewTitle = "Rate Nettlerun";

    /// <summary>
    /// The head is the request on show and stays queued until answered, so an empty queue means no
    /// dialog is open.
    /// </summary>
    private readonly Queue<DialogRequest> waiting = new();
    private readonly object gate = new();

    /// <summary>Raised when a request becomes the one to show; through the context of the call that asked.</summary>
    public event Action<DialogRequest>? Opened;

    public DialogRequest? Current
    {
        get
        {
            lock (gate)
            {
                return waiting.Count > 0 ? waiting.Peek() : null;
            }
        }
    }

    public void Answer(DialogAnswer answer)
    {
        DialogRequest? next;
        lock (gate)
        {
            if (waiting.Count == 0)
            {
                // An answer with nothing on show, such as a second click, is ignored.
                return;
            }
            // Completing the task under the lock does not run the asker's code here, because the
            // request's continuations run asynchronously.
            waiting.Dequeue().TryAnswer(answer);
            next = waiting.Count > 0 ? waiting.Peek() : null;
        }
        if (next is not null)
        {
            Opened?.Invoke(next);
        }
    }

    public void Cancel() => Answer(DialogAnswer.Cancelled);

    public async Task<string?> ChooseEmailAsync(AuthProvider provider)
    {
        var answer = await Ask(DialogKind.OfflineAccount, OfflineAccountTitle + " (" + provider + ")", OfflineAccountMessage).ConfigureAwait(false);
        return answer.Accepted ? answer.Text : null;
    }

    public async Task<bool> ConfirmAsync(StoreProduct product)
    {
        var message = "Buy " + product.Title + " for " + product.PriceText + "? This is a test store: no money moves.";
        return (await Ask(DialogKind.PurchaseConfirmation, TestStoreTitle, message).ConfigureAwait(false)).Accepted;
    }

    public async Task<int> AskForRatingAsync()
    {
        var answer = await Ask(DialogKind.Review, ReviewTitle, "Enjoying the game? Tap a star to rate it.").ConfigureAwait(false);
        // Keeps 0 for a dismissal alone: an accepted rating of 0 becomes 1, and 9 becomes 5.
        return answer.Accepted ? Math.Clamp(answer.Rating, 1, 5) : 0;
    }

    private Task<DialogAnswer> Ask(DialogKind kind, string title, string message)
    {
        var request = new DialogRequest(kind, title, message);
        bool first;
        lock (gate)
        {
            waiting.Enqueue(request);
            // Only a request that finds the queue empty opens now; a later one waits for Answer to
            // reach it.
            first = waiting.Count == 1;
        }
        if (first)
        {
            Opened?.Invoke(request);
        }
        return request.Answer;
    }
}
