using System.Numerics;

namespace Nettlerun.Ai.Navigation;

/// <summary>A point on a segment of the graph.</summary>
public readonly record struct NavPoint(int Segment, Vector2 Position);
