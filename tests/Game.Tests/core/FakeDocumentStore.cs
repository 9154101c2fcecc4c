/*
 * Lets tests decide the order in which writes, their answers and change announcements reach the
 * code above the store. A write, held or not, ends in Commit, which either fails or stores the
 * JSON, raises Revision and records an echo. Held writes and held reads wait in two separate
 * queues and are released oldest first.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tests.Core;

/// <summary>
/// An in-memory player document and catalogue. Writes complete at once or, with <see cref="HoldWrites"/>,
/// when the test says; echoes are announced only when the test delivers them.
/// </summary>
internal sealed class FakeDocumentStore : IPlayerDocumentStore
{
    private readonly Queue<(string Json, Action<DocumentWriteResult> Done)> heldWrites = new();

    public string? PlayerJson { get; set; }

    public string? CatalogueJson { get; set; } = "{}";

    /// <summary>
    /// Goes up by one with each successful commit and each write from elsewhere; a failed write
    /// leaves it alone.
    /// </summary>
    public long Revision { get; set; }

    public bool HoldWrites { get; set; }

    /// <summary>
    /// Looked at when a write commits, not when it is requested, so a held write can still be made
    /// to fail.
    /// </summary>
    public bool FailWrites { get; set; }

    public bool FailCatalogueRead { get; set; }

    /// <summary>
    /// Holds the JSON of successful commits in order. Failed writes and writes from elsewhere are
    /// not in it.
    /// </summary>
    public List<string> Writes { get; } = new();

    /// <summary>
    /// Delivery does not remove an echo, so indexes stay valid and a test can deliver echoes late,
    /// out of order or twice.
    /// </summary>
    public List<PlayerDocumentSnapshot> PendingEchoes { get; } = new();

    public List<(IAPTransactionData Transaction, string? UserId, string? PlayerName)> Purchases { get; } = new();

    public event Action<PlayerDocumentSnapshot>? PlayerDocumentChanged;

    public int HeldWriteCount => heldWrites.Count;

    public void WritePlayerDocument(string json, Action<DocumentWriteResult> onComplete)
    {
        if (HoldWrites)
        {
            heldWrites.Enqueue((json, onComplete));
            return;
        }
        Commit(json, onComplete);
    }

    /// <summary>Completes the oldest held write.</summary>
    public void CompleteHeldWrite()
    {
        // Dequeue throws when nothing is held, so a test that expected a pending write fails here.
        var (json, done) = heldWrites.Dequeue();
        Commit(json, done);
    }

    /// <summary>Commits the oldest held write now and answers its caller only when the returned action runs.</summary>
    public Action CommitHeldWriteAnswerLater()
    {
        var (json, done) = heldWrites.Dequeue();
        DocumentWriteResult? answer = null;
        // Commit calls back before it returns, so the answer is set by the time the action can
        // run. In between, the store already has the new revision and its echo while the caller
        // still waits, which lets an echo overtake the answer.
        Commit(json, result => answer = result);
        return () => done(answer!.Value);
    }

    private void Commit(string json, Action<DocumentWriteResult> done)
    {
        if (FailWrites)
        {
            done(DocumentWriteResult.Failure("store unavailable"));
            return;
        }
        // State changes come before the callback, so a caller that reads or writes again from
        // inside it sees the new revision.
        Writes.Add(json);
        PlayerJson = json;
        Revision++;
        PendingEchoes.Add(new PlayerDocumentSnapshot(json, Revision, IsOwnWrite: true));
        done(DocumentWriteResult.Success(Revision));
    }

    public void DeliverEcho(int index) => PlayerDocumentChanged?.Invoke(PendingEchoes[index]);

    public void Announce(PlayerDocumentSnapshot snapshot) => PlayerDocumentChanged?.Invoke(snapshot);

    /// <summary>Another device writes the document.</summary>
    public PlayerDocumentSnapshot WriteFromElsewhere(string json)
    {
        // Announced at once, unlike an own write, and returned so that a test can announce the
        // same snapshot again.
        PlayerJson = json;
        Revision++;
        var snapshot = new PlayerDocumentSnapshot(json, Revision, IsOwnWrite: false);
        PlayerDocumentChanged?.Invoke(snapshot);
        return snapshot;
    }

    public void ReadCatalogue(Action<DocumentReadResult> onComplete)
        => onComplete(FailCatalogueRead ? DocumentReadResult.Failure("offline") : DocumentReadResult.Found(CatalogueJson));

    /// <summary>Player reads take the version of the moment but answer only on <see cref="CompleteHeldRead"/>.</summary>
    public bool HoldReads { get; set; }

    private readonly Queue<(DocumentReadResult Answer, Action<DocumentReadResult> Done)> heldReads = new();

    public void ReadPlayerDocument(Action<DocumentReadResult> onComplete)
    {
        // The answer is taken before the hold is considered: a read held at revision 3 still
        // answers 3 after a write has made it 4.
        var answer = DocumentReadResult.Found(PlayerJson, Revision);
        if (HoldReads) heldReads.Enqueue((answer, onComplete));
        else onComplete(answer);
    }

    public void CompleteHeldRead()
    {
        var (answer, done) = heldReads.Dequeue();
        done(answer);
    }

    public void AddIAPTransaction(IAPTransactionData transaction, string? userId, string? playerName)
        => Purchases.Add((transaction, userId, playerName));

    public List<MatchHistoryData> MatchHistories { get; } = new();

    public void AddMatchHistory(MatchHistoryData matchHistory, Action<DocumentWriteResult> onComplete)
    {
        // Added before the count is read, so ids start at match-1. Holding or failing writes has
        // no effect here.
        MatchHistories.Add(matchHistory);
        onComplete(DocumentWriteResult.Success(1, "match-" + MatchHistories.Count));
    }
}
