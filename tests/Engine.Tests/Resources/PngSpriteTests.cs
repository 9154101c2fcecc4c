/*
 * Builds small PNG files byte by byte and loads them through the resource system as sprites. The
 * constructor points the host's assets folder at a temporary directory, so a file written there
 * can be loaded by its name without extension. Png assembles the chunks from header fields and
 * rows that already carry their filter bytes, which lets each test choose the exact format it
 * wants decoded. Unusable images must answer null, and pixel values are compared as packed RGBA.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Resources;

public sealed class PngSpriteTests : IDisposable
{
    private readonly string assets = Directory.CreateTempSubdirectory("nettlerun-png-").FullName;
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so both the folder and the host exist
    /// here.
    /// </summary>
    public PngSpriteTests() => host.Runtime.Resources.AssetsFolder = assets;

    public void Dispose() => Directory.Delete(assets, recursive: true);

    // Writes a PNG with the given header fields and already-filtered rows (CRCs are not checked on read).
    private static byte[] Png(int width, int height, byte bitDepth, byte colorType, byte[] filteredRows, byte[]? palette = null, byte[]? trns = null)
    {
        var output = new MemoryStream();
        output.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // A chunk is a big-endian length, a four-letter type, the body and a CRC. The length
        // counts the body alone, and the CRC is left as four zero bytes.
        void Chunk(string type, byte[] body)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
            output.Write(len);
            output.Write(System.Text.Encoding.ASCII.GetBytes(type));
            output.Write(body);
            output.Write(new byte[4]);
        }
        // The last three bytes, for compression, filter method and interlacing, stay 0, which
        // means the standard methods and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = bitDepth;
        ihdr[9] = colorType;
        Chunk("IHDR", ihdr);
        if (palette is not null) Chunk("PLTE", palette);
        if (trns is not null) Chunk("tRNS", trns);
        var z = new MemoryStream();
        // The stream has to be disposed before ToArray, because closing it writes the end of the
        // compressed data.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(filteredRows);
        var zb = z.ToArray();
        // The data is cut in two so that the reader must join the IDAT chunks before inflating
        // them.
        Chunk("IDAT", zb[..(zb.Length / 2)]);
        Chunk("IDAT", zb[(zb.Length / 2)..]);
        Chunk("IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    [Fact]
    public void Rgba_png_with_sub_and_up_filters_loads_as_a_sprite()
    {
        // Row 0 (Sub): red, then +green delta -> (255,255,0,255). Row 1 (Up): same as row 0 plus (0,0,10,0).
        var rows = new byte[]
        {
            1, 255, 0, 0, 255, 0, 255, 0, 0,
            2, 0, 0, 10, 0, 0, 0, 10, 0,
        };
        Directory.CreateDirectory(Path.Combine(assets, "Emoticons"));
        File.WriteAllBytes(Path.Combine(assets, "Emoticons", "wave.png"), Png(2, 2, 8, 6, rows));

        // The Engine prefix is needed because plain Resources would mean this test's own
        // namespace.
        var sprite = Engine.Resources.Load<Sprite>("Emoticons/wave");
        Assert.NotNull(sprite);
        Assert.Equal("wave", sprite.Name);
        var img = sprite.Image;
        Assert.Equal((2, 2), (img.Width, img.Height));
        Assert.Equal(0xFF0000FFu, img.GetPixel(0, 0));
        Assert.Equal(0xFFFF00FFu, img.GetPixel(1, 0));
        Assert.Equal(0xFF000AFFu, img.GetPixel(0, 1));
        Assert.Equal(0xFFFF0AFFu, img.GetPixel(1, 1));
        // A second load gives the same instance, so the file is not turned into another sprite.
        Assert.Same(sprite, Engine.Resources.Load<Sprite>("Emoticons/wave"));
    }

    [Fact]
    public void One_bit_palette_png_with_transparency()
    {
        // The first byte is the filter, 0 for none. The pixels follow from the highest bit down,
        // and the remaining five bits are padding.
        var rows = new byte[] { 0, 0b0100_0000 }; // 3 pixels: 0, 1, 0
        var palette = new byte[] { 0, 0, 0, 255, 255, 255 };
        // The tRNS chunk has one entry, making palette index 0 fully transparent. Index 1 has none
        // and so stays opaque.
        File.WriteAllBytes(Path.Combine(assets, "dots.png"), Png(3, 1, 1, 3, rows, palette, trns: new byte[] { 0 }));
        var img = Engine.Resources.Load<Sprite>("dots")!.Image;
        Assert.Equal(new uint[] { 0x00000000, 0xFFFFFFFF, 0x00000000 }, img.Pixels);
    }

    /// <summary>
    /// The first case is too short for the signature. The second has a whole signature, then a
    /// chunk that claims 99 bytes and ends there.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 99 })]
    public void Broken_png_answers_null(byte[] content)
    {
        File.WriteAllBytes(Path.Combine(assets, "broken.png"), content);
        Assert.Null(Engine.Resources.Load<Sprite>("broken"));
    }

    [Theory]
    [InlineData(4097, 4096)]
    [InlineData(16_384, 16_384)]
    public void An_image_over_the_size_limit_is_refused_from_its_header(int width, int height)
    {
        // One row of data only: the header alone must decide, before anything is decoded.
        File.WriteAllBytes(Path.Combine(assets, "huge.png"), Png(width, height, 8, 6, new byte[1 + width * 4]));
        var warnings = new List<string>();
        void Capture(LogLevel level, string message)
        {
            // The log event is static, so messages from tests running alongside are filtered out
            // by the asset's name.
            if (message.Contains("huge", StringComparison.Ordinal)) lock (warnings) warnings.Add(message);
        }
        Log.MessageLogged += Capture;
        try
        {
            Assert.Null(Engine.Resources.Load<Sprite>("huge"));
        }
        finally
        {
            Log.MessageLogged -= Capture;
        }
        Assert.Contains($"{width}x{height} is larger than", Assert.Single(warnings));
    }

    [Fact]
    public void Sixteen_bit_grey_png_loads_at_eight_bits()
    {
        // Samples are big-endian and the high byte is kept: 0x1234 becomes 0x12, repeated in red,
        // green and blue with full alpha.
        File.WriteAllBytes(Path.Combine(assets, "deep.png"), Png(2, 1, 16, 0, new byte[] { 0, 0x12, 0x34, 0xFF, 0xFF }));
        Assert.Equal(new uint[] { 0x121212FF, 0xFFFFFFFF }, Engine.Resources.Load<Sprite>("deep")!.Image.Pixels);
    }

    [Fact]
    public void Registered_sprites_win_over_files_and_survive_a_folder_change()
    {
        var drawn = new Sprite(new Image(1, 1, "drawn"));
        host.Runtime.Resources.RegisterSprite("dots", drawn);
        // Assigning the folder after registering checks that the change does not drop sprites
        // registered from code.
        host.Runtime.Resources.AssetsFolder = assets;
        Assert.Same(drawn, Engine.Resources.Load<Sprite>("dots"));
    }
}
