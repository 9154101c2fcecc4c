/*
 * Switches an arena's touch controls and pause screen on and off. SetMobileControlsActive first
 * checks the local member's room properties for a spectator, then picks joystick or arrows from a
 * stored preference and passes that group and the buttons to one helper. Preference and property
 * are read afresh on each call, so a change shows only at the next one. The boolean properties
 * only hold state; setting one triggers nothing here.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>
/// The arena's screen overlays: the on-screen controls the player chose (none for spectators), the pause
/// screen, and one-shot flags that ask the button selection to focus a button.
/// </summary>
public class MultiplayerGUIManagerRemake : GUIManager
{
    public const string SpectatorType = "Spectator";
    public const string PlayerTypeKey = "PlayerType";

    public CanvasGroup? ArrowsGroup;
    public CanvasGroup? JoystickGroup;
    public CanvasGroup? ButtonsGroup;
    public VTTouchJoystick? TouchJoystick;
    /// <summary>
    /// Hiding a group writes 0 over its alpha, so the visible value is kept here to restore it.
    /// </summary>
    public float InitialJoystickAlpha = 1f;
    public float InitialButtonsAlpha = 1f;

    /// <summary>Shown while the game is paused.</summary>
    public GameObject? PauseScreen;

    public bool GameOver { get; set; }

    public bool ModeSelect { get; set; }

    public bool MainMenu { get; set; }

    public bool ManualPlay { get; set; }

    public bool Tutorial { get; set; }

    public bool TutorialCompleteName { get; set; }

    public bool TutorialGetLetters { get; set; }

    public bool TutorialProtectName { get; set; }

    public bool TutorialWalk { get; set; }

    public bool TutorialJump { get; set; }

    public bool TutorialStomp { get; set; }

    public override void SetPauseScreen(bool state)
    {
        PauseScreen?.SetActive(state);
        base.SetPauseScreen(state);
    }

    /// <summary>Shows or hides the chosen movement control and the buttons; a spectator sees neither.</summary>
    public virtual void SetMobileControlsActive(bool state, string movementControl = "")
    {
        if (IsLocalSpectator())
        {
            if (ArrowsGroup is not null) Show(ArrowsGroup, false, 0f);
            if (JoystickGroup is not null) JoystickGroup.Alpha = 0f;
            TouchJoystick?.EnableJoystickUI(false);
            return;
        }
        // An unset preference reads as 0, the joystick; 1 picks the arrows. With any other value,
        // or when the picked group is null, both movement controls stay as they are and only the
        // buttons follow the state.
        int control = PlayerPrefs.GetInt(ControlPreference.Key, 0);
        CanvasGroup? chosen = null, other = null;
        if (control == 0 && JoystickGroup is not null) (chosen, other) = (JoystickGroup, ArrowsGroup);
        else if (control == 1 && ArrowsGroup is not null) (chosen, other) = (ArrowsGroup, JoystickGroup);
        if (chosen is not null)
        {
            if (other is not null) other.GameObject.SetActive(!state);
            Show(chosen, state, InitialJoystickAlpha);
        }
        if (ButtonsGroup is not null) Show(ButtonsGroup, state, InitialButtonsAlpha);
    }

    private static void Show(CanvasGroup group, bool state, float alpha)
    {
        group.Alpha = state ? alpha : 0f;
        group.GameObject.SetActive(state);
    }

    private bool IsLocalSpectator()
    {
        // Offline nobody counts as a spectator; online, a client outside a room or without the
        // property is also treated as playing.
        if (!MatchNetwork.IsOnline) return false;
        var client = NetworkClient.Of(Runtime);
        return client is { InRoom: true }
            && client.LocalPlayer.CustomProperties.TryGet<string>(PlayerTypeKey, out var type) && type == SpectatorType;
    }
}
