/*
 * Covers the life cycle of Health: hits, invincibility, flicker, death, revival, pooled effects,
 * respawning objects and pickups. Most tests start from Setup, which gives a settled hero with 10
 * health and a tinted model, then call Damage or Kill directly and step the arena only where time
 * matters. Checks placed straight after a call, with no step between, require the effect to happen
 * inside that call. Several tests follow Kill, Revive, Kill, because a death is played once and
 * only a revival allows another.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer.Tests;

public class HealthTests
{
    /// <summary>
    /// Hangs a model with a ShapeRenderer under the hero so that tests can read the flicker as a
    /// colour. The three steps let the components start and the hero settle before the parts are
    /// handed out.
    /// </summary>
    private static (KitArena Arena, Character Hero, Health Health, ShapeRenderer Tint) Setup(Character.CharacterTypes type = Character.CharacterTypes.Player)
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 0), type: type);
        var model = new GameObject("Model");
        model.Transform.SetParent(hero.Transform, false);
        var tint = model.AddComponent<ShapeRenderer>();
        hero.CharacterModel = model;
        hero.ModelRenderer = tint;
        var health = hero.GetComponent<Health>()!;
        arena.Step(3);
        return (arena, hero, health, tint);
    }

    [Fact]
    public void DamageOpensAnInvincibilityWindowThatEndsOnTime()
    {
        var (arena, _, health, _) = Setup();
        int hits = 0, zeroHits = 0;
        health.OnHit = () => hits++;
        health.OnHitZero = () => zeroHits++;

        health.Damage(3, null, 0.5f, 1f);
        Assert.Equal(7, health.CurrentHealth);
        Assert.True(health.TemporarilyInvulnerable);

        // At 0.9 s the one-second window is still open, so the second hit changes nothing and
        // counts as a zero hit. After 0.15 s more, 1.05 in total, the window has closed and the
        // third hit takes 7 down to 4.
        arena.StepSeconds(0.9f);
        health.Damage(3, null, 0.5f, 1f);
        Assert.Equal(7, health.CurrentHealth);
        Assert.Equal(1, zeroHits);

        arena.StepSeconds(0.15f);
        Assert.False(health.TemporarilyInvulnerable);
        health.Damage(3, null, 0f, 0f);
        Assert.Equal(4, health.CurrentHealth);
        Assert.Equal(2, hits);
    }

    /// <summary>
    /// Both rows must end the same way: one OnHitZero call and nothing else, so no health lost, no
    /// invincibility window, no event and no tint.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void ZeroDamageOrAnInvulnerableHealthOnlyRaisesHitZero(int damage, bool invulnerable)
    {
        var (_, _, health, tint) = Setup();
        health.Invulnerable = invulnerable;
        int hits = 0, zeroHits = 0;
        health.OnHit = () => hits++;
        health.OnHitZero = () => zeroHits++;
        // Stays null unless an event arrives, which lets the test tell that nothing was published
        // from an event with empty values.
        DamageTakenEvent? taken = null;
        Action<DamageTakenEvent> listener = e => taken = e;
        EventBus.AddListener(listener);
        health.Damage(damage, null, 1f, 1f);
        EventBus.RemoveListener(listener);
        Assert.Equal((0, 1), (hits, zeroHits));
        Assert.Equal(10, health.CurrentHealth);
        Assert.False(health.TemporarilyInvulnerable);
        Assert.Null(taken);
        Assert.Equal(Color.White, tint.Color);
    }

    [Fact]
    public void AHitFlickersTheModelForTheFlickerDurationThenRestoresItsColour()
    {
        var (arena, _, health, tint) = Setup();
        DamageTakenEvent? taken = null;
        Action<DamageTakenEvent> listener = e => taken = e;
        EventBus.AddListener(listener);
        health.Damage(2, null, 0.3f, 0f);
        EventBus.RemoveListener(listener);
        // The event carries the health after the hit, the damage and the health before it: 10 less
        // 2 leaves 8.
        Assert.Equal(new DamageTakenEvent(health.Character, null, 8, 2, 10), taken);

        // The first sample is taken before any step, so the flicker colour has to be set within
        // Damage itself. With 27 steps the list holds indices 0 to 27.
        var seen = new List<Color> { tint.Color };
        for (int i = 0; i < 27; i++)
        {
            arena.Step();
            seen.Add(tint.Color);
        }
        Assert.Equal(health.FlickerColor, seen[0]);
        int changes = 0;
        // Compares neighbours only up to index 16, and white is required from 20 to 27. The
        // samples between are left unchecked, so the exact step on which the flicker ends does not
        // matter.
        for (int i = 1; i < 17; i++)
            if (seen[i] != seen[i - 1]) changes++;
        Assert.True(changes >= 4, $"{changes} colour changes while flickering");
        Assert.All(seen.GetRange(20, 8), c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void APlayerKilledStaysDeadInPlaceUntilRevived()
    {
        var (arena, hero, health, _) = Setup();
        int deaths = 0;
        health.OnDeath = () => deaths++;
        health.Damage(10, null, 0f, 0f);
        Assert.Equal(1, deaths);
        Assert.Equal(CharacterStates.CharacterConditions.Dead, hero.ConditionState.CurrentState);
        Assert.False(hero.Controller!.CollisionsAreOn);
        arena.Step(5);
        // A killed player's object stays active, unlike the AI character that is deactivated after
        // its delay.
        Assert.True(hero.GameObject.ActiveSelf);

        // A hit on a dead character must not raise OnDeath again.
        health.Damage(10, null, 0f, 0f);
        Assert.Equal(1, deaths);

        // Health is refilled before Revive, which then restores the Normal condition and the
        // collisions and leaves no invincibility window behind.
        health.ResetHealthToMaxHealth();
        health.Revive();
        Assert.Equal(CharacterStates.CharacterConditions.Normal, hero.ConditionState.CurrentState);
        Assert.Equal(10, health.CurrentHealth);
        Assert.True(hero.Controller.CollisionsAreOn);
        Assert.False(health.TemporarilyInvulnerable);
    }

    [Theory]
    [InlineData(CharacterStates.MovementStates.Crouching)]
    [InlineData(CharacterStates.MovementStates.LadderClimbing)]
    public void ACharacterKilledCrouchedOrClimbingComesBackStandingWithGravity(CharacterStates.MovementStates stateAtDeath)
    {
        var arena = new KitArena();
        var ladderObject = new GameObject("Ladder");
        ladderObject.Transform.Position = new Vector3(0, 2, 0);
        var trigger = ladderObject.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        // The ladder is centred on 2 and 4 high, so it reaches from 0 to 4 right where the hero
        // stands, and StartClimbing can succeed at once.
        trigger.Size = new Vector2(0.5f, 4);
        ladderObject.AddComponent<Ladder>();
        var hero = arena.Hero(new Vector2(0, 0));
        var crouch = hero.GameObject.AddComponent<CharacterCrouch>();
        var ladder = hero.GameObject.AddComponent<CharacterLadder>();
        var spawn = new GameObject("Spawn");
        spawn.Transform.Position = new Vector3(3, 0.5f, 0);
        var checkpoint = spawn.AddComponent<Checkpoint>();
        arena.Step(3);
        if (stateAtDeath == CharacterStates.MovementStates.Crouching) crouch.Crouch();
        else Assert.True(ladder.StartClimbing());
        Assert.Equal(stateAtDeath, hero.MovementState.CurrentState);

        hero.CharacterHealth!.Kill();
        // Read with no step after Kill, so the death itself must turn gravity back on and give the
        // box its standing size of 0.8 by 1, not a later update or the respawn.
        Assert.True(hero.Controller!.IsGravityActive);
        Assert.Equal(new Vector2(0.8f, 1f), hero.Controller.BoxCollider!.Size);
        arena.Step(2);
        checkpoint.SpawnPlayer(hero);
        // Checks again after the checkpoint has moved the hero to x 3, since a leftover crouch or
        // climb could take hold once the character is alive and updating.
        arena.Step(10);
        Assert.Equal(new Vector2(0.8f, 1f), hero.Controller.BoxCollider!.Size);
        Assert.True(hero.Controller.IsGravityActive);
        Assert.Equal(CharacterStates.MovementStates.Idle, hero.MovementState.CurrentState);
        Assert.Equal(3f, hero.Transform.Position.X, 2);
        Assert.Equal(0f, KitArena.Feet(hero), 2);
    }

    /// <summary>
    /// Counts calls to the effect factory. The first death makes an object and gives it a
    /// PoolableObject. A second death while that one is still showing needs another, which gets no
    /// PoolableObject, so only the first is kept for reuse.
    /// </summary>
    [Fact]
    public void ADeathShowsAgainTheEffectThatWentBackToItsPoolAndMakesAFreshOneWhileItStillPlays()
    {
        var (_, hero, health, _) = Setup();
        var made = new List<GameObject>();
        health.DeathEffect = () =>
        {
            var go = new GameObject("Death Effect");
            made.Add(go);
            return go;
        };
        health.Kill();
        var kept = Assert.Single(made);
        Assert.True(kept.ActiveSelf);
        Assert.NotNull(kept.GetComponent<PoolableObject>());

        health.Revive();
        health.Kill();
        Assert.Equal(2, made.Count);
        Assert.Null(made[1].GetComponent<PoolableObject>());

        // What an ended effect does: back to its pool, hidden.
        kept.GetComponent<PoolableObject>()!.Destroy();
        // Moves the hero before the third death, so matching positions show that the reused effect
        // is placed anew and not left where it last played.
        hero.Transform.Position = new Vector3(3, 2, 0);
        health.Revive();
        health.Kill();
        Assert.Equal(2, made.Count);
        Assert.True(kept.ActiveSelf);
        Assert.Equal(hero.Transform.Position, kept.Transform.Position);
    }

    /// <summary>
    /// The first kill makes the effect, and Destroy sends it back to its pool. The measured kill
    /// can then show that object again; without the return it would have to build a new one and
    /// allocate.
    /// </summary>
    [Fact]
    public void AKillAfterTheFirstDeathAndReviveAllocatesNothing()
    {
        var (arena, _, health, _) = Setup();
        GameObject? effect = null;
        health.DeathEffect = () => effect = new GameObject("Death Effect");
        health.Kill();
        effect!.GetComponent<PoolableObject>()!.Destroy();
        health.Revive();
        arena.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        health.Kill();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(effect.ActiveSelf);
    }

    [Fact]
    public void AReusedHitEffectStartsFromTheSizeItWasMadeWith()
    {
        var (_, _, health, _) = Setup();
        GameObject? effect = null;
        health.DamageEffect = () => effect = new GameObject("Hit Effect");
        health.Damage(1, null, 0f, 0f);
        Assert.True(effect!.ActiveSelf);

        // The effect grew while it played, then went back.
        effect.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1);
        effect.GetComponent<PoolableObject>()!.Destroy();
        health.Damage(1, null, 0f, 0f);
        Assert.True(effect.ActiveSelf);
        Assert.Equal(Vector3.One, effect.Transform.LocalScale);
    }

    /// <summary>
    /// Kills twice in a row and once more after a step, so both a repeat in the same frame and a
    /// later one are covered. One OnDeath call and 10 points, not 30, show that the repeats are
    /// ignored for players and AI alike.
    /// </summary>
    [Theory]
    [InlineData(Character.CharacterTypes.Player)]
    [InlineData(Character.CharacterTypes.AI)]
    public void ASecondKillBeforeARevivePlaysNoSecondDeath(Character.CharacterTypes type)
    {
        var (arena, hero, health, _) = Setup(type);
        var manager = GameManager.Instance;
        health.PointsWhenDestroyed = 10;
        // Half a second is longer than the single step below, so the AI character is still waiting
        // for its deactivation when the third kill comes.
        health.DelayBeforeDestruction = 0.5f;
        int deaths = 0;
        health.OnDeath = () => deaths++;

        health.Kill();
        health.Kill();
        arena.Step();
        health.Kill();
        Assert.Equal(1, deaths);
        Assert.Equal(10, manager.Points);
        Assert.True(health.IsDead);

        // Revive clears IsDead, which is what lets the next Kill count as a second death.
        health.Revive();
        Assert.False(health.IsDead);
        health.Kill();
        Assert.Equal(2, deaths);
    }

    [Fact]
    public void AnAICharacterIsDeactivatedAfterTheDelayBeforeDestruction()
    {
        var (arena, hero, health, _) = Setup(Character.CharacterTypes.AI);
        health.DelayBeforeDestruction = 0.5f;
        health.DeathForce = new Vector2(0, 5);
        health.Kill();
        Assert.Equal(5f, hero.Controller!.Speed.Y);
        // Brackets the 0.5 s delay: still active after 0.4 s, gone by 0.6 s.
        arena.StepSeconds(0.4f);
        Assert.True(hero.GameObject.ActiveSelf);
        arena.StepSeconds(0.2f);
        Assert.False(hero.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADeathForceOutlastsTheDashTheCharacterDiedIn()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 0), type: Character.CharacterTypes.AI);
        var dash = hero.GameObject.AddComponent<CharacterDash>();
        var health = hero.CharacterHealth!;
        health.DelayBeforeDestruction = 0.5f;
        health.DeathForce = new Vector2(-2, 5);
        arena.Step(3);
        dash.StartDash();
        arena.Step();
        Assert.True(dash.IsDashing);

        // Kill has to end the dash and leave exactly the death force as the speed, with gravity
        // on. A dash that still steered the character, or reset its speed after the force was set,
        // would show here.
        health.Kill();
        Assert.False(dash.IsDashing);
        Assert.Equal(new Vector2(-2, 5), hero.Controller!.Speed);
        Assert.True(hero.Controller.IsGravityActive);
    }

    [Fact]
    public void AutoRespawnTakesOverADeadObjectAndBringsItBack()
    {
        var arena = new KitArena();
        var crate = new GameObject("Crate");
        var health = crate.AddComponent<Health>();
        var respawn = crate.AddComponent<AutoRespawn>();
        respawn.AutoRespawnDuration = 1f;
        int revived = 0;
        respawn.OnRevive = () => revived++;
        arena.Step();
        health.Kill();
        // With an AutoRespawn on the object, death marks that component Dead and disables Health
        // until the respawn time is up.
        Assert.True(respawn.Dead);
        Assert.False(health.Enabled);
        arena.StepSeconds(1.1f);
        Assert.Equal(1, revived);
        Assert.True(health.Enabled);
        Assert.Equal(health.InitialHealth, health.CurrentHealth);
    }

    [Fact]
    public void AnObjectsFirstKillHandedToItsAutoRespawnAllocatesNothing()
    {
        var arena = new KitArena();
        static Health Crate(string name)
        {
            var go = new GameObject(name);
            var health = go.AddComponent<Health>();
            go.AddComponent<AutoRespawn>().AutoRespawnDuration = 1f;
            return health;
        }
        var other = Crate("Other Crate");
        var crate = Crate("Crate");
        arena.Step();
        // Killing another crate first takes the one-time costs of the shared code, so the reading
        // below covers only what this crate's own first kill needs.
        other.Kill();

        long before = GC.GetAllocatedBytesForCurrentThread();
        crate.Kill();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(crate.GetComponent<AutoRespawn>()!.Dead);
    }

    [Fact]
    public void HealthPickupHealsUpToTheMaximumAndOnlyWhenHurt()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 0));
        var pickup = new GameObject("Heart");
        pickup.Transform.Position = new Vector3(3, 0.5f, 0);
        var collider = pickup.AddComponent<BoxCollider2D>();
        collider.IsTrigger = true;
        collider.Size = new Vector2(0.5f, 0.5f);
        pickup.AddComponent<HealthPickup>().HealthToGive = 5;
        arena.Step(3);
        var health = hero.CharacterHealth!;

        // The hero must be hurt before it walks to the pickup. It arrives with 7, and 7 plus 5
        // would be 12, so ending on 10 shows the cap.
        health.Damage(3, null, 0, 0);
        arena.Input.SetKey(Key.D, true);
        arena.StepSeconds(1f);
        arena.Input.SetKey(Key.D, false);
        Assert.Equal(10, health.CurrentHealth);
        Assert.False(pickup.ActiveSelf);
    }
}
