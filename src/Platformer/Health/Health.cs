using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Hit points of a character or object: damage with flicker and an invincibility window, kill with the death
/// sequence (effects, forces, delay, deactivate or auto-respawn), revive, and hit, hit-zero and death callbacks.
/// </summary>
public class Health : Behaviour
{
    public int CurrentHealth;
    public int InitialHealth = 10;
    public int MaximumHealth = 10;

    /// <summary>Takes no damage at all while set.</summary>
    public bool Invulnerable;

    public bool ImmuneToKnockback;

    public Func<GameObject>? DamageEffect;
    public Func<GameObject>? DeathEffect;
    public AudioClip? DamageSfx;
    public AudioClip? DeathSfx;

    public bool FlickerSpriteOnHit = true;
    public Color FlickerColor = new(1f, 20f / 255f, 20f / 255f, 1f);

    /// <summary>The renderer that flickers; falls back to the character's model renderer.</summary>
    public Renderer? ModelRenderer;

    public int PointsWhenDestroyed;
    public bool VibrateOnDeath;
    public bool ResetForcesOnDeath;
    public Vector2 DeathForce = Vector2.Zero;
    public bool CollisionsOffOnDeath = true;
    public float DelayBeforeDestruction;

    /// <summary>A dead non-player object is deactivated (or handed to its auto-respawn) rather than left in place.</summary>
    public bool DestroyOnDeath = true;

    public Action? OnHit;
    public Action? OnHitZero;
    public Action? OnDeath;
    public Action? OnRevive;

    /// <summary>Killed and not yet revived.</summary>
    public bool IsDead { get; protected set; }

    /// <summary>Inside the invincibility window after a hit.</summary>
    public bool TemporarilyInvulnerable { get; protected set; }

    public Color InitialColor { get; protected set; } = Color.White;

    public int LastDamage { get; protected set; }

    public GameObject? LastInstigator { get; protected set; }

    protected Character? character;
    protected PlatformerController? controller;
    protected AutoRespawn? autoRespawn;
    protected bool initialized;
    private Deadline damageEnable;
    private Flicker flicker;
    private KeptEffect hitEffect, deathEffect;

    public Character? Character => character;

    protected override void Awake() => CurrentHealth = InitialHealth;

    protected override void Start() => Initialization();

    // An object brought back by reactivation rather than Revive can die again.
    protected override void OnEnable() => IsDead = false;

    // Disabling ends the pending waits, as it ends a behaviour's routines.
    protected override void OnDisable()
    {
        damageEnable.Stop();
        flicker.Stop();
    }

    protected override void LateUpdate()
    {
        var time = Runtime.Time;
        if (damageEnable.Poll(time)) TemporarilyInvulnerable = false;
        flicker.Step(time);
    }

    public virtual void Initialization()
    {
        character = GetComponent<Character>();
        controller = GetComponent<PlatformerController>();
        autoRespawn = GetComponent<AutoRespawn>();
        ModelRenderer ??= character?.ModelRenderer;
        if (ModelRenderer is not null) InitialColor = ModelRenderer.Color;
        if (!initialized) CurrentHealth = InitialHealth;
        initialized = true;
        // Made hidden with the health, so a match's first hit or death makes no object mid-play.
        hitEffect.Prepare(DamageEffect);
        deathEffect.Prepare(DeathEffect);
    }

    /// <summary>
    /// Takes <paramref name="damage"/> unless invulnerable; flickers for <paramref name="flickerDuration"/> and
    /// ignores further damage for <paramref name="invincibilityDuration"/> seconds; kills at 0.
    /// </summary>
    public virtual void Damage(int damage, GameObject? instigator, float flickerDuration, float invincibilityDuration)
    {
        if (damage <= 0 || TemporarilyInvulnerable || Invulnerable)
        {
            OnHitZero?.Invoke();
            return;
        }
        if (CurrentHealth <= 0 && InitialHealth != 0) return;

        int previousHealth = CurrentHealth;
        CurrentHealth -= damage;
        LastDamage = damage;
        LastInstigator = instigator;
        OnHit?.Invoke();
        if (CurrentHealth < 0) CurrentHealth = 0;

        if (invincibilityDuration > 0)
        {
            DamageDisabled();
            EnableDamageAfter(invincibilityDuration);
        }

        EventBus.Trigger(new DamageTakenEvent(character, instigator, CurrentHealth, damage, previousHealth));
        character?.CharacterAnimator?.SetTrigger("Damage");
        PlayHitSfx();
        ShowDamageEffect();
        if (FlickerSpriteOnHit && ModelRenderer is not null) StartFlickering(FlickerColor, 0.05f, flickerDuration);
        UpdateHealthBar(true);
        character?.OnCharacterHit();

        if (CurrentHealth <= 0)
        {
            CurrentHealth = 0;
            Kill();
        }
    }

