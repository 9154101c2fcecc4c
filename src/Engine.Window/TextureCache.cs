/*
 * Keeps one GPU texture per image id and hands it out through Get, which uploads on the first
 * request and overwrites the same texture when the stored version differs. Both paths convert the
 * pixels through Stage into one shared buffer, so its contents hold only until the next call.
 */
using System.Buffers.Binary;
using Raylib_cs;

namespace Nettlerun.Engine.Window;

/// <summary>GPU textures of engine images: uploaded on first use and again when the image's version moves.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> entries = new();
    private byte[] staging = Array.Empty<byte>();

    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
    }

    public int Count => entries.Count;

    public Texture2D Get(Nettlerun.Engine.Image image)
    {
        if (entries.TryGetValue(image.Id, out var entry))
        {
            if (entry.Version == image.Version) return entry.Texture;
            // The texture keeps the size of its first upload, so an image must keep its width and
            // height for as long as its id lives.
            fixed (byte* data = Stage(image)) Raylib.UpdateTexture(entry.Texture, data);
            entry.Version = image.Version;
            // Entry is a struct, so the changed copy must be stored back or each later Get would
            // upload again.
            entries[image.Id] = entry;
            return entry.Texture;
        }

        Texture2D texture;
        fixed (byte* data = Stage(image))
        {
            var cpu = new Raylib_cs.Image
            {
                Data = data,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(cpu);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        entries[image.Id] = new Entry { Texture = texture, Version = image.Version };
        return texture;
    }

    // Engine pixels are 0xRRGGBBAA numbers; the GPU wants the bytes R, G, B, A in memory order.
    private byte[] Stage(Nettlerun.Engine.Image image)
    {
        int bytes = image.Pixels.Length * 4;
        // The buffer only grows, so it can be longer than the image and end in older bytes.
        if (staging.Length < bytes) staging = new byte[bytes];
        var target = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(staging.AsSpan(0, bytes));
        var source = image.Pixels;
        // On little-endian machines 0x11223344 lies in memory as 44 33 22 11; reversing it gives
        // 11 22 33 44.
        if (BitConverter.IsLittleEndian)
            for (int i = 0; i < source.Length; i++) target[i] = BinaryPrimitives.ReverseEndianness(source[i]);
        else
            source.CopyTo(target);
        return staging;
    }

    public void Dispose()
    {
        // Unloading needs the live graphics context, so this must run before the window closes.
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.Texture);
        entries.Clear();
    }
}
