namespace Nettlerun.Platformer;

/// <summary>
/// One named button of an input manager. Its input name is the player id, "_" and the button id
/// ("Player1_Jump"); the state goes Off, ButtonDown (one frame), ButtonPressed (held), ButtonUp (one frame), Off.
/// </summary>
public sealed class InputButton
{
    public InputButton(string playerID, string buttonID, Action? buttonDown = null, Action? buttonPressed = null, Action? buttonUp = null)
    {
        ButtonID = playerID + "_" + buttonID;
        ShortID = buttonID;
        ButtonDownMethod = buttonDown;
        ButtonPressedMethod = buttonPressed;
        ButtonUpMethod = buttonUp;
        State = new StateMachine<ButtonStates>(null, false);
        State.ChangeState(ButtonStates.Off);
    }

    /// <summary>The composed input name, "Player1_Jump".</summary>
    public string ButtonID { get; }

    /// <summary>The button's own id, "Jump".</summary>
    public string ShortID { get; }

    public StateMachine<ButtonStates> State { get; }

    public Action? ButtonDownMethod { get; set; }

    public Action? ButtonPressedMethod { get; set; }

    public Action? ButtonUpMethod { get; set; }

    public float TimeSinceLastButtonDown { get; private set; } = float.PositiveInfinity;

    /// <summary>The down handler; without one the state goes to ButtonDown.</summary>
    public void TriggerButtonDown()
    {
        TimeSinceLastButtonDown = 0;
        if (ButtonDownMethod is null) State.ChangeState(ButtonStates.ButtonDown);
        else ButtonDownMethod();
    }

    public void TriggerButtonPressed()
    {
        if (ButtonPressedMethod is null) State.ChangeState(ButtonStates.ButtonPressed);
        else ButtonPressedMethod();
    }

    public void TriggerButtonUp()
    {
        if (ButtonUpMethod is null) State.ChangeState(ButtonStates.ButtonUp);
        else ButtonUpMethod();
    }

    /// <summary>End of frame: a down becomes held, an up becomes off.</summary>
    public void ProcessLateFrame(float deltaTime)
    {
        TimeSinceLastButtonDown += deltaTime;
        if (State.CurrentState == ButtonStates.ButtonDown) State.ChangeState(ButtonStates.ButtonPressed);
        else if (State.CurrentState == ButtonStates.ButtonUp) State.ChangeState(ButtonStates.Off);
    }

    public bool IsDown => State.CurrentState == ButtonStates.ButtonDown;

    public bool IsHeld => State.CurrentState is ButtonStates.ButtonDown or ButtonStates.ButtonPressed;

    public bool IsUp => State.CurrentState == ButtonStates.ButtonUp;
}
