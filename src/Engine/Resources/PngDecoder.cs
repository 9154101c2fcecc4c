/*
 * Decodes a PNG held in memory in three passes. Decode first walks the chunks, collecting header,
 * palette, transparency and the compressed data; it then checks the header values and inflates all
 * rows into one buffer. Last, each row goes through Unfilter, which needs the finished row above
 * it, and Pixel turns its samples into packed RGBA. Unsupported forms and the damage checked for
 * here end in InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Nettlerun.Engine;

/// <summary>
/// Reads the PNG files of the assets folder into images: non-interlaced, 8 bits per channel (grey, grey
/// and alpha, RGB, RGBA) or palette images of 1 to 8 bits. Anything else is refused with a reason.
/// </summary>
internal static class PngDecoder
{
    private const int MaxPixels = 4096 * 4096;
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static Image Decode(byte[] data, string name)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        // These starting values stand for a missing header: the zero size fails the size check
        // after the loop.
        int width = 0, height = 0, bitDepth = 0, colorType = -1;
        byte[]? palette = null, transparency = null;
        using var compressed = new MemoryStream();
        int pos = 8;
        // A chunk takes at least 12 bytes: length, type and checksum, four each, around the body.
        while (pos + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // The sum is done in long, because a length near the int maximum would otherwise wrap
            // and pass.
            if (length < 0 || pos + 12L + length > data.Length) throw new InvalidDataException("truncated chunk");
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    if (length < 13) throw new InvalidDataException("short header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[12] != 0) throw new InvalidDataException("interlaced images are not supported");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": transparency = body.ToArray(); break;
                // The compressed stream may be split across several IDAT chunks at any byte, so
                // the bodies are joined before inflating.
                case "IDAT": compressed.Write(body); break;
                // Moving to the end stops the loop; bytes after IEND are not read. Chunk types
                // without a case are skipped.
                case "IEND": pos = data.Length; break;
            }
        }
        // The pixel limit also keeps the int arithmetic below in range: 16,777,216 pixels at 4
        // channels of 8 bits make 536,870,912 bits.
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) throw new InvalidDataException("bad image size");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("unknown colour type") };
        bool paletted = colorType == 3;
        if (paletted ? bitDepth is not (1 or 2 or 4 or 8) : bitDepth != 8) throw new InvalidDataException($"bit depth {bitDepth} is not supported");
        if (paletted && palette is null) throw new InvalidDataException("palette missing");

        // Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2.
        int stride = (width * channels * bitDepth + 7) / 8;
        // Filters work on bytes, so pixels smaller than a byte use a distance of 1.
        int bytesPerPixel = Math.Max(1, channels * bitDepth / 8);
        // Each row is preceded by one filter byte, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end; inflating must start from the first byte.
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var image = new Image(width, height, name);
        // The row above the first one counts as zeros, which a new array already holds.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, bytesPerPixel);
            for (int x = 0; x < width; x++)
                image.Pixels[y * width + x] = Pixel(row, x, colorType, bitDepth, palette, transparency);
            (previous, row) = (row, previous);
        }
        image.MarkChanged();
        return image;
    }

    /// <summary>
    /// Restores a row in place, left to right, so row[i - bpp] is already restored when read. Sums
    /// wrap to a byte (200 + 100 gives 44), but the average is taken in int, before any wrap.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] previous, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + a),
                2 => (byte)(row[i] + b),
                3 => (byte)(row[i] + (a + b) / 2),
                4 => (byte)(row[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException("unknown row filter"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 10 the estimate is 20, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint Pixel(byte[] row, int x, int colorType, int bitDepth, byte[]? palette, byte[]? trns)
    {
        switch (colorType)
        {
            case 0:
                return Rgba(row[x], row[x], row[x], 255);
            case 2:
                return Rgba(row[x * 3], row[x * 3 + 1], row[x * 3 + 2], 255);
            case 4:
                return Rgba(row[x * 2], row[x * 2], row[x * 2], row[x * 2 + 1]);
            case 6:
                return Rgba(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], row[x * 4 + 3]);
            default:
                // Palette indexes are packed from the high bits down. At 2 bits, x = 5 reads
                // row[1] with shift 8 - 2 * (1 + 1) = 4, that is bits 5 and 4.
                int perByte = 8 / bitDepth;
                int shift = 8 - bitDepth * (x % perByte + 1);
                int index = (row[x / perByte] >> shift) & ((1 << bitDepth) - 1);
                // An index past the palette's end gives transparent black instead of failing.
                if (index * 3 + 2 >= palette!.Length) return 0;
                // The transparency table may be shorter than the palette; entries beyond it are
                // opaque.
                byte alpha = trns is not null && index < trns.Length ? trns[index] : (byte)255;
                return Rgba(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], alpha);
        }
    }

    /// <summary>
    /// Packs red into the highest byte and alpha into the lowest: opaque red is 0xFF0000FF.
    /// </summary>
    private static uint Rgba(byte r, byte g, byte b, byte a) => (uint)(r << 24 | g << 16 | b << 8 | a);
}
