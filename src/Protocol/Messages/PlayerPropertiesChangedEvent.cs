/*
 * Encodes a change to a player's properties. Sender made the change and Target is the player
 * changed; both are ints, so their order must match in Write and Read.
 */
namespace Nettlerun.Protocol;

/// <summary>A member changed a player's properties.</summary>
public readonly record struct PlayerPropertiesChangedEvent(int Sender, int Target, PropertyTable Change) : IWireMessage<PlayerPropertiesChangedEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.PlayerPropertiesChanged);
        w.WriteInt(Sender);
        w.WriteInt(Target);
        w.WriteTable(Change);
    }

    public static PlayerPropertiesChangedEvent Read(ref WireReader r)
    {
        var sender = r.ReadInt();
        var target = r.ReadInt();
        var change = r.ReadTable();
        r.ExpectEnd();
        return new(sender, target, change);
    }
}
