/*
 * Silences the log, loads the default bindings, selects the connection and clears the bot roster;
 * disposal returns to Local, not to the value found before.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Flow;

/// <summary>The match flow's process-wide state, reset before and after each test.</summary>
internal sealed class FlowScope : IDisposable
{
    public FlowScope(GameMode.Connection connection = GameMode.Connection.Local)
    {
        Log.Enabled = false;
        InputBindings.LoadDefaults();
        GameManagerRemake.SelectedConnection = connection;
        Nettlerun.Game.Ai.AICharacterDataManager.ClearRoster();
    }

    /// <summary>
    /// SelectedMode is not touched, so a test that changes it has to put it back itself.
    /// </summary>
    public void Dispose()
    {
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        Nettlerun.Game.Ai.AICharacterDataManager.ClearRoster();
        Log.Enabled = true;
    }
}
