/*
 * Holds one particle's motion and age for ParticleEmitter's packed array.
 */
using System.Numerics;

namespace Nettlerun.Engine;

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularVelocity;

    /// <summary>
    /// A zero lifetime reads as 1, fully aged, instead of dividing by zero.
    /// </summary>
    public readonly float Life01 => Lifetime > 0 ? Age / Lifetime : 1f;
}
