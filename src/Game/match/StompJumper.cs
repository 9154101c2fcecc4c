using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>
/// A bounce pad: a falling character on it is launched to the pad's boost; a stomping one is launched much
/// higher by its own stomp, which gets a fresh stomp for it.
/// </summary>
public class StompJumper : Jumper
{
    public AudioClip? bounceSfx;

    protected Animator? _animator;
    protected readonly List<string> _animatorParameter = new(2);

    protected override void Start()
    {
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        if (_animator is null) return;
        if (_animator.HasParameter("Idle")) _animatorParameter.Add("Idle");
        if (_animator.HasParameter("Bounce")) _animatorParameter.Add("Bounce");
    }

    public virtual void PlayAnimation()
    {
        if (bounceSfx is not null) SoundManager.Instance.PlaySound(bounceSfx, Transform.Position);
        if (_animator is not null && _animatorParameter.Contains("Bounce")) _animator.SetTrigger("Bounce");
    }

    protected override void LateUpdate()
    {
        if (controller is null || !controller.IsAlive()) return;
        var character = controller.GetComponent<Character>();
        var stomp = character?.FindAbility<BaseStomp>();
        if (stomp is null) return;
        if (!stomp.stomping && controller.State.IsFalling)
        {
            PlayAnimation();
            controller.SetVerticalForce(MathF.Sqrt(2f * MathF.Abs(controller.Gravity) * JumpPlatformBoost));
        }
        var jump = character?.FindAbility<CharacterJump>();
        if (jump is not null) jump.CanJumpStop = false;
    }
}
