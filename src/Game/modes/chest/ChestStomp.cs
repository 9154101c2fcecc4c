using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>
/// The chest mode's stomp, with the trophy hold: a stomp on the holder takes the trophy (the taker's 15 s
/// start afresh, the former holder is paralysed); a stomp on anyone else does nothing. A full hold scores a
/// grail point and drops a new chest. Every client runs the hold countdown; the room master decides who
/// holds the trophy and the point, so a steal that meets the hold's end, or two steals at once, count once.
/// </summary>
public class ChestStomp : BaseStomp
{
    public int trophyDuration = 15;
    public GameObject? trophyIcon;
    public TextRenderer? trophyDurationText;
    public AudioClip? chestSound;

    protected IChestMode? _chestModeManager;
    protected Coroutine? _chestCountdown;

    public bool HasTrophy { get; set; }

    /// <summary>Remaining hold seconds.</summary>
    public int CurrentDuration { get; set; }

    protected NetworkView? View => _photonView ?? GetComponentInParent<NetworkView>();

    // Known to the chest from waking until destroyed, inactive or not.
    protected override void Awake()
    {
        base.Awake();
        ChestStompRoster.Of(Runtime).Add(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ChestStompRoster.Of(Runtime).Remove(this);
    }

    public override void Initialization()
    {
        base.Initialization();
        specialStomp = true;
        CurrentDuration = trophyDuration;
        _chestModeManager = Objects.FindObjectOfType<IChestMode>();
    }

    public override void OnStompContact(Collider2D collider)
    {
        if (!collider.CompareTag("Stompable") || collider.GetComponentInParent<Modes.Chest.Chest>() is null)
        {
            base.OnStompContact(collider);
            return;
        }
        if (!stomping || playerHasStomp || !IsDecider) return;
        ForceAfterStomp(WordTileKnockbackForce, collider);
        PlayAbilityStartSfx();
    }

    /// <summary>On the stomper's deciding client: a stomp on the holder rebounds and asks for the trophy.</summary>
    public override void PerformSpecialStomp(Collider2D enemy)
    {
        var victim = enemy.GetComponentInParent<ChestStomp>();
        if (victim is null || victim == this || !victim.HasTrophy) return;
        ForceAfterStomp(KnockbackForce, enemy);
        if (!MatchNetwork.IsOnline)
        {
            StealTrophy(victim);
            return;
        }
        var victimView = victim.GetComponentInParent<NetworkView>();
        if (victimView is not null) View?.RPC(nameof(StealTrophyRPC), RpcTarget.MasterClient, victimView.ViewId);
    }

    // The stomper's owner asks; the master checks the victim still holds the trophy.
    [NetworkRpc(RpcSender.ViewOwner)]
    public void StealTrophyRPC(int victimViewId)
    {
        if (!MatchNetwork.IsMasterClient(View)) return;
        var victim = NetworkClient.Of(Runtime)?.FindView(victimViewId)?.GetComponent<ChestStomp>();
        if (victim is not null) StealTrophy(victim);
    }

    /// <summary>The steal, decided here (offline, or on the master): counters, trophy, paralysis.</summary>
    protected virtual void StealTrophy(ChestStomp victim)
    {
        if (victim == this || !victim.HasTrophy || HasTrophy) return;
        // Decided at once here: the old hold must not score, nor be stolen twice, while the news travels.
        victim.StopChestCoroutine();
        ActionCounter?.IncreaseStompCounter();
        ActionCounter?.IncreaseStealGrailCounter();
        victim.ActionCounter?.IncreaseStompedCounter();
        victim.InvokeEndChest();
        InvokeStartChestRPC();
        victim.AddParalyzeStatus();
    }

    /// <summary>Makes this character the holder on every client; online only the master's call goes out.</summary>
    public void InvokeStartChestRPC()
    {
        if (HasTrophy) return;
        if (!MatchNetwork.IsOnline)
        {
            StartChest();
            return;
        }
        var view = View;
        if (MatchNetwork.IsMasterClient(view)) view?.RPC(nameof(StartChest), RpcTarget.AllViaServer);
    }

    public virtual void InvokeEndChest()
    {
        if (!MatchNetwork.IsOnline)
        {
            EndChest();
            return;
        }
        var view = View;
        if (MatchNetwork.IsMasterClient(view)) view?.RPC(nameof(EndChest), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public virtual void StartChest()
    {
        ShowIcon(true);
        HasTrophy = true;
        CurrentDuration = trophyDuration;
        StopCountdown();
        ShowDuration();
        nextHoldSecond.Start(Runtime.Time, 1f);
    }

    // The hold's countdown, polled after the routines run (where its routine would resume): a routine per
    // pickup or steal would allocate.
    private Deadline nextHoldSecond;

    protected override void LateUpdate()
    {
        if (!nextHoldSecond.Poll(Runtime.Time)) return;
        if (CountHoldSecond()) nextHoldSecond.Start(Runtime.Time, 1f);
        else HoldComplete();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Disabling ends the countdown, as it ends a behaviour's routines.
        nextHoldSecond.Stop();
    }

    // A frame longer than a second takes its whole seconds off; true while the hold goes on.
    private bool CountHoldSecond()
    {
        CurrentDuration -= Math.Max(1, (int)MathF.Ceiling(Time.DeltaTime));
        if (CurrentDuration <= 0) return false;
        ShowDuration();
        return true;
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public virtual void EndChest()
    {
        ShowIcon(false);
        HasTrophy = false;
        StopCountdown();
    }

    /// <summary>Drops the trophy here without the icon's reset (a second holder found by the per-frame check).</summary>
    public void StopChestCoroutine()
    {
        HasTrophy = false;
        trophyIcon?.SetActive(false);
        StopCountdown();
    }

    private void StopCountdown()
    {
        nextHoldSecond.Stop();
        if (_chestCountdown is null) return;
        StopCoroutine(_chestCountdown);
        _chestCountdown = null;
    }

    // Shared: a wait is only read when yielded, and the hold's countdown yields one every second.
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>The hold's countdown as a routine, for variants that run their own.</summary>
    public virtual IEnumerator ChestCountdown()
    {
        ShowDuration();
        yield return OneSecond;
        while (CountHoldSecond()) yield return OneSecond;
        _chestCountdown = null;
        HoldComplete();
    }

    // The full hold: the point (the master's to give) and, unless the match is won, a new chest.
    private void HoldComplete()
    {
        ShowDuration();
        trophyIcon?.SetActive(false);
        HasTrophy = false;
        if (MatchNetwork.IsMasterClient(View)) ActionCounter?.IncreaseGrailPointCounter();
        int points = ActionCounter?.GetActionCounter().grailPoint ?? 0;
        _chestModeManager ??= Objects.FindObjectOfType<IChestMode>();
        if (_chestModeManager is null || points < _chestModeManager.MaxGrailPoint) Objects.FindObjectOfType<ChestSpawner>()?.SpawnChest();
        if (chestSound is not null) SoundManager.Instance.PlaySound(chestSound, Transform.Position);
    }

    private void ShowDuration()
    {
        if (trophyDurationText is not null) trophyDurationText.Text = CurrentDuration.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowIcon(bool show)
    {
        if (trophyIcon is null) return;
        trophyIcon.SetActive(show);
        trophyIcon.GetComponent<TrophyIcon>()?.Restart();
    }

    /// <summary>The trophy's paralysis on the robbed holder; a failed stomp still paralyses its own stomper.</summary>
    public override void AddParalyzeStatus()
    {
        if (!MatchNetwork.IsOnline)
        {
            ApplyParalyze();
            return;
        }
        var view = View;
        if (MatchNetwork.IsMasterClient(view)) view?.RPC(nameof(ChestAddParalyzeStatus), RpcTarget.AllViaServer);
        else if (IsDecider) base.AddParalyzeStatus();
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void ChestAddParalyzeStatus() => ApplyParalyze();
}
