using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// The survival stomp: a stomp on a player only paralyses it and bounces the stomper. A targeted stomper
/// hands its missiles to the victim; that hand-over is decided by the stomper's owner and applied on every
/// client, so every copy of the missiles turns to the same player.
/// </summary>
public class TowerStomp : BaseStomp
{
    public const float RespawnInvulnerableSeconds = 2f;

    protected MissileTarget? _target;
    protected ISurvivalMode? _towerModeManager;
    private Action? onRespawnParalyzeEnd, onParalyzeStart, onParalyzeEnd;

    public MissileTarget? Target { get => _target; set => _target = value; }

    /// <summary>Missiles chase this character.</summary>
    public bool IsTargeted { get; protected set; }

    /// <summary>Puts the survival stomp on a character in place of its own stomp, with its chase list.</summary>
    public static TowerStomp Equip(CharacterRemake character, Func<GameObject>? marker = null)
    {
        var go = character.GameObject;
        var tower = go.GetComponent<TowerStomp>();
        var own = go.GetComponent<BaseStomp>();
        foreach (var stomp in go.GetComponents<BaseStomp>())
            if (stomp is not TowerStomp) stomp.Enabled = false;
        if (tower is null)
        {
            var target = go.GetComponent<MissileTarget>() ?? go.AddComponent<MissileTarget>();
            if (marker is not null && target.Model is null)
            {
                var model = marker();
                model.Transform.SetParent(go.Transform, false);
                model.SetActive(false);
                target.Model = model;
            }
            tower = go.AddComponent<TowerStomp>();
            tower._target = target;
            if (own is not null && own is not TowerStomp)
            {
                tower.KnockbackForce = own.KnockbackForce;
                tower.stompSpeed = own.stompSpeed;
                tower.sfxFailStomp = own.sfxFailStomp;
                tower.AbilityStartSfx = own.AbilityStartSfx;
                tower.shockwaveAnimPosition = own.shockwaveAnimPosition;
            }
        }
        tower.Enabled = true;
        character.CacheAbilities();
        return tower;
    }

    public override void Initialization()
    {
        base.Initialization();
        _towerModeManager = SurvivalNetwork.FindMode();
        _target ??= GetComponent<MissileTarget>();
        specialStomp = true;
        // The paralysis callbacks are made with the stomp, not at a match's first paralysis.
        onParalyzeStart ??= OnParalyzeEffectStart;
        onParalyzeEnd ??= OnParalyzeEffectEnd;
        onRespawnParalyzeEnd ??= OnRespawnParalyzeEnd;
        Log.Info("xxx tower init stomp");
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ResetStompAbility();
    }

    /// <summary>On the stomper's owner: a targeted stomper counts the tag and passes its missiles; the victim is paralysed.</summary>
    public override void PerformSpecialStomp(Collider2D enemy)
    {
        var victim = enemy.GetComponentInParent<CharacterRemake>();
        var victimStomp = enemy.GetComponentInParent<TowerStomp>();
        if (IsTargeted && victim is not null)
        {
            if (actionCounter is not null)
            {
                actionCounter.IncreaseStompCounter();
                actionCounter.IncreaseMissileTaggedCounter();
                victim.GetComponent<CharacterActionCounter>()?.IncreaseStompedCounter();
            }
            if (SurvivalNetwork.IsOnline(Runtime)) GetComponentInParent<NetworkView>()?.RPC(nameof(MoveTargetToEnemyRPC), RpcTarget.AllViaServer, SurvivalNetwork.ViewIdOf(victim.GameObject));
            else MoveTargetToEnemy(victim.GameObject);
        }
        victimStomp?.AddParalyzeStatus();
        ForceAfterStomp(KnockbackForce, enemy);
    }

    // The stomper's owner decided the hand-over; every client moves its copy of the missiles.
    [NetworkRpc(RpcSender.ViewOwner)]
    public void MoveTargetToEnemyRPC(int enemyViewId)
    {
        var enemy = SurvivalNetwork.Character(Runtime, _towerModeManager ??= SurvivalNetwork.FindMode(), enemyViewId);
        if (enemy is not null) MoveTargetToEnemy(enemy.GameObject);
    }

