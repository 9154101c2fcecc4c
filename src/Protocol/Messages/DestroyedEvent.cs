namespace Nettlerun.Protocol;

/// <summary>A networked object or scene view is gone (actor 0: replayed to a joiner).</summary>
public readonly record struct DestroyedEvent(int Actor, int ViewId) : IWireMessage<DestroyedEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.Destroyed);
        w.WriteInt(Actor);
        w.WriteInt(ViewId);
    }

    public static DestroyedEvent Read(ref WireReader r)
    {
        var actor = r.ReadInt();
        var viewId = r.ReadInt();
        r.ExpectEnd();
        return new(actor, viewId);
    }
}
