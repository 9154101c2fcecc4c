/*
 * Holds an immutable time and value pair, equal when both match.
 */
namespace Nettlerun.Engine;

public readonly record struct Keyframe(float Time, float Value);