    public override void AddParalyzeStatus()
    {
        if (!SurvivalNetwork.IsOnline(Runtime))
        {
            ApplyParalyze();
            return;
        }
        GetComponentInParent<NetworkView>()?.RPC(nameof(MissileAddParalyzeStatus), RpcTarget.AllViaServer);
    }

    // Sent by the stomper's owner on the victim's view, or by the owner after its own failed stomp.
    [NetworkRpc(RpcSender.AnyMember)]
    public void MissileAddParalyzeStatus() => ApplyParalyze();

    public void RemoveParalyzeStatus()
    {
        if (!SurvivalNetwork.IsOnline(Runtime))
        {
            MissileRemoveParalyzeStatus();
            return;
        }
        GetComponentInParent<NetworkView>()?.RPC(nameof(MissileRemoveParalyzeStatus), RpcTarget.AllViaServer);
    }

    // Every client that applies a hit sends it; removing a paralysis twice changes nothing.
    [NetworkRpc(RpcSender.AnyMember)]
    public void MissileRemoveParalyzeStatus()
    {
        statusEffect ??= GetComponentInParent<CharacterStatusEffect>();
        if (statusEffect is not null && statusEffect.CompareStatus(StatusEffect.Paralyze)) statusEffect.RemoveStatus(StatusEffect.Paralyze, onParalyzeEnd ??= OnParalyzeEffectEnd);
    }

    public void ParalyzeOnRespawn()
    {
        if (!SurvivalNetwork.IsOnline(Runtime))
        {
            MissileParalyzeOnRespawn();
            return;
        }
        GetComponentInParent<NetworkView>()?.RPC(nameof(MissileParalyzeOnRespawn), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void MissileParalyzeOnRespawn()
    {
        statusEffect ??= GetComponentInParent<CharacterStatusEffect>();
        if (statusEffect is null || statusEffect.CompareStatus(StatusEffect.Paralyze)) return;
        statusEffect.AddStatus(StatusEffect.Paralyze, onParalyzeStart ??= OnParalyzeEffectStart, onRespawnParalyzeEnd ??= OnRespawnParalyzeEnd);
        playerHasStomp = true;
    }

    private void OnRespawnParalyzeEnd()
    {
        OnParalyzeEffectEnd();
        if (_characterRemake?.CharacterHealth is { } health) health.Invulnerable = false;
    }

    public void InvulnerableOnRespawn() => StartCoroutine(InvulnerableRoutine());

    private IEnumerator InvulnerableRoutine()
    {
        var health = _characterRemake?.CharacterHealth;
        if (health is null) yield break;
        health.Invulnerable = true;
        _characterRemake!.FlickerModel(RespawnInvulnerableSeconds);
        yield return new WaitForSeconds(RespawnInvulnerableSeconds);
        health.Invulnerable = false;
    }

    public void InitMissile(Missile missile)
    {
        _target ??= GetComponent<MissileTarget>();
        _target?.AddTargetingMissile(missile);
        AssignTarget();
    }

    // Every client runs the same launches and hand-overs from the relayed calls, so the mark is set locally.
    public virtual void AssignTarget()
    {
        IsTargeted = true;
        _target?.ToggleModel(true);
    }

    /// <summary>Every missile chasing this character now chases the enemy.</summary>
    public virtual void MoveTargetToEnemy(GameObject enemy)
    {
        RemoveTarget();
        var enemyStomp = enemy.GetComponent<TowerStomp>();
        enemyStomp?.AssignTarget();
        var enemyTarget = enemy.GetComponent<MissileTarget>();
        if (_target is not null && enemyTarget is not null) _target.MoveMissileTarget(enemyTarget, enemy);
        if (Log.Enabled) Log.Info("xxx tower missile move target : " + Name + " => " + enemy.Name);
    }

    public virtual void RemoveTarget()
    {
        IsTargeted = false;
        _target?.ToggleModel(false);
    }

    /// <summary>Every missile chasing this character destroys itself.</summary>
    public virtual void RemoveTargetOnSelfDestruct()
    {
        _target?.RemoveTargetOnSelfDestruct();
        RemoveTarget();
    }
}