    /// <summary>Flickers the model renderer between its initial colour and <paramref name="color"/>.</summary>
    protected void StartFlickering(Color color, float period, float duration)
    {
        if (ModelRenderer is null || duration <= 0 || !IsActiveAndEnabled) return;
        if (flicker.IsRunning)
        {
            flicker.Stop();
            ModelRenderer.Color = InitialColor;
        }
        flicker.Start(ModelRenderer, InitialColor, color, period, duration, Runtime.Time);
    }

    /// <summary>The death sequence: effects, points, callbacks, the character's death, forces, then removal.</summary>
    public virtual void Kill()
    {
        // A second kill before a revive would repeat the whole sequence and schedule a second removal.
        if (IsDead) return;
        IsDead = true;
        if (VibrateOnDeath) Vibrate();
        CurrentHealth = 0;
        DamageDisabled();
        deathEffect.Show(DeathEffect, Transform.Position, Transform.Rotation, Transform.LocalScale);
        if (PointsWhenDestroyed != 0) EventBus.Trigger(new PointsEvent(PointsMethods.Add, PointsWhenDestroyed));
        if (DeathSfx is not null) SoundManager.Instance.PlaySound(DeathSfx, Transform.Position);
        character?.CharacterAnimator?.SetTrigger("Death");
        OnDeath?.Invoke();

        if (controller is not null && CollisionsOffOnDeath)
        {
            controller.CollisionsOff();
            controller.SetColliderEnabled(false);
        }

        if (character is not null)
        {
            character.ConditionState.ChangeState(CharacterStates.CharacterConditions.Dead);
            character.Reset();
            character.OnCharacterDeath();
        }

        // After the abilities' reset, which zeroes a dash's push, so the death force is what stays.
        if (controller is not null) ApplyDeathForces();

        // Players stay for their level manager to respawn or remove.
        if (character is not null && character.CharacterType == Character.CharacterTypes.Player) return;

        if (DelayBeforeDestruction > 0) Invoke(nameof(DestroyObject), DelayBeforeDestruction);
        else DestroyObject();
    }

    /// <summary>Parameters reset, forces zeroed when asked, and the death force applied.</summary>
    protected virtual void ApplyDeathForces()
    {
        if (controller is null) return;
        controller.ResetParameters();
        if (ResetForcesOnDeath) controller.SetForce(Vector2.Zero);
        if (DeathForce == Vector2.Zero) return;
        controller.GravityActive(true);
        controller.SetForce(DeathForce);
    }

    /// <summary>Deactivates the object, or hands it to its auto-respawn.</summary>
    public virtual void DestroyObject()
    {
        if (autoRespawn is not null)
        {
            autoRespawn.Kill();
            return;
        }
        if (DestroyOnDeath) GameObject.SetActive(false);
    }

    /// <summary>Back to life: collisions and damage on, character normal, callbacks told.</summary>
    public virtual void Revive()
    {
        if (!initialized) Initialization();
        IsDead = false;
        if (CurrentHealth <= 0) CurrentHealth = InitialHealth;
        if (controller is not null)
        {
            controller.SetColliderEnabled(true);
            controller.CollisionsOn();
            controller.GravityActive(true);
            controller.SetForce(Vector2.Zero);
            controller.ResetParameters();
        }
        DamageEnabled();
        if (ModelRenderer is not null) ModelRenderer.Color = InitialColor;
        character?.RespawnCharacter();
        OnRevive?.Invoke();
        UpdateHealthBar(false);
    }

    public virtual void GetHealth(int health, GameObject? instigator)
    {
        CurrentHealth = Math.Min(CurrentHealth + health, MaximumHealth);
        UpdateHealthBar(true);
    }

    public virtual void SetHealth(int newHealth) => CurrentHealth = Math.Clamp(newHealth, 0, MaximumHealth);

    public virtual void ResetHealthToMaxHealth() => CurrentHealth = MaximumHealth;

    public virtual void DamageDisabled() => TemporarilyInvulnerable = true;

    public virtual void DamageEnabled()
    {
        TemporarilyInvulnerable = false;
        damageEnable.Stop();
    }

    /// <summary>Ends the damage-disabled window after <paramref name="delay"/> seconds of game time.</summary>
    public virtual void EnableDamageAfter(float delay)
    {
        if (!IsActiveAndEnabled) return;
        damageEnable.Start(Runtime.Time, delay);
    }

    protected virtual void PlayHitSfx()
    {
        if (DamageSfx is not null) SoundManager.Instance.PlaySound(DamageSfx, Transform.Position);
    }

    /// <summary>The hit's effect where the health is, reusing the one shown last (see <see cref="KeptEffect"/>).</summary>
    protected GameObject? ShowDamageEffect() => hitEffect.Show(DamageEffect, Transform.Position, Transform.Rotation);

    /// <summary>Hook for a health bar display.</summary>
    public virtual void UpdateHealthBar(bool show) { }

    /// <summary>Hook for a device vibration; nothing on desktop.</summary>
    protected virtual void Vibrate() { }
}
