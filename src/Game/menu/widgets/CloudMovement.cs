using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Menu;

/// <summary>
/// Three cloud layers drifting sideways at their own speeds (units per second), each wrapping round within
/// <see cref="wrapWidth"/> so the sky never empties.
/// </summary>
public sealed class CloudMovement : Behaviour
{
    public Transform? cloud1;
    public Transform? cloud2;
    public Transform? cloud3;
    public float cloud1Speed;
    public float cloud2Speed;
    public float cloud3Speed;
    public float wrapWidth = 16f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Move(cloud1, cloud1Speed * dt);
        Move(cloud2, cloud2Speed * dt);
        Move(cloud3, cloud3Speed * dt);
    }

    private void Move(Transform? cloud, float dx)
    {
        if (cloud is null || wrapWidth <= 0f) return;
        var p = cloud.LocalPosition;
        float half = wrapWidth / 2f;
        float x = p.X + dx;
        if (x > half) x -= wrapWidth;
        else if (x < -half) x += wrapWidth;
        cloud.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
