using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>A stomp on a player hurts every player in a box around the stomper.</summary>
public class Piercing : BaseStomp
{
    public Transform? centerPoint;
    public Vector2 size = new(3, 2);

    private readonly List<Collider2D> hits = new(8);
    private readonly List<CharacterHealth> victims = new(4);

    public override void Initialization()
    {
        base.Initialization();
        specialStomp = true;
    }

    public override void PerformSpecialStomp(Collider2D enemy)
    {
        var center = (centerPoint ?? Transform).Position;
        hits.Clear();
        victims.Clear();
        PhysicsWorld2D.Of(Runtime).OverlapBoxAll(new Vector2(center.X, center.Y), size, 0f, hits);
        foreach (var hit in hits)
        {
            if (!hit.CompareTag("Player")) continue;
            var health = hit.GetComponentInParent<CharacterHealth>();
            // One hit per character, however many of its colliders the box holds.
            if (health is null || health.GameObject == character?.GameObject || victims.Contains(health)) continue;
            victims.Add(health);
            DamageOnStomp(health, 1);
        }
    }
}
