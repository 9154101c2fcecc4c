using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>
/// A character's name in the steal mode, as the match core sees it: hazards take a letter from it. The steal
/// mode fills in the letters.
/// </summary>
public class NameSystem : Behaviour
{
    /// <summary>The character loses one letter of its name.</summary>
    public virtual void DeleteLetter() { }
}
