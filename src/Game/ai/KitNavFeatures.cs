using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Ai;

/// <summary>The kit's bounce pads (<see cref="Jumper"/>) and ladders (<see cref="Ladder"/>), as the graph builder sees them.</summary>
public sealed class KitNavFeatures : INavSceneFeatures
{
    public static readonly KitNavFeatures Instance = new();

    public bool TryGetPad(BoxCollider2D box, out float launchHeight)
    {
        launchHeight = 0;
        if (!box.TryGetComponent<Jumper>(out var jumper)) return false;
        launchHeight = jumper.JumpPlatformBoost;
        return true;
    }

    public bool IsLadder(BoxCollider2D box) => box.TryGetComponent<Ladder>(out _);
}
