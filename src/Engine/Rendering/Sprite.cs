using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>A region of an image with a pivot, drawn at <see cref="PixelsPerUnit"/> in the world.</summary>
public sealed class Sprite
{
    public Sprite(Image image, RectInt? region = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        Image = image;
        Region = region ?? new RectInt(0, 0, image.Width, image.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? image.Name;
    }

    public string Name { get; }

    public Image Image { get; }

    /// <summary>Source rectangle in image pixels, from the top-left.</summary>
    public RectInt Region { get; }

    /// <summary>Pivot in 0..1 of the region, (0,0) at the bottom-left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);
}

public readonly record struct RectInt(int X, int Y, int Width, int Height);
