using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>One finger this frame, in reference-canvas pixels (y down).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
