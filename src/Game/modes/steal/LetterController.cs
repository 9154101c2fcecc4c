using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Steal;

/// <summary>
/// The letter pickup: pickable after 5 s, it goes to one of the characters touching it, drawn by the room
/// master; untaken it vanishes at 6 s. The recipient's owner puts the letter into the name, so the name
/// changes reach every client as the name's own calls.
/// </summary>
public class LetterController : Behaviour, INetworkInstantiateHandler
{
    public float delayBeforePickup = 5.0f;
    public float delayBeforeDestroy = 1.0f;
    public ParticleEmitter? pickup;
    public ParticleEmitter? destroy;
    public AudioClip? pickupSfx;
    public Animator? animator;

    // Room for a full match's characters from the start, so the first touches allocate nothing.
    protected readonly List<int> _playerViewList = new(4);
    protected readonly List<NameSystem> _touching = new(4);
    protected NetworkView? _photonView;
    protected Collider2D? _boxCollider;
    protected bool _pickedUp;
    private bool collectSent;
    private bool hasPickupParameter;

    public bool CanPickup { get; protected set; }

    public bool PickedUp => _pickedUp;

    /// <summary>Seconds from a release until an untaken pickup is gone.</summary>
    public float LongestLife => 2f * (delayBeforePickup + delayBeforeDestroy) + 1f;

    /// <summary>The letter shown, which is the letter given.</summary>
    public string Letter => LetterText?.Text ?? string.Empty;

    public void SetLetter(string letter)
    {
        var text = LetterText;
        if (text is not null) text.Text = letter;
    }

    private TextRenderer? letterText;

    private TextRenderer? LetterText => letterText ??= GetComponentInChildren<TextRenderer>(includeInactive: true);

    /// <summary>Online the letter travels with the instantiation, so every client shows the same one.</summary>
    public void OnNetworkInstantiate(NetworkMessageInfo info)
    {
        if (GetComponent<NetworkView>()?.InstantiationData is [string letter, ..]) SetLetter(letter);
    }

    protected override void Start()
    {
        _boxCollider = GetComponent<Collider2D>();
        _photonView = GetComponent<NetworkView>();
        FindParts();
        if (putAwayOnStart)
        {
            putAwayOnStart = false;
            GameObject.SetActive(false);
            return;
        }
        BeginLife();
    }

    // The life runs on game-time marks checked each frame rather than routines, so a pickup costs no allocation.
    private double pickupAt, fadeAt, removeAt = double.PositiveInfinity;
    private bool faded;

    /// <summary>Offline the box that made this pickup takes it back when it goes, to release it again.</summary>
    public bool ReturnsToBox { get; set; }

    /// <summary>Starts the pickup's life over where it stands: hidden from touch for the first seconds, then pickable, then gone.</summary>
    public void BeginLife()
    {
        CanPickup = false;
        _pickedUp = false;
        collectSent = false;
        faded = false;
        _touching.Clear();
        _playerViewList.Clear();
        // A pickup made hidden in advance is released before its own start has found its parts.
        _boxCollider ??= GetComponent<Collider2D>();
        if (_boxCollider is not null) _boxCollider.Enabled = false;
        ShowLetter();
        if (hasPickupParameter) animator!.SetBool("CanPickup", false);
        double now = Runtime.Time.Time;
        pickupAt = now + delayBeforePickup;
        fadeAt = pickupAt + delayBeforeDestroy;
        removeAt = fadeAt + delayBeforePickup + delayBeforeDestroy + 1f;
    }

    private void AdvanceLife()
    {
        double now = Runtime.Time.Time;
        if (!CanPickup && !faded && now >= pickupAt)
        {
            CanPickup = true;
            if (_boxCollider is not null && !_pickedUp) _boxCollider.Enabled = true;
            if (hasPickupParameter) animator!.SetBool("CanPickup", true);
        }
        if (!faded && !_pickedUp && now >= fadeAt)
        {
            faded = true;
            PlayPickupEffect(destroy);
            HideLetter();
        }
        if (now < removeAt) return;
        removeAt = double.PositiveInfinity;
        RemoveLetter();
    }

    public void InitializeAnimator()
    {
        animator ??= GetComponentInChildren<Animator>();
        hasPickupParameter = animator is not null && animator.HasParameter("CanPickup");
    }

    private bool IsOnline => MatchNetwork.IsOnline && _photonView is not null;

    private bool IsMaster => !IsOnline || MatchNetwork.IsMasterClient(_photonView);

