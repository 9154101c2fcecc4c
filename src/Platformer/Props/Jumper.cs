using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>A bounce pad: a controller on it that is falling (or landing) is launched to the boost height.</summary>
public class Jumper : Behaviour
{
    /// <summary>Launch height in units.</summary>
    public float JumpPlatformBoost = 6f;

    /// <summary>The controller currently on the pad.</summary>
    protected PlatformerController? controller;

    public PlatformerController? ControllerOnPad => controller;

    protected override void OnTriggerEnter(Collider2D collider)
    {
        var c = collider.GetComponentInParent<PlatformerController>();
        if (c is not null) controller = c;
    }

    protected override void OnTriggerExit(Collider2D collider)
    {
        var c = collider.GetComponentInParent<PlatformerController>();
        if (c is not null && c == controller) controller = null;
    }

    /// <summary>Drops the held controller (a pad may refuse one).</summary>
    public virtual void ReleaseController() => controller = null;

    /// <summary>The after-frame step: launches a falling controller.</summary>
    protected override void LateUpdate()
    {
        if (controller is null || !controller.IsAlive()) return;
        if (controller.Speed.Y > 0) return;
        Launch(controller);
    }

    public virtual void Launch(PlatformerController target)
    {
        target.SetVerticalForce(MathF.Sqrt(2f * JumpPlatformBoost * MathF.Abs(target.Gravity)));
        var jump = target.GetComponent<Character>()?.FindAbility<CharacterJump>();
        if (jump is not null) jump.CanJumpStop = false;
    }
}
