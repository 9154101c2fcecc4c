namespace Nettlerun.Protocol;

/// <summary>Numeric failure codes of room operations, as the game's handlers compare them.</summary>
public static class ErrorCode
{
    public const short Ok = 0;
    /// <summary>No answer came in time; reported by the client itself.</summary>
    public const short OperationTimedOut = -4;
    public const short OperationNotAllowedInCurrentState = -3;
    public const short InvalidOperation = -2;
    public const short InternalServerError = -1;
    public const short InvalidAuthentication = 32767;
    public const short RoomNameAlreadyExists = 32766;
    public const short RoomFull = 32765;
    public const short RoomClosed = 32764;
    public const short ServerFull = 32762;
    public const short NoRandomMatchFound = 32760;
    public const short RoomDoesNotExist = 32758;
    public const short JoinFailedPeerAlreadyJoined = 32750;
    public const short JoinFailedFoundInactiveJoiner = 32749;
    public const short JoinFailedWithRejoinerNotFound = 32748;
    public const short PropertiesCheckFailed = 32747;
    public const short NotAllowed = 32746;
    public const short LimitExceeded = 32745;
    /// <summary>The room lives on another room server; the message is that server's "host:port".</summary>
    public const short RoomOnAnotherServer = 32744;
}
