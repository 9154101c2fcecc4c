/*
 * Drives one bubble through named tweens: ShowEmot activates the object and restarts "show",
 * OnShowAnimCompleted follows with "punch", and HideEmot starts both exit tweens, leaving the
 * object active until OnHideAnimCompleted turns it off.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Match;

/// <summary>One player's speech bubble: pops up with a punch, shrinks and fades away.</summary>
public sealed class Emoticon : Behaviour
{
    public const string ShowTween = "show";
    public const string PunchTween = "punch";
    public const string ExitScaleTween = "exit scale";
    public const string HideTween = "hide";

    public UIImage? _emotImage;
    public TweenSet? _anim;

    public void SetEmotSprite(Sprite? sprite)
    {
        if (_emotImage is not null) _emotImage.Sprite = sprite;
    }

    public void ShowEmot()
    {
        GameObject.SetActive(true);
        _anim?.Restart(ShowTween);
    }

    public void HideEmot()
    {
        if (_anim is null)
        {
            // Without tweens there is no exit to wait for, so the bubble closes at once.
            OnHideAnimCompleted();
            return;
        }
        _anim.Restart(ExitScaleTween);
        _anim.Restart(HideTween);
    }

    public void OnShowAnimCompleted() => _anim?.Restart(PunchTween);

    public void OnHideAnimCompleted() => GameObject.SetActive(false);
}
