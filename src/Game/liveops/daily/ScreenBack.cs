using Nettlerun.Engine;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>Back to the main menu: the screen's Back button, Escape or a gamepad's B.</summary>
public sealed class ScreenBack : Behaviour
{
    public const string MainMenuSceneName = "Main Menu";

    /// <summary>Whether Escape and B may go back now; a screen with an open notice closes that first.</summary>
    public Func<bool>? CanGoBack;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (!input.GetKeyDown(Key.Escape) && !AnyPadB(input)) return;
        if (CanGoBack is not null && !CanGoBack()) return;
        OnBackBtnClick();
    }

    public void OnBackBtnClick()
    {
        var scenes = Runtime.Scenes;
        if (scenes.Catalogue.Contains(MainMenuSceneName)) scenes.LoadScene(MainMenuSceneName);
    }

    private static bool AnyPadB(InputState input)
    {
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
            if (input.GetGamepadButtonDown(pad, GamepadButton.East)) return true;
        return false;
    }
}
