/*
 * Each frame moves every listed object along x by speed times the frame time, and wraps it to the
 * start marker.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Match.Props;

/// <summary>Drifts background objects sideways, putting each back at the start once it passes the end.</summary>
public class BackgroundScroll : Behaviour
{
    public Transform? startPoint;
    public Transform? endPoint;
    public float speed = 0.05f;
    public List<GameObject> numOfAnimationObject = new();

    protected override void Update()
    {
        if (startPoint is null || endPoint is null) return;
        float endX = endPoint.Position.X;
        for (int i = 0; i < numOfAnimationObject.Count; i++)
        {
            var t = numOfAnimationObject[i].Transform;
            // Tested before the step, so the wrapped object already moves on from the start in
            // this frame; speed must be positive to reach this edge.
            if (t.Position.X >= endX) t.Position = startPoint.Position;
            var p = t.Position;
            t.Position = new Vector3(p.X + Time.DeltaTime * speed, p.Y, 0);
        }
    }
}
