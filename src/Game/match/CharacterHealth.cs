using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>
/// A character's health: an active shield takes the damage instead, and a player at 0 is knocked out (hidden,
/// held, "KO" shown) and handed to the level manager's kill one frame later; a bot is killed at once.
/// </summary>
public class CharacterHealth : Health
{
    /// <summary>Shown where a player is knocked out.</summary>
    public Func<GameObject>? textKO;

    /// <summary>A knock-out is waiting to be handed to the level manager.</summary>
    public bool CanKill { get; set; }

    private CharacterShieldController? shieldController;

    public override void Initialization()
    {
        base.Initialization();
        // The match keeps a dead character standing where it fell.
        CollisionsOffOnDeath = false;
        shieldController = GetComponent<CharacterShieldController>();
    }

    public override void Damage(int damage, GameObject? instigator, float flickerDuration, float invincibilityDuration)
    {
        if (damage <= 0 || TemporarilyInvulnerable || Invulnerable)
        {
            OnHitZero?.Invoke();
            return;
        }
        if (CurrentHealth <= 0 && InitialHealth != 0) return;

        var box = GetComponent<BoxCollider2D>();
        if (box is not null)
        {
            box.Enabled = false;
            Invoke(nameof(ResetCollider), invincibilityDuration);
        }

        int previousHealth = CurrentHealth;
        shieldController ??= GetComponent<CharacterShieldController>();
        if (shieldController is not null && shieldController.IsShieldActivated()) shieldController.DamageCurrentShield(damage);
        else CurrentHealth -= damage;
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
        ObjectTemplate.Spawn(DamageEffect, Transform.Position, Transform.Rotation);
        if (FlickerSpriteOnHit && ModelRenderer is not null) StartFlickering(FlickerColor, 0.05f, flickerDuration);
        UpdateHealthBar(true);

        if (CurrentHealth > 0) return;
        CurrentHealth = 0;
        if (character is not null && character.CharacterType == Character.CharacterTypes.Player) KnockOut();
        else Kill();
    }

    /// <summary>The player disappears and can neither move nor jump; the kill follows on the next frame.</summary>
    protected virtual void KnockOut()
    {
        if (Transform.Children.Count > 0)
        {
            var sprite = Transform.Children[0].GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (sprite is not null) sprite.Enabled = false;
        }
        if (character is not null)
        {
            MovementLocks.For(character).HoldMovement(MovementLockReason.KnockOut);
            var jump = character.FindAbility<CharacterJump>();
            if (jump is not null) jump.NumberOfJumpsLeft = 0;
        }
        PlayKOEffect();
    }

    public virtual void PlayKOEffect()
    {
        ObjectTemplate.Spawn(textKO, Transform.Position);
        CanKill = true;
    }

    protected override void Update()
    {
        if (!CanKill) return;
        CanKill = false;
        if (character is not null) LevelManager.Instance.KillPlayer(character);
    }

    public void ResetCollider()
    {
        var box = GetComponent<BoxCollider2D>();
        if (box is not null) box.Enabled = true;
    }

    public void SetCurrentHealth(int newHealth) => CurrentHealth = newHealth;

    /// <summary>Flickers between the initial colour and <paramref name="color"/> every 0.05 s.</summary>
    public void StartFlicker(float duration, Color color)
    {
        if (!FlickerSpriteOnHit || ModelRenderer is null) return;
        StartFlickering(color, 0.05f, duration);
    }

    /// <summary>
    /// A hazard's hit, decided on the owner's client and applied here on the others: the same damage,
    /// the paralysis unless one runs, and the lost letter.
    /// </summary>
    [NetworkRpc(RpcSender.ViewOwner)]
    public void HazardHitRPC(int damage, float invincibilityDuration)
    {
        Damage(damage, null, invincibilityDuration, invincibilityDuration);
        DamageOnTouchRemake.ApplyHazardStatus(GameObject);
    }
}
