namespace Nettlerun.Protocol;

/// <summary>A member left; an inactive one keeps its seat for a rejoin.</summary>
public readonly record struct PlayerLeftEvent(int Actor, bool IsInactive) : IWireMessage<PlayerLeftEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.PlayerLeft);
        w.WriteInt(Actor);
        w.WriteBool(IsInactive);
    }

    public static PlayerLeftEvent Read(ref WireReader r)
    {
        var actor = r.ReadInt();
        var isInactive = r.ReadBool();
        r.ExpectEnd();
        return new(actor, isInactive);
    }
}
