/*
 * Encodes the new name alone; the member's actor number is added only in NickNameChangedEvent,
 * which announces the rename to the room.
 */
namespace Nettlerun.Protocol;

/// <summary>Renames the sender.</summary>
public readonly record struct SetNickNameOp(string NickName) : IWireMessage<SetNickNameOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.SetNickName);
        w.WriteString(NickName);
    }

    public static SetNickNameOp Read(ref WireReader r)
    {
        var nickName = r.ReadString();
        r.ExpectEnd();
        return new(nickName);
    }
}
