using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>A results scoreboard.</summary>
public sealed class Scoreboard
{
    public string scoreboardId = string.Empty;
    public Sprite? sprite;

    /// <summary>Names on this scoreboard are drawn in black.</summary>
    public bool UseBlackText;
}
