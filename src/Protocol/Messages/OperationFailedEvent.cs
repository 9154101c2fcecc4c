/*
 * Encodes a failed request's answer: Op names the request, so the receiver can match it, and Code
 * is a short like the ErrorCode constants, negative values included.
 */
namespace Nettlerun.Protocol;

/// <summary>A request was refused or could not be done.</summary>
public readonly record struct OperationFailedEvent(OpCode Op, short Code, string Message) : IWireMessage<OperationFailedEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.OperationFailed);
        w.WriteByte((byte)Op);
        w.WriteShort(Code);
        w.WriteString(Message);
    }

    public static OperationFailedEvent Read(ref WireReader r)
    {
        var op = (OpCode)r.ReadByte();
        var code = r.ReadShort();
        var message = r.ReadString();
        r.ExpectEnd();
        return new(op, code, message);
    }
}
