using System.Numerics;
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
        return !Overhung(box, launchHeight);
    }

    // Something over the pad within its throw (a hanging crate) catches the character: the graph does not count it as
    // ground, so a bot sent that way would be stranded on it.
    private static bool Overhung(BoxCollider2D pad, float height)
    {
        var b = pad.Bounds;
        var hits = new List<RaycastHit2D>();
        Physics2D.RaycastAll(new Vector2(b.Center.X, b.YMax + 0.05f), Vector2.UnitY, hits, height, includeTriggers: false);
        foreach (var hit in hits)
            if (hit.Collider is { } c && c != pad && c.AttachedRigidbody is not null && c.GetComponentInParent<Character>() is null) return true;
        return false;
    }

    public bool IsLadder(BoxCollider2D box) => box.TryGetComponent<Ladder>(out _);
}
