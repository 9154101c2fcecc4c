namespace Nettlerun.Protocol;

/// <summary>
/// The server's relay of one sender's view states: the sender's actor number, then the entries it controls,
/// laid out as in <see cref="ViewStatesOp"/>.
/// </summary>
public static class ViewStatesEvent
{
    private const int CountAt = 1 + WireProtocol.StreamStampBytes;

    public static void Begin(WireWriter w, int sender)
    {
        w.Reset();
        w.WriteByte((byte)EventCode.ViewStates);
        w.WriteInt(sender);
        w.WriteUShort(0);
    }

    public static void WriteEntry(WireWriter w, int viewId, ReadOnlySpan<byte> payload) => ViewStatesOp.WriteEntry(w, viewId, payload);

    public static void Finish(WireWriter w, int count) => w.PatchUShort(CountAt, (ushort)count);

    /// <summary>Reads the sender and the count after the code; the entries follow.</summary>
    public static int ReadHeader(ref WireReader r, out int sender)
    {
        sender = r.ReadInt();
        return ViewStatesOp.ReadCount(ref r);
    }

    public static ReadOnlySpan<byte> ReadEntry(ref WireReader r, out int viewId) => ViewStatesOp.ReadEntry(ref r, out viewId);
}
