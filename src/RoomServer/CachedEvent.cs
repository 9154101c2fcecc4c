namespace Nettlerun.RoomServer;

/// <summary>A buffered call or an instantiation, kept in the room and replayed to joiners in order.</summary>
internal sealed class CachedEvent
{
    public CachedEvent(int actor, int viewId, bool isInstantiation, byte[] message)
    {
        Actor = actor;
        ViewId = viewId;
        IsInstantiation = isInstantiation;
        Message = message;
    }

    /// <summary>Whose leaving removes the entry; 0 for room objects, which outlive their creator.</summary>
    public int Actor { get; }

    public int ViewId { get; }

    public bool IsInstantiation { get; }

    public byte[] Message { get; }

    public int Bytes => Message.Length;

    /// <summary>The member identity charged for the entry; null for room objects, charged to the room alone.</summary>
    public AddressQuota? Member { get; set; }
}
