using StbImageSharp;

namespace Nettlerun.Engine;

/// <summary>
/// Reads the image files of the assets folder (PNG and the other common formats) into images. The size
/// in the header is checked before any pixel is decoded, so a small file cannot ask for a huge picture.
/// </summary>
internal static class ImageDecoder
{
    private const int MaxPixels = 4096 * 4096;

    public static Image Decode(byte[] data, string name)
    {
        var info = ReadHeader(data);
        if (info.Width <= 0 || info.Height <= 0) throw new InvalidDataException("bad image size");
        if ((long)info.Width * info.Height > MaxPixels) throw new InvalidDataException($"{info.Width}x{info.Height} is larger than {MaxPixels} pixels");

        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions; callers handle one kind.
            throw new InvalidDataException("damaged image: " + ex.Message, ex);
        }
        if (decoded.Width != info.Width || decoded.Height != info.Height) throw new InvalidDataException("damaged image: size changed while decoding");

        var image = new Image(decoded.Width, decoded.Height, name);
        var rgba = decoded.Data;
        var pixels = image.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            int o = i * 4;
            pixels[i] = (uint)(rgba[o] << 24 | rgba[o + 1] << 16 | rgba[o + 2] << 8 | rgba[o + 3]);
        }
        image.MarkChanged();
        return image;
    }

    private static ImageInfo ReadHeader(byte[] data)
    {
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            return ImageInfo.FromStream(stream) ?? throw new InvalidDataException("not an image");
        }
        catch (Exception ex) when (ex is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException("damaged image header: " + ex.Message, ex);
        }
    }
}
