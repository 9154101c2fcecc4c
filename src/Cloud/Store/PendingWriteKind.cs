/*
 * Selects which branch of TryCommitAsync applies a PendingWrite.
 */
namespace Nettlerun.Cloud;

internal enum PendingWriteKind
{
    Set,
    Update,
    Delete,
}
