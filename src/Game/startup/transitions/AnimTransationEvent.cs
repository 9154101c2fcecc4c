using Nettlerun.Engine;

namespace Nettlerun.Game.Startup;

/// <summary>Sits on an animated transition object; its clips' end events relay here to the transition.</summary>
public sealed class AnimTransationEvent : Behaviour
{
    public AnimationTransition? _animTransition;

    public void CallOpeningEvent() => _animTransition?.OpeningEvent();

    public void CallClosingEvent() => _animTransition?.ClosingEvent();
}
