namespace Nettlerun.Protocol;

/// <summary>What every join and create carries about the joiner: its nickname and its player properties.</summary>
public readonly record struct JoinProfile(string NickName, PropertyTable? Properties)
{
    public void Write(WireWriter w)
    {
        w.WriteString(NickName);
        w.WriteTable(Properties);
    }

    public static JoinProfile Read(ref WireReader r) => new(r.ReadString(), r.ReadTable());
}
