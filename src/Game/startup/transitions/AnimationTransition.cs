using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Startup;

/// <summary>
/// Base of the animator-driven menu transitions: activating the opening or closing object plays its animation,
/// whose end event (through <see cref="AnimTransationEvent"/>) calls <see cref="OpeningEvent"/> or <see cref="ClosingEvent"/>.
/// </summary>
public class AnimationTransition : Behaviour, ITransition
{
    public const string OpenTrigger = "Open";
    public const string CloseTrigger = "Close";

    public GameObject? openingTransition;
    public GameObject? closingTransition;
    protected string _nextScene = string.Empty;

    /// <summary>Never set by the game.</summary>
    public bool IsOpeningTransitionDone { get; protected set; }

    public virtual void PlayOpeningTransition()
    {
    }

    public virtual void PlayClosingTransition(string sceneName)
    {
    }

    public virtual void PlayClosingTransition()
    {
    }

    public virtual void OpeningEvent()
    {
    }

    public virtual void ClosingEvent()
    {
    }

    /// <summary>Keyboard and gamepad navigation off while locked.</summary>
    public void LockInput(bool isLocked)
    {
        if (EventSystem.Current is { } events) events.SendNavigationEvents = !isLocked;
    }

    /// <summary>Activates the object and sets its animator's trigger; nothing without an object.</summary>
    protected static void ActivateWithTrigger(GameObject? target, string trigger)
    {
        if (target is null) return;
        target.SetActive(true);
        target.GetComponent<Animator>()?.SetTrigger(trigger);
    }
}
