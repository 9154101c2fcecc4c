/*
 * Encodes a rename as the member's actor number and its new name. The number identifies the
 * member, so the old name need not be sent.
 */
namespace Nettlerun.Protocol;

/// <summary>A member renamed itself.</summary>
public readonly record struct NickNameChangedEvent(int Actor, string NickName) : IWireMessage<NickNameChangedEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.NickNameChanged);
        w.WriteInt(Actor);
        w.WriteString(NickName);
    }

    public static NickNameChangedEvent Read(ref WireReader r)
    {
        var actor = r.ReadInt();
        var nickName = r.ReadString();
        r.ExpectEnd();
        return new(actor, nickName);
    }
}
