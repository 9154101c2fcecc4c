namespace Nettlerun.Protocol;

/// <summary>
/// What the server knew of a call's sender when the call arrived. Buffered calls are replayed later, when the
/// room's master and owners may have changed, so receivers check these facts rather than the room as it is now.
/// </summary>
[Flags]
public enum SenderStanding : byte
{
    None = 0,

    /// <summary>The sender was the room's master client.</summary>
    Master = 1,

    /// <summary>The sender controlled the call's view: its active owner, or the master for a view without one.</summary>
    ViewController = 2,
}
