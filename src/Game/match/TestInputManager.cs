/*
 * Adds a stomp button to the base input manager: InitializeButtons builds it and wires it to three
 * handlers that write the button's state.
 */
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>A development input manager with a stomp button and no ownership test.</summary>
public class TestInputManager : InputManager
{
    /// <summary>
    /// Null until InitializeButtons has run, so the handlers below must not be called before it.
    /// </summary>
    public InputButton StompButton { get; protected set; } = null!;

    public override void InitializeButtons()
    {
        base.InitializeButtons();
        StompButton = new InputButton(PlayerID, "Stomp", StompButtonDown, StompButtonPressed, StompButtonUp);
        ButtonList.Add(StompButton);
    }

    public virtual void StompButtonDown()
    {
        StompButton.State.ChangeState(ButtonStates.ButtonDown);
        Log.Info("Pressed");
    }

    public virtual void StompButtonPressed() => StompButton.State.ChangeState(ButtonStates.ButtonPressed);

    public virtual void StompButtonUp() => StompButton.State.ChangeState(ButtonStates.ButtonUp);
}
