using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>An edge strip where challenges start; its sprite's extent is the strip, its destination the strip they fly to.</summary>
public class EnviromentChallengeSpawnPoint : Behaviour
{
    protected SpawnPointOrientation _orientation;
    protected EnviromentChallengeSpawnPoint? _destinationPoint;
    protected SpriteRenderer? _spriteRenderer;

    public SpawnPointOrientation Orientation { get => _orientation; set => _orientation = value; }

    public EnviromentChallengeSpawnPoint? DestinationPoint { get => _destinationPoint; set => _destinationPoint = value; }

    protected override void Awake() => _spriteRenderer = GetComponent<SpriteRenderer>();

    /// <summary>A uniform point along the strip: x varies on top and bottom strips, y on side strips.</summary>
    public Vector3 GetRandomPosition()
    {
        _spriteRenderer ??= GetComponent<SpriteRenderer>();
        var p = Transform.Position;
        var half = (_spriteRenderer?.Sprite?.WorldSize ?? Vector2.Zero) / 2;
        var scale = Transform.LossyScale;
        var random = Runtime.Random;
        if (_orientation is SpawnPointOrientation.Top or SpawnPointOrientation.Bottom)
        {
            float w = half.X * scale.X;
            return new Vector3(random.Range(p.X - w, p.X + w), p.Y, 0);
        }
        float h = half.Y * scale.Y;
        return new Vector3(p.X, random.Range(p.Y - h, p.Y + h), 0);
    }

    /// <summary>A random point of the destination strip; this strip's own point when it has none.</summary>
    public Vector3 GetDestination() => (_destinationPoint ?? this).GetRandomPosition();
}
