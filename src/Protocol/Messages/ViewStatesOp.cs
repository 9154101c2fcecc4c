namespace Nettlerun.Protocol;

/// <summary>
/// A client's batch of streamed view states: a count, then per view its id and its payload. Written and read in
/// place (no message object), since it goes out several times a second.
/// </summary>
public static class ViewStatesOp
{
    public const int HeaderBytes = 3;

    /// <summary>What each entry adds to its payload: the view id and the payload's length.</summary>
    public const int EntryOverheadBytes = 6;

    public static void Begin(WireWriter w)
    {
        w.Reset();
        w.WriteByte((byte)OpCode.ViewStates);
        w.WriteUShort(0);
    }

    public static void WriteEntry(WireWriter w, int viewId, ReadOnlySpan<byte> payload)
    {
        if (payload.Length > ushort.MaxValue) throw new ArgumentException("View state too large for the wire.");
        w.WriteInt(viewId);
        w.WriteUShort((ushort)payload.Length);
        w.WriteRaw(payload);
    }

    public static void Finish(WireWriter w, int count) => w.PatchUShort(1, (ushort)count);

    /// <summary>Reads the count after the code; then call <see cref="ReadEntry"/> that many times and <see cref="WireReader.ExpectEnd"/>.</summary>
    public static int ReadCount(ref WireReader r) => r.ReadCount(EntryOverheadBytes, ushort.MaxValue);

    public static ReadOnlySpan<byte> ReadEntry(ref WireReader r, out int viewId)
    {
        viewId = r.ReadInt();
        return r.ReadSlice(r.ReadUShort());
    }
}
