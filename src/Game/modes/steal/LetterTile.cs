using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Steal;

/// <summary>
/// The letter box: it drops onto a platform, and a landed stomp on it, while nobody's name is complete,
/// releases a letter pickup with a letter some player is missing. The room master decides each hit and the
/// letter; every client shows the hit.
/// </summary>
public class LetterTile : Behaviour, IStreamObserver
{
    public const string TemplateFolder = "LetterTile";

    /// <summary>The letter pickup's template; online it is created from "LetterTile/" + its name.</summary>
    public Template? instantiateLetter;
    public ParticleEmitter? destroyEffect;
    public Animator? groundEffect;
    public AudioClip? groundAudio;

    protected NameSystem[] _playerList = Array.Empty<NameSystem>();
    protected Transform? _spawnPosition;
    protected bool _tileInGround;
    protected bool _playAnimation;
    protected PlatformerController? _controller;
    protected Animator? _tileAnimator;
    protected NetworkView? _photonView;
    protected IStealModeManager? _stealModeManager;
    private Action? onStartOnline;
    private Action? onPlayerLeft;

    public bool IsHit { get; set; }

    public bool TileInGround => _tileInGround;

    public IReadOnlyList<NameSystem> PlayerList => _playerList;

    public Transform? SpawnPosition => _spawnPosition;

    protected override void OnEnable()
    {
        onStartOnline ??= OnStartOnlineMultiplayer;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStartOnline;
    }

    protected override void OnDisable()
    {
        if (onStartOnline is not null) MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onStartOnline;
    }

    protected override void Start()
    {
        _controller = GetComponent<PlatformerController>();
        _photonView = GetComponent<NetworkView>();
        _stealModeManager = Objects.FindObjectOfType<IStealModeManager>();
        if (_stealModeManager is not null)
        {
            onPlayerLeft ??= OnPlayerLeft;
            _stealModeManager.OnPlayerLeft += onPlayerLeft;
        }
        _spawnPosition = Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        _tileAnimator = _spawnPosition.GameObject.GetComponent<Animator>();
        if (_tileAnimator is not null) _tileAnimator.Enabled = false;
        IsHit = false;
        if (!IsOnline) PreparePickups();
    }

    protected override void OnDestroy()
    {
        if (_stealModeManager is not null && onPlayerLeft is not null) _stealModeManager.OnPlayerLeft -= onPlayerLeft;
    }

    private bool IsOnline => MatchNetwork.IsOnline && _photonView is not null;

    private bool IsMaster => !IsOnline || MatchNetwork.IsMasterClient(_photonView);

