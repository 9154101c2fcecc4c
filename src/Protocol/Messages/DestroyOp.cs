namespace Nettlerun.Protocol;

/// <summary>Destroys a networked object (its first view id) or a scene view.</summary>
public readonly record struct DestroyOp(int ViewId) : IWireMessage<DestroyOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.Destroy);
        w.WriteInt(ViewId);
    }

    public static DestroyOp Read(ref WireReader r)
    {
        var viewId = r.ReadInt();
        r.ExpectEnd();
        return new(viewId);
    }
}
