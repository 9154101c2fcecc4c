using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The game's own character status, kept beside the kit's conditions and movement states.</summary>
public class CharacterStatesRemake : CharacterStates
{
    public enum CharacterStatus
    {
        Normal = 0,
        Paralyze = 1,
        Slow = 2,
    }
}
