/*
 * Checks what a spiked trigger does to a hero standing in it: damage, knockback, the ignore list,
 * the layer mask and damage to itself. Setup places both so that they overlap from the start, and
 * each test changes the spikes or the hero and then steps the arena. The hero begins with 10
 * health and a touch takes 4, so 6 means exactly one hit.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer.Tests;

public class DamageOnTouchTests
{
    private static (KitArena Arena, Character Hero, DamageOnTouch Spikes) Setup()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 0));
        var spikes = new GameObject("Spikes") { Layer = KitArena.HazardLayer };
        // The trigger spans -0.75 to -0.25 across and the hero's box starts at -0.4, so they
        // overlap. The spikes lie to the left, which makes a knockback to the right the one that
        // leads away.
        spikes.Transform.Position = new Vector3(-0.5f, 0.25f, 0);
        var c = spikes.AddComponent<BoxCollider2D>();
        c.IsTrigger = true;
        c.Size = new Vector2(0.5f, 0.5f);
        var damage = spikes.AddComponent<DamageOnTouch>();
        damage.TargetLayerMask = LayerMask.FromLayer(KitArena.PlayerLayer);
        damage.DamageCaused = 4;
        damage.InvincibilityDuration = 1f;
        return (arena, hero, damage);
    }

    [Fact]
    public void TouchHurtsOncePerInvincibilityWindowAndKnocksBackAway()
    {
        var (arena, hero, _) = Setup();
        arena.Step(2);
        var health = hero.CharacterHealth!;
        Assert.Equal(6, health.CurrentHealth);
        Assert.True(hero.Controller!.Speed.X > 0 || hero.Transform.Position.X > 0);
        // Puts the hero back in the spikes at rest, so the unchanged health is due to the
        // one-second invincibility and not to having been thrown clear.
        hero.Transform.Position = new Vector3(0, 0.5f, 0);
        hero.Controller.SetForce(Vector2.Zero);
        arena.StepSeconds(0.5f);
        Assert.Equal(6, health.CurrentHealth);
    }

    [Fact]
    public void IgnoredObjectsAndOtherLayersAreLeftAlone()
    {
        var (arena, hero, spikes) = Setup();
        spikes.IgnoreGameObject(hero.GameObject);
        arena.Step(3);
        Assert.Equal(10, hero.CharacterHealth!.CurrentHealth);

        // With the ignore list emptied, only the mask, which no longer names the player's layer,
        // can spare the hero.
        spikes.ClearIgnoreList();
        spikes.TargetLayerMask = LayerMask.FromLayer(KitArena.GroundLayer);
        arena.Step(3);
        Assert.Equal(10, hero.CharacterHealth.CurrentHealth);
    }

    [Fact]
    public void SelfDamageHurtsTheDamagingObjectOnEachHit()
    {
        var (arena, hero, spikes) = Setup();
        var own = spikes.GameObject.AddComponent<Health>();
        spikes.DamageTakenEveryTime = 3;
        // The spikes' Health was added after DamageOnTouch, so Initialization runs with both in
        // place before the first hit.
        spikes.Initialization();
        arena.Step(2);
        Assert.Equal(6, hero.CharacterHealth!.CurrentHealth);
        Assert.Equal(7, own.CurrentHealth);
    }
}
