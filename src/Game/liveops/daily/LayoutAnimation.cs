using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>Plays a window's named tweens: "show", "exit scale" then "hide", and "punch".</summary>
public sealed class LayoutAnimation : Behaviour
{
    public void PlayLayoutAnim(TweenSet? animation) => animation?.Restart("show");

    public void PlayLayoutAnimBackwards(TweenSet? animation)
    {
        if (animation is null) return;
        animation.Restart("exit scale");
        animation.Restart("hide");
    }

    public void PlayLayoutPunchAnim(TweenSet? animation) => animation?.Restart("punch");
}
