namespace Nettlerun.Protocol;

/// <summary>The hello was accepted: the server clock at that moment.</summary>
public readonly record struct WelcomeEvent(int ServerTime) : IWireMessage<WelcomeEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.Welcome);
        w.WriteInt(ServerTime);
    }

    public static WelcomeEvent Read(ref WireReader r)
    {
        var serverTime = r.ReadInt();
        r.ExpectEnd();
        return new(serverTime);
    }
}
