namespace Nettlerun.Protocol;

/// <summary>The sender is in the lobby; room lists follow.</summary>
public readonly record struct LobbyJoinedEvent : IWireMessage<LobbyJoinedEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.LobbyJoined);
    }

    public static LobbyJoinedEvent Read(ref WireReader r)
    {
        r.ExpectEnd();
        return default;
    }
}
