namespace Nettlerun.Ai.Navigation;

/// <summary>How a link between two segments is travelled; <see cref="NavLinkTypes.NameOf"/> gives the level-data name.</summary>
public enum NavLinkType
{
    /// <summary>Two segments that meet: walk on ("corner").</summary>
    Corner,
    /// <summary>A jump across a gap or up to a higher segment ("jump").</summary>
    Jump,
    /// <summary>Walking off an edge onto a lower segment ("fall").</summary>
    Fall,
    /// <summary>Dropping through a one-way platform ("jumpdown").</summary>
    JumpDown,
    /// <summary>A ladder ("climb").</summary>
    Climb,
    /// <summary>A launcher that fires the character ("cannon").</summary>
    Cannon,
    /// <summary>A bounce pad ("trampoline").</summary>
    Trampoline,
    /// <summary>A short step down walked at once ("walkdown").</summary>
    WalkDown,
    /// <summary>An instant move ("teleport").</summary>
    Teleport,
}
