using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// A platform that shakes while a character stands on it and falls once its timer runs out; below its
/// bounds it is disabled and, through its auto-respawn when it has one, comes back at its start.
/// The stand detection is a trigger sensor on top of the platform.
/// </summary>
public class FallingPlatform : Behaviour
{
    public float TimeBeforeFall = 2f;
    public float FallSpeed = 2f;

    /// <summary>Once the platform's top drops below <see cref="Rect.YMin"/> of these bounds it is disabled.</summary>
    public Rect Bounds = new(-1000, -20, 2000, 2000);

    public float ShakeAmplitude = 0.05f;

    /// <summary>Gets the "Shaking" bool while the platform shakes.</summary>
    public Animator? PlatformAnimator;

    /// <summary>Counts down while stood on; the platform falls below 0.</summary>
    public float Timer;

    public bool Shaking { get; protected set; }

    public bool Falling => Timer < 0;

    public Vector3 InitialPosition { get; protected set; }

    protected AutoRespawn? autoRespawn;
    protected bool initialized;
    private float shakePhase;
    private Vector3 restPosition;

    protected override void Start() => Initialization();

    public virtual void Initialization()
    {
        Timer = TimeBeforeFall;
        InitialPosition = Transform.Position;
        restPosition = InitialPosition;
        autoRespawn = GetComponent<AutoRespawn>();
        initialized = true;
    }

    /// <summary>The physics step: shake while stood on, fall once the timer is spent.</summary>
    protected override void FixedUpdate()
    {
        if (!initialized) return;
        UpdateAnimator();
        if (Timer < 0)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(restPosition.X, p.Y - FallSpeed * Time.DeltaTime, p.Z);
            restPosition = Transform.Position;
            if (Transform.Position.Y < Bounds.YMin) DisableFallingPlatform();
            return;
        }
        if (Shaking)
        {
            shakePhase += Time.DeltaTime * 60f;
            Transform.Position = restPosition + new Vector3(MathF.Sin(shakePhase) * ShakeAmplitude, 0, 0);
        }
        else if (Transform.Position != restPosition)
        {
            Transform.Position = restPosition;
        }
    }

    protected virtual void UpdateAnimator()
    {
        if (PlatformAnimator is not null && PlatformAnimator.HasParameter("Shaking")) PlatformAnimator.SetBool("Shaking", Shaking);
    }

    /// <summary>Counts the timer down while a grounded controller stands on the platform.</summary>
    protected override void OnTriggerStay(Collider2D collider)
    {
        var controller = collider.GetComponentInParent<PlatformerController>();
        if (controller is null || !controller.State.IsGrounded) return;
        Shaking = true;
        Timer -= Time.DeltaTime;
    }

    protected override void OnTriggerExit(Collider2D collider)
    {
        if (collider.GetComponentInParent<PlatformerController>() is null) return;
        Shaking = false;
    }

    /// <summary>Takes the platform away (auto-respawn or deactivation) and resets it to its start.</summary>
    public virtual void DisableFallingPlatform()
    {
        if (autoRespawn is null) GameObject.SetActive(false);
        else autoRespawn.Kill();
        ResetPlatform();
    }

    public virtual void ResetPlatform()
    {
        Transform.Position = InitialPosition;
        restPosition = InitialPosition;
        Shaking = false;
        Timer = TimeBeforeFall;
    }
}
