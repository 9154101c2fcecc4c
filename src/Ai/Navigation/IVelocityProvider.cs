using System.Numerics;

namespace Nettlerun.Ai.Navigation;

/// <summary>Something that can say how fast it moves, for agents that aim where a moving goal will be.</summary>
public interface IVelocityProvider
{
    Vector2 Velocity { get; }
}
