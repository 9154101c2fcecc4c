/*
 * Has no fields, so Write sends the code alone and Read only checks that nothing follows it.
 */
namespace Nettlerun.Protocol;

/// <summary>Stops the lobby's room-list updates.</summary>
public readonly record struct LeaveLobbyOp : IWireMessage<LeaveLobbyOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.LeaveLobby);
    }

    public static LeaveLobbyOp Read(ref WireReader r)
    {
        r.ExpectEnd();
        return default;
    }
}
