namespace Nettlerun.Engine;

/// <summary>What an animator drives on a renderer: the sprite frame and the colour.</summary>
public interface IAnimatedSprite
{
    Sprite? Sprite { get; set; }

    Color Color { get; set; }
}
