using Nettlerun.Engine;

namespace Nettlerun.Game.Match.Props;

/// <summary>One pooled shockwave: on while its animation plays, off again at the animation's end.</summary>
public class ShockwaveAnimController : Behaviour
{
    public const string ShockWaveTrigger = "shockWave";

    protected Animator? _animator;

    public virtual void TurnOnAnimation()
    {
        _animator ??= GetComponent<Animator>();
        GameObject.SetActive(true);
        _animator?.SetTrigger(ShockWaveTrigger);
    }

    /// <summary>Called by the animation's end event.</summary>
    public virtual void TurnOffAnimation()
    {
        _animator ??= GetComponent<Animator>();
        _animator?.ResetTrigger(ShockWaveTrigger);
        GameObject.SetActive(false);
    }
}
