using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Net;

/// <summary>Streams an object's position and rotation from its controller; other clients glide toward the last values.</summary>
public sealed class NetworkTransform : Behaviour, IStreamObserver
{
    private Vector3 targetPosition;
    private float targetRotation;
    private bool hasTarget;
    private NetworkView? view;

    /// <summary>Fraction of the remaining distance covered per second on remote copies; 0 snaps.</summary>
    public float Smoothing { get; set; } = 15f;

    /// <summary>Farther than this a remote copy jumps instead of gliding (a respawn, a teleport).</summary>
    public float SnapDistance { get; set; } = 3f;

    protected override void Awake() => view = GetComponent<NetworkView>();

    public void OnSerializeView(ViewStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Transform.Position);
            stream.SendNext(Transform.Rotation);
            return;
        }
        targetPosition = stream.ReceiveNext(Transform.Position);
        targetRotation = stream.ReceiveNext(Transform.Rotation);
        if (!hasTarget || Vector3.Distance(targetPosition, Transform.Position) > SnapDistance)
        {
            Transform.Position = targetPosition;
            Transform.Rotation = targetRotation;
        }
        hasTarget = true;
    }

    protected override void Update()
    {
        if (!hasTarget || view is null || view.IsMine) return;
        float t = Smoothing <= 0 ? 1f : MathF.Min(1f, Smoothing * Runtime.Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, targetPosition, t);
        Transform.Rotation += (targetRotation - Transform.Rotation) * t;
    }
}
