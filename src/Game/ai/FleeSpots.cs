using Nettlerun.Engine;

namespace Nettlerun.Game.Ai;

/// <summary>The arena's four corner points where bots go when they have nothing better to do or must get away.</summary>
public sealed class FleeSpots : Behaviour
{
    public Transform[] fleeTargetTransform = Array.Empty<Transform>();

    public Transform[] GetFleeTargetTransform() => fleeTargetTransform;

    public Transform GetFleeTargetTransformBySpot(EnumFleeSpot spot) => fleeTargetTransform[(int)spot];
}
