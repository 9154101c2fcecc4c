namespace Nettlerun.Protocol;

/// <summary>Master only: hands the master role to another active member.</summary>
public readonly record struct SetMasterOp(int Target) : IWireMessage<SetMasterOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.SetMaster);
        w.WriteInt(Target);
    }

    public static SetMasterOp Read(ref WireReader r)
    {
        var target = r.ReadInt();
        r.ExpectEnd();
        return new(target);
    }
}
