using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Chest;

/// <summary>
/// The chest: it falls onto the platform below its position, shakes the ground when it lands, and breaks
/// under a landed stomp while nobody holds the trophy, letting the trophy out. The room master decides the
/// break online; every client resets the chest on its word.
/// </summary>
public class Chest : Behaviour
{
    public const string TrophyFolder = "Trophy/";

    /// <summary>Name of the trophy template, found under "Trophy/".</summary>
    public string trophy = "Trophy";
    public ParticleEmitter? destroyEffect;
    public Animator? groundEffect;
    public AudioClip? groundAudio;

    protected bool _tileInGround;
    protected bool _playAnimation;
    protected Transform? _spawnPosition;
    protected List<ChestStomp> _playerList = new();
    protected PlatformerController? _controller;
    protected Animator? _animator;
    protected NetworkView? photonView;

    public bool IsHit { get; set; }

    /// <summary>The chest has landed since it was placed and may be broken.</summary>
    public bool IsLanded => _tileInGround;

    public Transform SpawnPosition => _spawnPosition ?? Transform;

    protected override void Awake()
    {
        _controller = GetComponent<PlatformerController>();
        photonView = GetComponent<NetworkView>();
        if (Transform.ChildCount > 0)
        {
            _spawnPosition = Transform.GetChild(0);
            _animator = _spawnPosition.GameObject.GetComponent<Animator>();
        }
    }

    protected override void Start()
    {
        ChestStompRoster.Of(Runtime).CopyTo(_playerList);
        if (!MatchNetwork.IsOnline) MakeTrophyReady();
    }

    protected override void Update()
    {
        if (_controller is null || _playAnimation || !_controller.State.JustGotGrounded) return;
        // Hidden between drops it lies where it was: only a placed chest lands.
        if (_controller.BoxCollider is { Enabled: false }) return;
        if (_animator is not null) _animator.Enabled = true;
        groundEffect?.SetTrigger("groundWave");
        CameraShaker.Of(Runtime).Shake("groundWave");
        if (groundAudio is not null) SoundManager.Instance.PlaySound(groundAudio, Transform.Position);
        _tileInGround = true;
        _playAnimation = true;
    }

    /// <summary>Moves the chest to a drop position; it falls from there and lands again.</summary>
    public virtual void PlaceAt(Vector3 position)
    {
        Transform.Position = position;
        _controller?.SetForce(Vector2.Zero);
        _tileInGround = false;
        _playAnimation = false;
    }

    protected override void OnTriggerEnter(Collider2D collider) => OnChestContact(collider);

    // A stomper's rebound and this contact may come in either order within a step.
    protected override void OnTriggerStay(Collider2D collider) => OnChestContact(collider);

    /// <summary>The contact handler: a landed stomp on the landed chest breaks it while nobody holds the trophy.</summary>
    public virtual void OnChestContact(Collider2D collider)
    {
        if (IsHit || !_tileInGround || !collider.CompareTag("Player")) return;
        var breaker = collider.GetComponentInParent<ChestStomp>();
        if (breaker is null || !breaker.playerHasStomp || !CheckPlayerTrophy()) return;
        if (MatchNetwork.IsOnline && !MatchNetwork.IsMasterClient(photonView)) return;
        breaker.ActionCounter?.IncreaseDestroyChestCounter();
        if (!MatchNetwork.IsOnline)
        {
            DestroyChestRPC();
            InstantiateTrophy();
            return;
        }
        // Decided: no second break before the announcement comes back.
        _tileInGround = false;
        photonView?.RPC(nameof(DestroyChestRPC), RpcTarget.AllViaServer);
        Log.Info("before call ins method");
        InstantiateTrophy();
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void DestroyChestRPC()
    {
        groundEffect?.ResetTrigger("groundWave");
        _tileInGround = false;
        _playAnimation = false;
        if (_animator is not null) _animator.Enabled = false;
        destroyEffect?.Play();
        IsHit = true;
    }

    /// <summary>The trophy at the spawn point: a room object online, made here offline; never a second one.</summary>
    public virtual void InstantiateTrophy()
    {
        if (IsTrophyExist()) return;
        var at = SpawnPosition.Position;
        if (MatchNetwork.IsOnline)
        {
            NetworkClient.Of(Runtime)?.InstantiateRoomObject(TrophyPath, at);
            return;
        }
        // Offline the trophy is made once and shown again at each break.
        if (keptTrophy is not { IsDestroyed: false } || keptTrophy.GameObject.ActiveSelf) MakeTrophyReady();
        if (keptTrophy is null) return;
        keptTrophy.Transform.Position = at;
        keptTrophy.GameObject.SetActive(true);
    }

    private TrophyController? keptTrophy;

    // Made hidden at the start, so the match's first break makes nothing either.
    private void MakeTrophyReady()
    {
        keptTrophy = Objects.Instantiate(TrophyPath, SpawnPosition.Position)?.GetComponent<TrophyController>();
        if (keptTrophy is null) return;
        keptTrophy.KeptForReuse = true;
        keptTrophy.GameObject.SetActive(false);
    }

    private string? trophyPath, trophyPathFor;

    /// <summary>The trophy template's path, built again only when <see cref="trophy"/> changes.</summary>
    protected string TrophyPath
    {
        get
        {
            if (trophyPath is null || !ReferenceEquals(trophyPathFor, trophy))
            {
                trophyPathFor = trophy;
                trophyPath = TrophyFolder + trophy;
            }
            return trophyPath;
        }
    }

    /// <summary>True when no character holds the trophy.</summary>
    public bool CheckPlayerTrophy()
    {
        // Characters join after the chest starts: the list is taken again at each break attempt.
        ChestStompRoster.Of(Runtime).CopyTo(_playerList);
        for (int i = 0; i < _playerList.Count; i++)
            if (_playerList[i].HasTrophy) return false;
        return true;
    }

    public bool IsTrophyExist() => Objects.FindObjectOfType<TrophyController>() is not null;
}
