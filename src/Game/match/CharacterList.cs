using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The characters the local select flips through, in order.</summary>
public sealed class CharacterList : Behaviour
{
    public sealed class Characters
    {
        public AnimatorOverrideController? animOverride;
        public Sprite? art;
        public Character? characterPrefab;

        /// <summary>Shown under the picture.</summary>
        public string name = string.Empty;
    }

    public List<Characters> characters = new();
}