    protected virtual void OnStartOnlineMultiplayer()
    {
        if (!IsOnline) OnStartOnlineMultiplayerRpc();
        else if (IsMaster) _photonView!.RPC(nameof(OnStartOnlineMultiplayerRpc), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnStartOnlineMultiplayerRpc() => RefreshPlayerList();

    protected virtual void OnPlayerLeft()
    {
        if (!IsOnline) OnPlayerLeaveRoomRPC();
        else if (IsMaster) _photonView!.RPC(nameof(OnPlayerLeaveRoomRPC), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnPlayerLeaveRoomRPC() => RefreshPlayerList();

    /// <summary>Every character's name in the scene.</summary>
    public void RefreshPlayerList() => _playerList = Objects.FindObjectsOfType<NameSystem>().ToArray();

    public void SetPlayerListTutorial(NameSystem[] players) => _playerList = players;

    protected override void Update()
    {
        if (_controller is null || !_controller.State.JustGotGrounded || _playAnimation) return;
        if (_tileAnimator is not null)
        {
            _tileAnimator.Enabled = true;
            _tileAnimator.SetTrigger("groundWave");
        }
        var shaker = CameraShaker.Of(Runtime);
        if (shaker.TryGetPreset("groundWave", out var preset)) shaker.Shake(preset);
        if (groundAudio is not null) SoundManager.Instance.PlaySound(groundAudio, Transform.Position);
        _tileInGround = true;
        _playAnimation = true;
    }

    protected override void OnCollisionEnter(Collision2D collision) => OnTileContact(collision.Collider);

    protected override void OnCollisionStay(Collision2D collision) => OnTileContact(collision.Collider);

    protected override void OnTriggerEnter(Collider2D collider) => OnTileContact(collider);

    protected override void OnTriggerStay(Collider2D collider) => OnTileContact(collider);

    /// <summary>
    /// The contact handler: a landed stomp of a player on the landed box, while no name is complete, is a hit.
    /// Offline it is decided here; online only the room master decides it.
    /// </summary>
    public virtual void OnTileContact(Collider2D collider)
    {
        if (IsHit || !_tileInGround || !collider.CompareTag("Player") || !IsMaster) return;
        var stomp = collider.GetComponentInParent<BaseStomp>();
        if (stomp is not null && stomp.playerHasStomp) Hit(stomp);
    }

    /// <summary>
    /// The stomper's own client saw its stomp land on the box: the room master is asked to decide, since the
    /// stomper's rebound may leave the master's copy too briefly on the box for its contact to show.
    /// </summary>
    public virtual void StompedBy(BaseStomp stomp)
    {
        if (IsMaster)
        {
            Hit(stomp);
            return;
        }
        var stomperView = stomp.GetComponentInParent<NetworkView>();
        if (stomperView is not null) _photonView!.RPC(nameof(StompBoxRPC), RpcTarget.MasterClient, stomperView.ViewId);
    }

    // Any member may ask for the stomper it controls; the master checks the box and decides.
    [NetworkRpc(RpcSender.AnyMember)]
    public void StompBoxRPC(int stomperViewId, NetworkMessageInfo info)
    {
        if (!IsMaster) return;
        var view = NetworkClient.Of(Runtime)?.FindView(stomperViewId);
        if (view is null || info.Sender is null || view.ControllerActorNr != info.Sender.ActorNumber) return;
        var stomp = view.GetComponent<BaseStomp>();
        if (stomp is not null) Hit(stomp);
    }

    /// <summary>The decided hit, on the master (or offline): counted, shown everywhere and a letter released.</summary>
    protected virtual void Hit(BaseStomp stomp)
    {
        // A box stomped before any start announcement still knows whose letters are missing.
        if (_playerList.Length == 0) RefreshPlayerList();
        if (IsHit || !_tileInGround || !CheckCompleteName()) return;
        stomp.ActionCounter?.IncreaseDestroyBoxCounter();
        if (!IsOnline)
        {
            DestroyBoxRPC();
            InstantiateLetter();
            return;
        }
        _photonView!.RPC(nameof(DestroyBoxRPC), RpcTarget.AllViaServer);
        IsHit = true;
        InstantiateLetterOnline();
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void DestroyBoxRPC()
    {
        destroyEffect?.Play();
        _tileAnimator?.ResetTrigger("groundWave");
        _tileInGround = false;
        _playAnimation = false;
        if (_tileAnimator is not null) _tileAnimator.Enabled = false;
        IsHit = true;
    }

    /// <summary>True while no listed player's name is complete.</summary>
    public bool CheckCompleteName()
    {
        foreach (var player in _playerList)
            if (player.IsAlive() && player.IsNameComplete) return false;
        return true;
    }

    /// <summary>A missing letter of a player drawn from the list; empty when that player misses none.</summary>
    public virtual string GenerateLetter()
    {
        int alive = 0;
        foreach (var player in _playerList)
            if (player.IsAlive()) alive++;
        if (alive == 0) return string.Empty;
        int pick = Runtime.Random.Range(0, alive);
        foreach (var player in _playerList)
        {
            if (!player.IsAlive() || pick-- > 0) continue;
            int missing = player.MissingLetterCount();
            return missing == 0 ? string.Empty : player.MissingLetter(Runtime.Random.Range(0, missing));
        }
        return string.Empty;
    }

    // Offline pickups come back here when they go and are released again, so a box hit builds nothing new.
    private readonly List<LetterController> releasedPickups = new();

    /// <summary>
    /// Offline: makes, hidden, as many pickups as can be out at once (a pickup's whole life over the shortest
    /// time between two hits), so hits during the match reuse them instead of building one.
    /// </summary>
    protected virtual void PreparePickups()
    {
        if (instantiateLetter is null || releasedPickups.Count > 0) return;
        var at = (_spawnPosition ?? Transform).Position;
        var first = PreparePickup(at);
        if (first is null) return;
        int count = (int)MathF.Ceiling(first.LongestLife / WordTileSpawner.PlaceDelay);
        for (int i = 1; i < count; i++) PreparePickup(at);
    }

    private LetterController? PreparePickup(Vector3 at)
    {
        var pickup = Objects.Instantiate(instantiateLetter!, at).GetComponent<LetterController>();
        if (pickup is null) return null;
        pickup.ReturnsToBox = true;
        pickup.PutAwayOnStart();
        releasedPickups.Add(pickup);
        return pickup;
    }

    /// <summary>Offline: the pickup released here, at the box; one that has gone is used again.</summary>
    public virtual void InstantiateLetter()
    {
        if (instantiateLetter is null) return;
        string letter = GenerateLetter();
        if (letter.Length == 0) return;
        var at = (_spawnPosition ?? Transform).Position;
        var pickup = ReusablePickup();
        if (pickup is not null)
        {
            pickup.Transform.Position = at;
            pickup.SetLetter(letter);
            pickup.GameObject.SetActive(true);
            pickup.BeginLife();
            return;
        }
        pickup = Objects.Instantiate(instantiateLetter, at).GetComponent<LetterController>();
        if (pickup is null) return;
        pickup.SetLetter(letter);
        pickup.ReturnsToBox = true;
        releasedPickups.Add(pickup);
    }

    private LetterController? ReusablePickup()
    {
        for (int i = releasedPickups.Count - 1; i >= 0; i--)
        {
            var pickup = releasedPickups[i];
            if (pickup.IsDestroyed || pickup.GameObject.IsDestroyed) releasedPickups.RemoveAt(i);
            else if (!pickup.GameObject.ActiveSelf) return pickup;
        }
        return null;
    }

    /// <summary>Online, on the master: the pickup made for the whole room, carrying its letter to every client.</summary>
    public virtual void InstantiateLetterOnline()
    {
        if (instantiateLetter is null) return;
        string letter = GenerateLetter();
        if (letter.Length == 0) return;
        var client = NetworkClient.Of(Runtime);
        // A room object, so the letter stays and the next master decides it if this one leaves.
        client?.InstantiateRoomObject(TemplateFolder + "/" + instantiateLetter.Name, (_spawnPosition ?? Transform).Position, 0f, new object?[] { letter });
    }

    public virtual void OnSerializeView(ViewStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(IsHit);
            return;
        }
        IsHit = stream.ReceiveNext(IsHit);
    }
}
