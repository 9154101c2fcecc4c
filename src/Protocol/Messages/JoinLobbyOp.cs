namespace Nettlerun.Protocol;

/// <summary>Asks for the lobby: the first page of the room list, then its changes.</summary>
public readonly record struct JoinLobbyOp : IWireMessage<JoinLobbyOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.JoinLobby);
    }

    public static JoinLobbyOp Read(ref WireReader r)
    {
        r.ExpectEnd();
        return default;
    }
}
