namespace Nettlerun.Platformer;

/// <summary>An on-screen pause control: asks for a pause, or for the game to resume.</summary>
public class PauseButton : Nettlerun.Engine.Behaviour
{
    public virtual void PauseButtonAction() => EventBus.Trigger(new EngineEvent(EngineEventTypes.Pause));

    public virtual void UnPause() => EventBus.Trigger(new EngineEvent(EngineEventTypes.UnPause));
}
