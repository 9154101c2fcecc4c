namespace Nettlerun.Protocol;

/// <summary>One seat as the room's members see it.</summary>
public readonly record struct PlayerEntry(int Number, string NickName, bool IsInactive, PropertyTable? Properties)
{
    /// <summary>The fewest bytes an entry takes: a count claiming more entries than that is refused before reading.</summary>
    public const int MinBytes = 4 + 2 + 1 + 2;

    public void Write(WireWriter w)
    {
        w.WriteInt(Number);
        w.WriteString(NickName);
        w.WriteBool(IsInactive);
        w.WriteTable(Properties);
    }

    public static PlayerEntry Read(ref WireReader r) => new(r.ReadInt(), r.ReadString(), r.ReadBool(), r.ReadTable());
}
