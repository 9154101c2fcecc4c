/*
 * Decodes one message from a span. The typed reads get their bytes from Take, which alone moves
 * the position forward, so fields must be read in exactly the order they were written. Tagged
 * values and tables call each other recursively, with a depth that limits nesting. The position
 * lives in the struct itself, so the reader is passed by ref; a copy would advance on its own.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Nettlerun.Protocol;

/// <summary>
/// Reads what <see cref="WireWriter"/> wrote. Every read is bounds-checked and throws
/// <see cref="ProtocolException"/> on truncated or oversized input, never anything else.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> data;
    private int position;

    public WireReader(ReadOnlySpan<byte> data) : this(data, WireLimits.MaxMessageBytes) { }

    /// <summary>
    /// Lets a caller set another size limit than the default, such as the larger one for messages
    /// from the server.
    /// </summary>
    public WireReader(ReadOnlySpan<byte> data, int maxBytes)
    {
        if (data.Length > maxBytes) throw new ProtocolException("Message too large.");
        this.data = data;
        position = 0;
    }

    public readonly int Remaining => data.Length - position;

    public readonly bool AtEnd => position == data.Length;

    private ReadOnlySpan<byte> Take(int count)
    {
        // Compares with what is left instead of adding count to position, a sum that could
        // overflow for a huge count.
        if (count < 0 || count > data.Length - position) throw new ProtocolException("Message truncated.");
        var span = data.Slice(position, count);
        position += count;
        return span;
    }

    /// <summary>Every codec ends with this: bytes left over mean the two ends disagree on the layout.</summary>
    public readonly void ExpectEnd()
    {
        if (!AtEnd) throw new ProtocolException("trailing bytes");
    }

    /// <summary>A count of entries that each take at least <paramref name="minBytesEach"/>; refused when they cannot all be there.</summary>
    public int ReadCount(int minBytesEach, int max = WireLimits.MaxCollectionCount)
    {
        // A count of 3 with 6 bytes each needs 18 bytes left. With max at 65535 the count itself
        // is never refused, and only the bytes left limit it.
        int n = ReadUShort();
        if (n > max) throw new ProtocolException("Too many entries.");
        CheckAvailable(n, minBytesEach);
        return n;
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool()
    {
        byte b = ReadByte();
        // Only 0 and 1 are accepted, so each boolean has a single encoding.
        if (b > 1) throw new ProtocolException("Bad boolean.");
        return b == 1;
    }

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public string ReadString()
    {
        // The prefix counts UTF-8 bytes, not characters.
        int count = ReadUShort();
        if (count > WireLimits.MaxStringBytes) throw new ProtocolException("String too long.");
        if (count == 0) return string.Empty;
        try
        {
            // This encoding throws on malformed bytes instead of putting replacement characters in
            // the text; the catch turns that into the exception callers expect.
            return new UTF8Encoding(false, true).GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException("Bad text encoding.");
        }
    }

    public byte[] ReadBytes()
    {
        // The length takes four bytes here, unlike the two-byte counts of strings and other
        // arrays.
        int count = ReadInt();
        if (count < 0 || count > Remaining) throw new ProtocolException("Message truncated.");
        return Take(count).ToArray();
    }

    /// <summary>
    /// Returns a view into the message, not a copy, so it is valid only as long as the underlying
    /// buffer keeps its content.
    /// </summary>
    public ReadOnlySpan<byte> ReadSlice(int count) => Take(count);

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>Reads a table; an empty one comes back as an empty table, never null.</summary>
    public PropertyTable ReadTable() => ReadTable(0);

    /// <summary>
    /// The depth is that of the table itself; its values sit one deeper. A top-level table is at 0
    /// and its values at 1, so a value at depth 9 is refused.
    /// </summary>
    private PropertyTable ReadTable(int depth)
    {
        int count = ReadUShort();
        if (count > WireLimits.MaxCollectionCount) throw new ProtocolException("Table too large.");
        var table = new PropertyTable();
        for (int i = 0; i < count; i++)
        {
            var key = ReadString();
            // A repeated key overwrites the earlier value, so the table can hold fewer entries
            // than the count.
            table[key] = ReadValue(depth + 1);
        }
        return table;
    }

    public object?[] ReadValues()
    {
        int count = ReadCount();
        if (count == 0) return Array.Empty<object?>();
        var values = new object?[count];
        // Starts at depth 1, as if the list were an array at depth 0, to match WriteValues.
        for (int i = 0; i < count; i++) values[i] = ReadValue(1);
        return values;
    }

    public object? ReadValue() => ReadValue(0);

    private object? ReadValue(int depth)
    {
        if (depth > WireLimits.MaxDepth) throw new ProtocolException("Value nested too deeply.");
        // The cast accepts any byte; undefined tags end in the default case.
        var tag = (ValueTag)ReadByte();
        switch (tag)
        {
            case ValueTag.Null: return null;
            case ValueTag.False: return false;
            case ValueTag.True: return true;
            case ValueTag.Byte: return ReadByte();
            case ValueTag.Short: return ReadShort();
            case ValueTag.Int: return ReadInt();
            case ValueTag.Long: return ReadLong();
            case ValueTag.Float: return ReadFloat();
            case ValueTag.Double: return ReadDouble();
            case ValueTag.String: return ReadString();
            case ValueTag.Vector2: return new Vector2(ReadFloat(), ReadFloat());
            case ValueTag.Vector3: return ReadVector3();
            case ValueTag.ByteArray:
                {
                    var bytes = ReadBytes();
                    // Keeps tagged byte arrays to the limit the writer applies; ReadBytes called
                    // directly has only the message size as its bound.
                    if (bytes.Length > WireLimits.MaxCollectionCount) throw new ProtocolException("Array too large.");
                    return bytes;
                }
            case ValueTag.BoolArray:
                {
                    var a = new bool[ReadCount()];
                    for (int i = 0; i < a.Length; i++) a[i] = ReadBool();
                    return a;
                }
            case ValueTag.IntArray:
                {
                    int n = ReadCount();
                    // A claim of 300 integers needs 1200 bytes left, or it fails before the array
                    // is allocated.
                    CheckAvailable(n, 4);
                    var a = new int[n];
                    for (int i = 0; i < n; i++) a[i] = ReadInt();
                    return a;
                }
            case ValueTag.FloatArray:
                {
                    int n = ReadCount();
                    CheckAvailable(n, 4);
                    var a = new float[n];
                    for (int i = 0; i < n; i++) a[i] = ReadFloat();
                    return a;
                }
            case ValueTag.StringArray:
                {
                    int n = ReadCount();
                    // Even an empty string takes its two-byte length.
                    CheckAvailable(n, 2);
                    var a = new string[n];
                    for (int i = 0; i < n; i++) a[i] = ReadString();
                    return a;
                }
            case ValueTag.ObjectArray:
                {
                    int n = ReadCount();
                    // The smallest value, such as null, is a single tag byte.
                    CheckAvailable(n, 1);
                    var a = new object?[n];
                    for (int i = 0; i < n; i++) a[i] = ReadValue(depth + 1);
                    return a;
                }
            // Passes depth unchanged because ReadTable adds the step for its values; adding it
            // here too would count each nested table twice.
            case ValueTag.Table: return ReadTable(depth);
            default: throw new ProtocolException($"Unknown value tag {(byte)tag}.");
        }
    }

    /// <summary>
    /// Checks only the upper limit; callers that know an element's smallest size check the
    /// remaining bytes themselves.
    /// </summary>
    private int ReadCount()
    {
        int n = ReadUShort();
        if (n > WireLimits.MaxCollectionCount) throw new ProtocolException("Array too large.");
        return n;
    }

    /// <summary>
    /// Multiplies as long so the product cannot overflow; a zero count passes.
    /// </summary>
    private readonly void CheckAvailable(int count, int minBytesEach)
    {
        // Refuse before allocating: a claimed count must fit in what is left.
        if ((long)count * minBytesEach > Remaining) throw new ProtocolException("Message truncated.");
    }
}
