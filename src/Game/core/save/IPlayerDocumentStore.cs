namespace Nettlerun.Game.Core;

/// <summary>
/// What the save layer needs from the cloud-database client. Every callback and event is delivered on the
/// main thread, and every operation completes, with a failure when it could not be done.
/// </summary>
public interface IPlayerDocumentStore
{
    /// <summary>
    /// Replaces the whole signed-in player document with the text. Completes once the store has committed the write
    /// (with the document's new revision), or with a failure, also when no player document is signed in.
    /// </summary>
    void WritePlayerDocument(string json, Action<DocumentWriteResult> onComplete);

    /// <summary>
    /// As <see cref="WritePlayerDocument"/> for the live record, which the store may write in its own form. The record
    /// is read before this returns, so changes made after it belong to the next write.
    /// </summary>
    void WritePlayerRecord(PlayerData record, Action<DocumentWriteResult> onComplete)
    {
        string json;
        try
        {
            json = DataJson.Serialize(record);
        }
        catch (Newtonsoft.Json.JsonException ex)
        {
            onComplete(DocumentWriteResult.Failure("the player record does not serialise: " + ex.Message));
            return;
        }
        WritePlayerDocument(json, onComplete);
    }

    /// <summary>Reads the whole catalogue as one JSON text.</summary>
    void ReadCatalogue(Action<DocumentReadResult> onComplete);

    /// <summary>Reads the signed-in player document; a player without a document succeeds with no text.</summary>
    void ReadPlayerDocument(Action<DocumentReadResult> onComplete);

    /// <summary>
    /// Every later version of the player document, including the echo of this client's own writes. Raised before
    /// any other listener of the same change hears of it, so the save layer can tell echoes apart first.
    /// </summary>
    event Action<PlayerDocumentSnapshot>? PlayerDocumentChanged;

    /// <summary>Appends one purchase record, with the buyer's public id and name, to the purchase collection.</summary>
    void AddIAPTransaction(IAPTransactionData transaction, string? userId, string? playerName);

    /// <summary>Appends one match record to the match-history collection; completes with the new document's id.</summary>
    void AddMatchHistory(MatchHistoryData matchHistory, Action<DocumentWriteResult> onComplete);
}
