/*
 * Carries an object along x at a signed speed until a trigger tagged BirdLineTag switches it off.
 * That inactive state is what BirdSpawner polls to time the next crossing, and it calls
 * ChangeDirection before switching the object on again.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Match.Props;

/// <summary>A bird crossing the sky along its x axis until it touches a "BirdLine".</summary>
public class BirdMovement : Behaviour
{
    public const string BirdLineTag = "BirdLine";

    public enum FacingDirection
    {
        Left = 0,
        Right = 1,
    }

    public FacingDirection facingDirection = FacingDirection.Left;
    public float speed = -2f;

    protected SpriteRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    public virtual void ChangeDirection(FacingDirection direction)
    {
        facingDirection = direction;
        // Fetched here too, so the flip does not depend on Awake having run first.
        _renderer ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (_renderer is not null) _renderer.FlipX = direction == FacingDirection.Right;
        // Only the sign changes: -2 turned Right becomes 2, and a repeated Right keeps 2.
        speed = direction == FacingDirection.Right ? MathF.Abs(speed) : -MathF.Abs(speed);
    }

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + speed * Time.DeltaTime, p.Y, p.Z);
    }

    protected override void OnTriggerEnter(Collider2D collider)
    {
        if (collider.GameObject.Tag == BirdLineTag) GameObject.SetActive(false);
    }
}
