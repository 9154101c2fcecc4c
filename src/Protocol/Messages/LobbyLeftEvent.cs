/*
 * Confirms a LeaveLobbyOp; the code byte is the whole message, so Read returns the default value
 * once the end is checked.
 */
namespace Nettlerun.Protocol;

/// <summary>The sender left the lobby.</summary>
public readonly record struct LobbyLeftEvent : IWireMessage<LobbyLeftEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.LobbyLeft);
    }

    public static LobbyLeftEvent Read(ref WireReader r)
    {
        r.ExpectEnd();
        return default;
    }
}
