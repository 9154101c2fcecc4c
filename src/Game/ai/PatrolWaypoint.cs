using Nettlerun.Engine;

namespace Nettlerun.Game.Ai;

/// <summary>Editor data for a patrol stop; nothing reads it yet.</summary>
public sealed class PatrolWaypoint : Behaviour
{
    public float StopProbability = 0.5f;
    public float StopDuration = 3f;
    public float StopDurationVariation = 2f;
}
