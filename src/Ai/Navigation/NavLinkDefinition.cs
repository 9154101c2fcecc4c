using System.Numerics;

namespace Nettlerun.Ai.Navigation;

/// <summary>A link placed in level data: its ends snap to the nearest segments within <see cref="SnapDistance"/>.</summary>
public sealed record NavLinkDefinition(NavLinkType Type, Vector2 From, Vector2 To, bool Bidirectional = false)
{
    public float SnapDistance { get; init; } = 1.5f;

    /// <summary>Path cost; by default the straight distance plus one.</summary>
    public float? Cost { get; init; }
}
