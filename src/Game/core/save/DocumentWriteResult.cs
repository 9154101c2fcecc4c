namespace Nettlerun.Game.Core;

/// <summary>The outcome of a write: committed with the document's new revision (and id, for added documents), or failed.</summary>
public readonly record struct DocumentWriteResult(bool Committed, long Revision, string? DocumentId, string? Error)
{
    public static DocumentWriteResult Success(long revision, string? documentId = null) => new(true, revision, documentId, null);

    public static DocumentWriteResult Failure(string error) => new(false, 0, null, error);
}
