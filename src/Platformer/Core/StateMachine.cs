namespace Nettlerun.Platformer;

/// <summary>A current and a previous value of an enum, with an optional change notification.</summary>
public sealed class StateMachine<T> where T : struct, Enum
{
    public StateMachine(Nettlerun.Engine.GameObject? target, bool triggerEvents)
    {
        Target = target;
        TriggerEvents = triggerEvents;
    }

    /// <summary>The object whose state this is; passed along with change notifications.</summary>
    public Nettlerun.Engine.GameObject? Target { get; }

    public bool TriggerEvents { get; set; }

    public T CurrentState { get; private set; }

    public T PreviousState { get; private set; }

    /// <summary>Raised after a change when <see cref="TriggerEvents"/> is set.</summary>
    public event Action<StateMachine<T>>? OnStateChange;

    public void ChangeState(T newState)
    {
        if (EqualityComparer<T>.Default.Equals(newState, CurrentState)) return;
        PreviousState = CurrentState;
        CurrentState = newState;
        if (TriggerEvents) OnStateChange?.Invoke(this);
    }

    public void RestorePreviousState()
    {
        var previous = PreviousState;
        PreviousState = CurrentState;
        CurrentState = previous;
        if (TriggerEvents) OnStateChange?.Invoke(this);
    }
}