    protected override void OnTriggerEnter(Collider2D other)
    {
        var names = other.GetComponentInParent<NameSystem>();
        if (names is null) return;
        Log.Info("Trigger Letter");
        if (!_touching.Contains(names))
        {
            _touching.Add(names);
            _playerViewList.Add(names.GetComponentInParent<NetworkView>()?.ViewId ?? 0);
        }
        if (!CanPickup) return;
        if (pickupSfx is not null) SoundManager.Instance.PlaySound(pickupSfx, Transform.Position);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        var names = other.GetComponentInParent<NameSystem>();
        int index = names is null ? -1 : _touching.IndexOf(names);
        if (index < 0) return;
        _touching.RemoveAt(index);
        _playerViewList.RemoveAt(index);
    }

    // The master draws the recipient among the characters touching the letter, once; a new master carries on.
    protected override void Update()
    {
        AdvanceLife();
        if (!CanPickup || _pickedUp || collectSent || _touching.Count == 0 || !IsMaster) return;
        for (int i = _touching.Count - 1; i >= 0; i--)
        {
            if (_touching[i].IsAlive()) continue;
            _touching.RemoveAt(i);
            _playerViewList.RemoveAt(i);
        }
        if (_touching.Count == 0) return;
        int drawn = Runtime.Random.Range(0, _touching.Count);
        collectSent = true;
        if (IsOnline) _photonView!.RPC(nameof(PlayerCollectLetterRPC), RpcTarget.AllViaServer, _playerViewList[drawn]);
        else PlayerCollectLetter(_touching[drawn]);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void PlayerCollectLetterRPC(int viewId)
    {
        var names = NetworkClient.Of(Runtime)?.FindView(viewId)?.GetComponent<NameSystem>();
        if (names is null) return;
        PlayerCollectLetter(names);
    }

    /// <summary>The letter goes to that character: its owner fills the name; every client removes the letter.</summary>
    protected virtual void PlayerCollectLetter(NameSystem names)
    {
        if (_pickedUp) return;
        if (Log.Enabled) Log.Info("CharacterCollectLetterRPC selectedChar: " + names.Name);
        _pickedUp = true;
        var owner = names.GetComponentInParent<NetworkView>();
        if (MatchNetwork.IsOwner(owner) && !names.CompareLetter(Letter)) names.InvokeReplacePlayerNameRPC();
        PlayPickupEffect(pickup);
        HideLetter();
        removeAt = Runtime.Time.Time + 1f;
    }

    public void PlayPickupEffect(ParticleEmitter? effect)
    {
        effect?.Play();
        var shaker = CameraShaker.Of(Runtime);
        if (shaker.TryGetPreset("PickupLetter", out var preset)) shaker.Shake(preset);
    }

    /// <summary>The pickup's end as a routine, for variants that run their own life.</summary>
    public IEnumerator DestroyAfterPickup()
    {
        PlayPickupEffect(pickup);
        HideLetter();
        yield return new WaitForSeconds(1f);
        RemoveLetter();
    }

    private bool hidden;
    private bool partsFound;
    private List<SpriteRenderer>? tiles;
    private List<TextRenderer>? letters;

    private void ShowLetter()
    {
        if (!hidden) return;
        hidden = false;
        SetLetterVisible(true);
    }

    private void HideLetter()
    {
        hidden = true;
        if (_boxCollider is not null) _boxCollider.Enabled = false;
        SetLetterVisible(false);
    }

    private bool putAwayOnStart;

    /// <summary>
    /// Made in advance: it starts (in the same pass as the starts around it) and is then put away until released,
    /// so its first release costs no start.
    /// </summary>
    public void PutAwayOnStart() => putAwayOnStart = true;

    // The pickup's parts are fixed, so they are looked up once.
    private void FindParts()
    {
        if (partsFound) return;
        partsFound = true;
        _ = LetterText;
        tiles = GetComponentsInChildren<SpriteRenderer>();
        letters = GetComponentsInChildren<TextRenderer>();
        InitializeAnimator();
    }

    private void SetLetterVisible(bool visible)
    {
        FindParts();
        foreach (var renderer in tiles!) renderer.Enabled = visible;
        foreach (var text in letters!) text.Enabled = visible;
    }

    private void RemoveLetter()
    {
        if (!IsOnline && ReturnsToBox)
        {
            GameObject.SetActive(false);
            return;
        }
        if (IsOnline && IsMaster && _photonView!.IsInstantiated) NetworkClient.Of(Runtime)?.Destroy(GameObject);
        else if (!IsOnline || !_photonView!.IsInstantiated) Objects.Destroy(GameObject);
    }
}
