using Nettlerun.Game.Core;

namespace Nettlerun.Game.Match;

// The kind of match under way: every match component asks these to choose between local calls and room calls.
public partial class GameManagerRemake
{
    /// <summary>Mode of the coming or running match.</summary>
    public static GameMode.Modes SelectedMode { get; set; } = GameMode.Modes.Steal;

    /// <summary><see cref="GameMode.Connection.Online"/> for room matches, local for one-device play and the tutorial.</summary>
    public static GameMode.Connection SelectedConnection { get; set; } = GameMode.Connection.Local;
}
