/*
 * Builds a message in one growing array. Each write takes its bytes from Reserve, which grows the
 * array when needed and advances the length; PatchUShort instead overwrites at an absolute offset
 * and leaves the length alone. Layouts, limits and depth counting mirror WireReader and must
 * change together with it. A write that throws can leave part of its output behind, which stays in
 * the message until Reset.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Nettlerun.Protocol;

/// <summary>Writes little-endian primitives and tagged values into a reusable buffer.</summary>
public sealed class WireWriter
{
    private byte[] buffer;
    private int length;

    /// <summary>
    /// The minimum of 16 also keeps Reserve working: doubling a size of 0 would never end.
    /// </summary>
    public WireWriter(int capacity = 256) => buffer = new byte[Math.Max(16, capacity)];

    public int Length => length;

    /// <summary>
    /// A view of the live buffer: writes after a Reset change its content, and growth moves the
    /// writer to another array.
    /// </summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public byte[] ToArray() => Written.ToArray();

    /// <summary>
    /// Keeps the array, so a reused writer stops allocating once it has grown enough.
    /// </summary>
    public void Reset() => length = 0;

    /// <summary>
    /// The returned bytes may hold data from an earlier message, so the caller must fill them all.
    /// </summary>
    private Span<byte> Reserve(int count)
    {
        if (length + count > buffer.Length)
        {
            // With 250 bytes used of 256 and 600 more wanted, 512 is still below 850, so the array
            // grows to 1024.
            int size = buffer.Length * 2;
            while (size < length + count) size *= 2;
            Array.Resize(ref buffer, size);
        }
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteShort(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);

    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    /// <summary>Overwrites a count written earlier, once the real number is known.</summary>
    public void PatchUShort(int at, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(at, 2), value);

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void WriteString(string? value)
    {
        // Null is sent as an empty string and reads back as one; only WriteValue keeps null
        // distinct.
        value ??= string.Empty;
        // The limit and the prefix are in bytes: "é" is one character but counts as 2.
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > WireLimits.MaxStringBytes) throw new ArgumentException($"String of {count} bytes exceeds the wire limit.");
        WriteUShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>
    /// Puts a four-byte length in front, which ReadBytes expects.
    /// </summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        WriteInt(bytes.Length);
        bytes.CopyTo(Reserve(bytes.Length));
    }

    /// <summary>
    /// Writes no length, so the reader must learn it another way, as view states do with their own
    /// prefix.
    /// </summary>
    public void WriteRaw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteTable(PropertyTable? table) => WriteTable(table, 0);

    private void WriteTable(PropertyTable? table, int depth)
    {
        // Null and empty tables look the same on the wire; both read back as empty.
        if (table is null) { WriteUShort(0); return; }
        if (table.Count > WireLimits.MaxCollectionCount) throw new ArgumentException("Property table too large for the wire.");
        WriteUShort((ushort)table.Count);
        foreach (var (key, value) in table)
        {
            WriteString(key);
            // Table values sit one level below their table, as in ReadTable.
            WriteValue(value, depth + 1);
        }
    }

    public void WriteValues(IReadOnlyList<object?>? values)
    {
        if (values is null) { WriteUShort(0); return; }
        if (values.Count > WireLimits.MaxCollectionCount) throw new ArgumentException("Too many values for the wire.");
        WriteUShort((ushort)values.Count);
        // Depth 1 matches ReadValues, so both ends refuse nesting at the same level.
        for (int i = 0; i < values.Count; i++) WriteValue(values[i], 1);
    }

    public void WriteValue(object? value) => WriteValue(value, 0);

    private void WriteValue(object? value, int depth)
    {
        // Fails at the sender what the reader would refuse; it also ends the recursion when a
        // table or array contains itself.
        if (depth > WireLimits.MaxDepth) throw new ArgumentException("Value nested too deeply for the wire.");
        // Scalars match by exact runtime type, so an enum or a ushort is not converted to int but
        // reaches the default case and throws.
        switch (value)
        {
            case null: WriteTag(ValueTag.Null); break;
            case bool b: WriteTag(b ? ValueTag.True : ValueTag.False); break;
            case byte v: WriteTag(ValueTag.Byte); WriteByte(v); break;
            case short v: WriteTag(ValueTag.Short); WriteShort(v); break;
            case int v: WriteTag(ValueTag.Int); WriteInt(v); break;
            case long v: WriteTag(ValueTag.Long); WriteLong(v); break;
            case float v: WriteTag(ValueTag.Float); WriteFloat(v); break;
            case double v: WriteTag(ValueTag.Double); WriteDouble(v); break;
            case string v: WriteTag(ValueTag.String); WriteString(v); break;
            case Vector2 v: WriteTag(ValueTag.Vector2); WriteFloat(v.X); WriteFloat(v.Y); break;
            case Vector3 v: WriteTag(ValueTag.Vector3); WriteVector3(v); break;
            case byte[] v:
                // WriteBytes has a four-byte length and no limit of its own, so the count is
                // checked here rather than by WriteCount.
                CheckCount(v.Length);
                WriteTag(ValueTag.ByteArray);
                WriteBytes(v);
                break;
            case bool[] v:
                WriteTag(ValueTag.BoolArray); WriteCount(v.Length);
                foreach (var x in v) WriteBool(x);
                break;
            case int[] v:
                WriteTag(ValueTag.IntArray); WriteCount(v.Length);
                foreach (var x in v) WriteInt(x);
                break;
            case float[] v:
                WriteTag(ValueTag.FloatArray); WriteCount(v.Length);
                foreach (var x in v) WriteFloat(x);
                break;
            // Must come before the object array case, which a string array also matches through
            // covariance. Null elements become empty strings.
            case string[] v:
                WriteTag(ValueTag.StringArray); WriteCount(v.Length);
                foreach (var x in v) WriteString(x);
                break;
            // Arrays of other reference types, such as PropertyTable, land here too and read back
            // as object arrays.
            case object?[] v:
                WriteTag(ValueTag.ObjectArray); WriteCount(v.Length);
                foreach (var x in v) WriteValue(x, depth + 1);
                break;
            case PropertyTable t:
                WriteTag(ValueTag.Table);
                // WriteTable adds the level for its values, so depth is passed on as it is.
                WriteTable(t, depth);
                break;
            default:
                throw new ArgumentException($"Type {value.GetType().Name} cannot be sent over the network.");
        }
    }

    private void WriteTag(ValueTag tag) => WriteByte((byte)tag);

    private void WriteCount(int count)
    {
        CheckCount(count);
        // The cast loses nothing, since the limit of 1024 is well within two bytes.
        WriteUShort((ushort)count);
    }

    private static void CheckCount(int count)
    {
        if (count > WireLimits.MaxCollectionCount) throw new ArgumentException("Array too large for the wire.");
    }
}
