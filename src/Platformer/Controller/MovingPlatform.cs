using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// A platform that goes back and forth between two points at a constant speed, in physics steps.
/// Controllers standing on it read how far it moved this frame and move with it.
/// </summary>
public class MovingPlatform : Behaviour
{
    public Vector2 PointA;
    public Vector2 PointB;
    public float Speed = 2f;
    public bool Moving = true;

    private bool towardsB = true;
    private Vector2 frameDelta;
    private int deltaFrame = -1;

    public Vector2 Velocity { get; private set; }

    /// <summary>How far the platform moved during frame <paramref name="frame"/> (zero for any other frame).</summary>
    public Vector2 FrameDelta(int frame) => frame == deltaFrame ? frameDelta : Vector2.Zero;

    protected override void FixedUpdate()
    {
        int frame = Runtime.Time.FrameCount;
        if (deltaFrame != frame)
        {
            deltaFrame = frame;
            frameDelta = Vector2.Zero;
        }
        if (!Moving || Speed <= 0)
        {
            Velocity = Vector2.Zero;
            return;
        }
        var pos = new Vector2(Transform.Position.X, Transform.Position.Y);
        var target = towardsB ? PointB : PointA;
        var to = target - pos;
        float step = Speed * Time.DeltaTime;
        Vector2 move;
        if (to.Length() <= step)
        {
            move = to;
            towardsB = !towardsB;
        }
        else
        {
            move = Vector2.Normalize(to) * step;
        }
        Transform.Position += new Vector3(move.X, move.Y, 0);
        frameDelta += move;
        Velocity = move / Time.DeltaTime;
    }
}
