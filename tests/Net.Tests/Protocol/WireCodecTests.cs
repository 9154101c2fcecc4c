/*
 * Tests single values on the wire, below the level of whole messages. Supported values are written
 * with WireWriter and read back with WireReader, broken bytes must end in a ProtocolException, and
 * values that cannot be sent must be refused while writing.
 */
using System.Numerics;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Protocol;

public class WireCodecTests
{
    public static TheoryData<object?> Values => new()
    {
        null, true, (byte)7, (short)-3, int.MinValue, long.MaxValue, 1.25f, -2.5, "Haunted House With Intro", "",
        new Vector2(1, 2), new Vector3(1, 2, 3), new byte[] { 1, 2 }, new[] { true, false }, new[] { 4, 5 }, new[] { 0.5f },
        new[] { "a", "" }, new object?[] { 1, "x", null, new object?[] { false } },
        new PropertyTable { ["k"] = new PropertyTable { ["n"] = new[] { 1 } } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_wire_type_reads_back_as_written(object? value)
    {
        var w = new WireWriter();
        w.WriteValue(value);
        var r = new WireReader(w.Written);
        // Arrays and tables come back as new objects, so they are compared by content. AtEnd then
        // shows that the reader took exactly the bytes that were written.
        Assert.True(PropertyTable.ValueEquals(value, r.ReadValue()));
        Assert.True(r.AtEnd);
    }

    public static TheoryData<byte[]> Malformed => new()
    {
        new byte[] { 12, 0xE8, 0x03 },                    // 1000 ints claimed, none there: refused before allocating
        new byte[] { 9, 2, 0, 0xC3, 0x28 },               // invalid UTF-8
        new byte[] { 99 },                                // unknown tag
        new byte[] { 5, 1, 2 },                           // truncated int
        Nested(12),                                       // nested deeper than the limit
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_fails_as_a_protocol_error(byte[] data)
    {
        Assert.Throws<ProtocolException>(() =>
        {
            var r = new WireReader(data);
            r.ReadValue();
        });
    }

    /// <summary>
    /// Builds arrays inside one another, with a last byte where the innermost element goes. Depth
    /// 12 gives 12 * 3 + 1 = 37 bytes with nothing missing, so depth alone is the reason for
    /// refusal.
    /// </summary>
    private static byte[] Nested(int depth)
    {
        var bytes = new List<byte>();
        for (int i = 0; i < depth; i++) bytes.AddRange(new byte[] { 15, 1, 0 }); // object array of one element
        bytes.Add(0);
        return bytes.ToArray();
    }

    [Fact]
    public void Types_the_wire_cannot_carry_are_refused_when_written()
    {
        var w = new WireWriter();
        Assert.Throws<ArgumentException>(() => w.WriteValue(new DateTime(2026, 1, 1)));
        // Each 'x' is one byte in UTF-8, so this string is over the limit by a single byte.
        Assert.Throws<ArgumentException>(() => w.WriteValue(new string('x', WireLimits.MaxStringBytes + 1)));
    }
}
