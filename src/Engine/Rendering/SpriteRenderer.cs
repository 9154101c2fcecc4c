using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>Draws a sprite at the object's transform; negative scale flips like the flip flags.</summary>
public sealed class SpriteRenderer : Renderer, IAnimatedSprite
{
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Overrides the sprite's own world size (before scale) when set.</summary>
    public Vector2? Size { get; set; }

    protected internal override void Draw(DrawList world)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0) return;
        var t = Transform;
        var position = t.Position;
        var scale = t.LossyScale;
        var size = (Size ?? sprite.WorldSize) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (size.X <= 0 || size.Y <= 0) return;
        world.Sprite(sprite, new Vector2(position.X, position.Y), size, t.Rotation, Color,
            FlipX ^ (scale.X < 0), FlipY ^ (scale.Y < 0), SortingLayerOrder, SortingOrder);
    }
}
