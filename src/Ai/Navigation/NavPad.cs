using System.Numerics;

namespace Nettlerun.Ai.Navigation;

/// <summary>A launcher in the level: where it stands, how high it throws, and whether it is a pad or a cannon.</summary>
public readonly record struct NavPad(Vector2 Position, float LaunchHeight, NavLinkType Type = NavLinkType.Trampoline);
