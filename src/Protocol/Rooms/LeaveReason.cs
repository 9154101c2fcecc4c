namespace Nettlerun.Protocol;

/// <summary>Why the server took a member out of its room.</summary>
public enum LeaveReason : byte
{
    Left = 0,
    Kicked = 1,
    ReplacedByRejoin = 2,
}
