using Nettlerun.Engine;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>Escape or a gamepad's B closes the topmost open popup first, and otherwise leaves for the main menu.</summary>
public sealed class BackToMainMenu : Behaviour
{
    public const string MainMenuScene = "Main Menu";

    /// <summary>Open popups, topmost last; each closes itself when asked.</summary>
    public List<(GameObject Panel, Action Close)> popups = new();

    protected override void Update()
    {
        if (!CancelPressed()) return;
        for (int i = popups.Count - 1; i >= 0; i--)
        {
            var (panel, close) = popups[i];
            if (!panel.ActiveInHierarchy) continue;
            close();
            return;
        }
        Leave();
    }

    public void Leave()
    {
        var scenes = Runtime.Scenes;
        if (scenes.Catalogue.Contains(MainMenuScene)) scenes.LoadScene(MainMenuScene);
    }

    private bool CancelPressed()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Escape)) return true;
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
            if (input.GetGamepadButtonDown(pad, GamepadButton.East)) return true;
        return false;
    }
}
