/*
 * Classifies a CloudException; ServerApi turns it into an HTTP status and back.
 */
namespace Nettlerun.Cloud;

public enum CloudErrorCode
{
    Unknown,
    InvalidArgument,
    NotFound,
    PermissionDenied,
    FailedPrecondition,
    Aborted,
    DataCorrupt,
    Unavailable,
    Unauthenticated,
}
