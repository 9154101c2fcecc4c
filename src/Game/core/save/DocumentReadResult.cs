namespace Nettlerun.Game.Core;

/// <summary>The outcome of a read: the JSON text (absent when there is no document) with its revision, or a failure.</summary>
public readonly record struct DocumentReadResult(bool Succeeded, string? Json, long Revision, string? Error)
{
    public static DocumentReadResult Found(string? json, long revision = 0) => new(true, json, revision, null);

    public static DocumentReadResult Failure(string error) => new(false, null, 0, error);
}
