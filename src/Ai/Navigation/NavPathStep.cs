using System.Numerics;

namespace Nettlerun.Ai.Navigation;

/// <summary>One leg of a path: walking along a segment to <see cref="Target"/>, or travelling a link to its end.</summary>
public readonly record struct NavPathStep(int Segment, int Link, Vector2 Target)
{
    public bool IsLink => Link >= 0;
}
