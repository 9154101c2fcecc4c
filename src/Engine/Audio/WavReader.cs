/*
 * Turns a WAVE stream into an AudioClip of float samples. Read checks the RIFF and WAVE tags, then
 * walks the chunks, keeping the format fields and raw data and skipping other chunks. Decode runs
 * only after the walk, so format and data may come in either order; it picks a conversion by
 * format code and bit depth, and throws for a pair it has no case for.
 */
using System.Buffers.Binary;

namespace Nettlerun.Engine;

/// <summary>Reads RIFF WAVE files: PCM 8, 16, 24 or 32 bit and 32-bit float, mono or stereo.</summary>
internal static class WavReader
{
    private const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>
    /// The stream must be seekable, since the walk uses Position and Length, and disposing the
    /// reader closes it on return.
    /// </summary>
    public static AudioClip Read(string name, Stream stream)
    {
        using var reader = new BinaryReader(stream);
        if (Tag(reader) != "RIFF") throw new InvalidDataException("Not a RIFF file.");
        reader.ReadUInt32();
        if (Tag(reader) != "WAVE") throw new InvalidDataException("Not a WAVE file.");

        int format = 0, channels = 0, rate = 0, bits = 0;
        byte[]? data = null;
        // A chunk header takes 8 bytes, so a shorter tail is ignored.
        while (stream.Position + 8 <= stream.Length)
        {
            string id = Tag(reader);
            uint size = reader.ReadUInt32();
            // The cap also keeps the later cast of size to int in range.
            if (size > MaxBytes || stream.Position + size > stream.Length) throw new InvalidDataException("Chunk runs past the end of the file.");
            if (id == "fmt ")
            {
                // Below 16, the unsigned size - 16 would wrap to a huge seek.
                if (size < 16) throw new InvalidDataException("Short format chunk.");
                format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                rate = reader.ReadInt32();
                reader.ReadInt32();
                reader.ReadUInt16();
                bits = reader.ReadUInt16();
                stream.Position += size - 16;
                if (format == 0xFFFE && size >= 40)
                {
                    // Extensible: the real format code is the first field of the sub-format GUID.
                    stream.Position -= size - 16;
                    reader.ReadUInt16();
                    reader.ReadUInt16();
                    reader.ReadUInt32();
                    format = reader.ReadUInt16();
                    stream.Position += size - 26;
                }
            }
            else if (id == "data")
            {
                data = reader.ReadBytes((int)size);
            }
            else
            {
                stream.Position += size;
            }
            // Chunks are padded to an even length and size leaves the pad byte out; the last chunk
            // may lack it.
            if ((size & 1) == 1 && stream.Position < stream.Length) stream.Position++;
        }
        if (data is null || channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("Missing or unsupported format or data.");
        return new AudioClip(name, Decode(data, format, bits), rate, channels);
    }

    /// <summary>
    /// Samples stay in file order, so stereo remains interleaved; the integer divisions drop an
    /// incomplete last sample.
    /// </summary>
    private static float[] Decode(byte[] data, int format, int bits)
    {
        var span = data.AsSpan();
        switch (format, bits)
        {
            case (1, 8):
                {
                    var s = new float[span.Length];
                    // Unsigned with silence at 128: 0 gives -1 and 255 about 0.992.
                    for (int i = 0; i < s.Length; i++) s[i] = (span[i] - 128) / 128f;
                    return s;
                }
            case (1, 16):
                {
                    var s = new float[span.Length / 2];
                    for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(i * 2)..]) / 32768f;
                    return s;
                }
            case (1, 24):
                {
                    var s = new float[span.Length / 3];
                    for (int i = 0; i < s.Length; i++)
                    {
                        // The sbyte cast carries the sign into the upper bits: bytes 00 00 80 give
                        // -8388608, hence -1.
                        int v = span[i * 3] | (span[i * 3 + 1] << 8) | ((sbyte)span[i * 3 + 2] << 16);
                        s[i] = v / 8388608f;
                    }
                    return s;
                }
            case (1, 32):
                {
                    var s = new float[span.Length / 4];
                    for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt32LittleEndian(span[(i * 4)..]) / 2147483648f;
                    return s;
                }
            case (3, 32):
                {
                    var s = new float[span.Length / 4];
                    // Already floating point, so values pass through unscaled and unclamped.
                    for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadSingleLittleEndian(span[(i * 4)..]);
                    return s;
                }
            default:
                throw new InvalidDataException($"Unsupported WAV format {format} with {bits} bits.");
        }
    }

    private static string Tag(BinaryReader reader)
    {
        // At the end of the stream ReadBytes returns fewer bytes instead of throwing, hence the
        // length check.
        var b = reader.ReadBytes(4);
        if (b.Length < 4) throw new InvalidDataException("Truncated file.");
        return System.Text.Encoding.ASCII.GetString(b);
    }
}
