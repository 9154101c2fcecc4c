namespace Nettlerun.Game.Core;

/// <summary>
/// One version of the player document as the store announced it. Revisions grow with every committed write;
/// <see cref="IsOwnWrite"/> marks a version that this client wrote.
/// </summary>
public readonly record struct PlayerDocumentSnapshot(string? Json, long Revision, bool IsOwnWrite);
