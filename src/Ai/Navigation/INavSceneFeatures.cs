using Nettlerun.Engine;

namespace Nettlerun.Ai.Navigation;

/// <summary>
/// Picks out the level's launchers and ladders among its box colliders. The props are the game's (or its kit's),
/// so the game hands one in; without it the builder sees platforms only.
/// </summary>
public interface INavSceneFeatures
{
    /// <summary>True when the box is a launcher; <paramref name="launchHeight"/> is how high it throws.</summary>
    bool TryGetPad(BoxCollider2D box, out float launchHeight);

    bool IsLadder(BoxCollider2D box);
}
