namespace Nettlerun.Protocol;

/// <summary>The hello was refused; the server closes the link after it.</summary>
public readonly record struct RejectedEvent(short Code, string Message) : IWireMessage<RejectedEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.Rejected);
        w.WriteShort(Code);
        w.WriteString(Message);
    }

    public static RejectedEvent Read(ref WireReader r)
    {
        var code = r.ReadShort();
        var message = r.ReadString();
        r.ExpectEnd();
        return new(code, message);
    }
}
