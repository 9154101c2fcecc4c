/*
 * Moves its object under gravity each frame, hopping from FloorY and turning back at HalfWidth on
 * either side of x 0. Velocity and squash carry the motion from one frame to the next; the scale
 * is rewritten each frame, so a scale set elsewhere is lost.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.App.Preview;

/// <summary>Hops about the preview arena, squashing when it lands and facing where it goes.</summary>
public sealed class BouncingBlob : Behaviour
{
    private const float Gravity = -22f;
    private float squash;

    public Vector2 Velocity { get; set; }

    public float FloorY { get; set; }

    public float HalfWidth { get; set; } = 8f;

    public float HopSpeed { get; set; } = 11f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        var velocity = Velocity + new Vector2(0, Gravity * dt);
        var next = new Vector2(position.X, position.Y) + velocity * dt;

        // The landing speed is replaced, not reflected, so hops keep their height: about 11 * 11 /
        // (2 * 22) = 2.75 units by default.
        if (next.Y <= FloorY)
        {
            next.Y = FloorY;
            velocity.Y = HopSpeed;
            squash = 1f;
        }
        if (MathF.Abs(next.X) > HalfWidth)
        {
            // Putting the blob back on the limit keeps a shorter next frame from finding it still
            // outside and turning it round again.
            next.X = MathF.CopySign(HalfWidth, next.X);
            velocity.X = -velocity.X;
        }

        Velocity = velocity;
        Transform.Position = new Vector3(next, position.Z);
        squash = MathF.Max(0, squash - dt * 5f);
        float facing = velocity.X < 0 ? -1 : 1;
        // Width and height change inversely to keep the area: a full squash gives 1.35 wide and
        // about 0.74 high, and fades within 0.2 seconds.
        float stretch = 1 + 0.35f * squash;
        Transform.LocalScale = new Vector3(facing * stretch, 1 / stretch, 1);
    }
}
