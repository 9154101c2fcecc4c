using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Shop;

/// <summary>Lets an animator play a character's clips on a UI image, for the shop and wardrobe previews.</summary>
public sealed class UIImageSpriteTarget : IAnimatedSprite
{
    private readonly UIImage image;

    public UIImageSpriteTarget(UIImage image) => this.image = image;

    public Sprite? Sprite { get => image.Sprite; set => image.Sprite = value; }

    public Color Color { get => image.Color; set => image.Color = value; }

    /// <summary>An animator on the image's object that draws into it.</summary>
    public static Animator Attach(UIImage image)
    {
        var animator = image.GameObject.AddComponent<Animator>();
        animator.SpriteTarget = new UIImageSpriteTarget(image);
        return animator;
    }
}
