/*
 * A button press only sends an engine event; the character's condition changes later, in the
 * PauseEvent listener that is registered while the component is enabled.
 */
namespace Nettlerun.Platformer;

/// <summary>The pause button asks the game manager to pause; a paused game pauses the character's condition.</summary>
public class CharacterPause : CharacterAbility
{
    private Action<PauseEvent>? onPause;

    protected override void HandleInput()
    {
        if (inputManager is null) return;
        if (inputManager.PauseButton.State.CurrentState == ButtonStates.ButtonDown) TriggerPause();
    }

    /// <summary>Requests a pause (or resume) through the event bus.</summary>
    public virtual void TriggerPause()
    {
        // Pause and resume share this check, so listing Paused in BlockingConditionStates would
        // also block the press that resumes.
        if (!AbilityAuthorized) return;
        EventBus.Trigger(new EngineEvent(EngineEventTypes.Pause, character));
    }

    protected override void OnEnable()
    {
        // Kept across enable cycles, so OnDisable removes the same delegate that was added here.
        onPause ??= OnPauseEvent;
        EventBus.AddListener(onPause);
    }

    protected override void OnDisable()
    {
        if (onPause is not null) EventBus.RemoveListener(onPause);
    }

    protected virtual void OnPauseEvent(PauseEvent e)
    {
        if (Runtime != Nettlerun.Engine.EngineRuntime.Current) return;
        if (e.Paused) PauseCharacter();
        else UnPauseCharacter();
    }

    public virtual void PauseCharacter()
    {
        // A repeated pause event ends here, without entering Paused a second time.
        if (character is null || character.ConditionState.CurrentState == CharacterStates.CharacterConditions.Paused) return;
        character.ConditionState.ChangeState(CharacterStates.CharacterConditions.Paused);
    }

    public virtual void UnPauseCharacter()
    {
        // If the condition has left Paused meanwhile, say to Dead, unpausing must not overwrite
        // it.
        if (character is null || character.ConditionState.CurrentState != CharacterStates.CharacterConditions.Paused) return;
        character.ConditionState.RestorePreviousState();
    }
}
