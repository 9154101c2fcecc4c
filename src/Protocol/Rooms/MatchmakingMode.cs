namespace Nettlerun.Protocol;

/// <summary>How a random join picks among the rooms that match.</summary>
public enum MatchmakingMode : byte
{
    /// <summary>The oldest matching room first, so rooms fill up before new ones are used.</summary>
    FillRoom = 0,

    RandomMatching = 1,
}
