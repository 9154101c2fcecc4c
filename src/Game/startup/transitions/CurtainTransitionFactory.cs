/*
 * Builds the curtain in two steps: Create sets up the image, animator and CurtainTransition on one
 * object, and Controller supplies the state machine that runs it. The CurtainTransition fires the
 * triggers, and the clips' end events name methods on that same component, so the two must stay
 * together.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Startup;

/// <summary>
/// Builds a full-screen curtain with its animator: "closeCurtain" drops it over the screen and "openCurtain" lifts
/// it, each clip ending with the event that completes the transition.
/// </summary>
public static class CurtainTransitionFactory
{
    public const float ClipSeconds = 0.5f;

    public static CurtainTransition Create(Component parent, Color colour, bool startCovered = false)
    {
        var image = UIFactory.Image(parent, "Curtain Transition", colour);
        image.RectTransform.Stretch();
        // The pivot on the top edge makes a change in Y scale move only the bottom edge, so the
        // curtain hangs from the top.
        image.RectTransform.Pivot = new Vector2(0.5f, 1f);
        image.RectTransform.LocalScale = new Vector2(1f, startCovered ? 1f : 0f);
        image.Enabled = startCovered;

        var animator = image.GameObject.AddComponent<Animator>();
        // Unscaled time keeps the curtain moving while the time scale is 0.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = Controller();
        var curtain = image.GameObject.AddComponent<CurtainTransition>();
        curtain.transitionImg = image;
        curtain.animator = animator;
        Online.RoomTransitionNetwork.MakeNetworked(curtain);
        return curtain;
    }

    private static AnimatorController Controller()
    {
        // Scale Y runs from 1 to 0 over ClipSeconds, so it is 0.5 at 0.25 s.
        var open = new AnimationClip("Curtain Open")
            .WithCurve(AnimatedProperty.ScaleY, AnimationCurve.Linear(0, 1, ClipSeconds, 0))
            .WithEndEvent(nameof(CurtainTransition.TriggerOnOpeningComplete));
        var close = new AnimationClip("Curtain Close")
            .WithCurve(AnimatedProperty.ScaleY, AnimationCurve.Linear(0, 0, ClipSeconds, 1))
            .WithEndEvent(nameof(CurtainTransition.TriggerOnClosingComplete));
        var controller = new AnimatorController("Curtain")
            .AddTrigger(CurtainTransition.OpenTrigger)
            .AddTrigger(CurtainTransition.CloseTrigger);
        controller.AddState("Idle");
        controller.AddState("Open", open);
        controller.AddState("Close", close);
        // Any-state transitions let either trigger act from Idle or from the other clip's state.
        controller.AddAnyStateTransition("Open").When(CurtainTransition.OpenTrigger);
        controller.AddAnyStateTransition("Close").When(CurtainTransition.CloseTrigger);
        return controller;
    }
}
