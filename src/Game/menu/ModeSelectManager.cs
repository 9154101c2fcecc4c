using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Menu;

/// <summary>The mode select of local play: forgets the last local picks on arrival and sets the chosen mode.</summary>
public sealed class ModeSelectManager : Behaviour
{
    public const string MainMenuSceneName = "Main Menu";

    public DOTransition? _doTransition;
    private bool started;

    protected override void Update()
    {
        // Escape or B goes back as the Back button does.
        if (started && MainMenuManagerUI.BackPressed(Runtime.Input) && Runtime.Scenes.Catalogue.Contains(MainMenuSceneName))
        {
            Runtime.Scenes.LoadScene(MainMenuSceneName);
            return;
        }
        if (started) return;
        started = true;
        GameManagerRemake.InstanceRemake.ResetStoredAndIdCharacter();
        _doTransition?.PlayOpeningTransition();
    }

    /// <summary>0 steal, 1 bomb, 2 chest, 3 survival: a local match of that mode.</summary>
    public void SetModeScene(int mode)
    {
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        GameManagerRemake.SelectedMode = (GameMode.Modes)mode;
    }
}
