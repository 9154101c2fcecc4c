/*
 * Switches one button between its normal and hover look, made of a sprite swap and a tween.
 * IsHover records which look is on: DOMouseHoverAnimation reads it to avoid restarting the tween,
 * and ButtonManager reads it before hovering a newly selected button.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Menu;

/// <summary>A button's hover look for keyboard, gamepad and pointer: its tween plays forward on hover and back after.</summary>
public sealed class ButtonController : Behaviour
{
    public const string HoverTween = "hover";

    public Sprite? swapedSprite;

    private TweenSet? _doAnimation;
    private UIImage? _image;

    public bool IsHover { get; set; }

    public Sprite? OriginalSprite { get; set; }

    protected override void Awake()
    {
        _image = GetComponent<UIImage>();
        _doAnimation = GetComponent<TweenSet>();
        // Read in Awake because Start may already swap the sprite on the first selected button.
        OriginalSprite = _image?.Sprite;
    }

    protected override void Start()
    {
        if (UISystem.For(Runtime).FirstSelected == GameObject) DOHoverAnimation();
    }

    public void DOHoverAnimation()
    {
        SwapButtonSprite(swapedSprite);
        _doAnimation?.Restart(HoverTween);
        IsHover = true;
    }

    public void DOMouseHoverAnimation()
    {
        if (IsHover) return;
        DOHoverAnimation();
    }

    public void DOUnHoverAnimation()
    {
        if (_image is not null && OriginalSprite is not null) _image.Sprite = OriginalSprite;
        if (_doAnimation?.Get(HoverTween) is { } clip)
        {
            // Jumping to the end first makes the backward play begin from the full hover pose,
            // even if the forward play was cut short.
            clip.Restart();
            clip.Complete();
            clip.PlayBackwards();
        }
        IsHover = false;
    }

    /// <summary>The pointer left: the selection's look is cleared and this button becomes the selection.</summary>
    public void DOMouseUnHoverAnimation()
    {
        var ui = UISystem.For(Runtime);
        var selected = ui.CurrentSelected;
        // A button that is already the selection keeps its hover look.
        if (selected == GameObject) return;
        selected?.GetComponent<ButtonController>()?.DOUnHoverAnimation();
        ui.SetSelected(GameObject);
    }

    public void SwapButtonSprite(Sprite? sprite)
    {
        // Without a swapedSprite of its own the button keeps its picture, whatever sprite is
        // passed in.
        if (swapedSprite is null || _image is null || sprite is null) return;
        _image.Sprite = sprite;
    }
}
