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

    protected readonly List<int> _playerViewList = new();
    protected readonly List<NameSystem> _touching = new();
    protected NetworkView? _photonView;
    protected Collider2D? _boxCollider;
    protected bool _pickedUp;
    private bool collectSent;
    private bool hasPickupParameter;

    public bool CanPickup { get; protected set; }

    public bool PickedUp => _pickedUp;

    /// <summary>The letter shown, which is the letter given.</summary>
    public string Letter => GetComponentInChildren<TextRenderer>(includeInactive: true)?.Text ?? string.Empty;

    public void SetLetter(string letter)
    {
        var text = GetComponentInChildren<TextRenderer>(includeInactive: true);
        if (text is not null) text.Text = letter;
    }

    /// <summary>Online the letter travels with the instantiation, so every client shows the same one.</summary>
    public void OnNetworkInstantiate(NetworkMessageInfo info)
    {
        if (GetComponent<NetworkView>()?.InstantiationData is [string letter, ..]) SetLetter(letter);
    }

    protected override void Start()
    {
        _boxCollider = GetComponent<Collider2D>();
        _photonView = GetComponent<NetworkView>();
        CanPickup = false;
        _pickedUp = false;
        if (_boxCollider is not null) _boxCollider.Enabled = false;
        InitializeAnimator();
        StartCoroutine(EnablePickup());
        StartCoroutine(DestroyAfterSpawn());
    }

    public void InitializeAnimator()
    {
        animator ??= GetComponentInChildren<Animator>();
        hasPickupParameter = animator is not null && animator.HasParameter("CanPickup");
    }

    private IEnumerator EnablePickup()
    {
        yield return new WaitForSeconds(delayBeforePickup);
        CanPickup = true;
        if (_boxCollider is not null && !_pickedUp) _boxCollider.Enabled = true;
        if (hasPickupParameter) animator!.SetBool("CanPickup", true);
    }

    /// <summary>An untaken letter fades at 6 s and is gone at 13 s.</summary>
    public virtual IEnumerator DestroyAfterSpawn()
    {
        yield return new WaitForSeconds(delayBeforePickup + delayBeforeDestroy);
        if (_pickedUp) yield break;
        PlayPickupEffect(destroy);
        HideLetter();
        yield return new WaitForSeconds(delayBeforePickup + delayBeforeDestroy + 1f);
        RemoveLetter();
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
        Log.Info("CharacterCollectLetterRPC selectedChar: " + names.Name);
        _pickedUp = true;
        var owner = names.GetComponentInParent<NetworkView>();
        if (MatchNetwork.IsOwner(owner) && !names.CompareLetter(Letter)) names.InvokeReplacePlayerNameRPC();
        StartCoroutine(DestroyAfterPickup());
    }

    public void PlayPickupEffect(ParticleEmitter? effect)
    {
        effect?.Play();
        var shaker = CameraShaker.Of(Runtime);
        if (shaker.TryGetPreset("PickupLetter", out var preset)) shaker.Shake(preset);
    }

    public IEnumerator DestroyAfterPickup()
    {
        PlayPickupEffect(pickup);
        HideLetter();
        yield return new WaitForSeconds(1f);
        RemoveLetter();
    }

    private void HideLetter()
    {
        if (_boxCollider is not null) _boxCollider.Enabled = false;
        foreach (var renderer in GetComponentsInChildren<SpriteRenderer>()) renderer.Enabled = false;
        foreach (var text in GetComponentsInChildren<TextRenderer>()) text.Enabled = false;
    }

    private void RemoveLetter()
    {
        if (IsOnline && IsMaster && _photonView!.IsInstantiated) NetworkClient.Of(Runtime)?.Destroy(GameObject);
        else if (!IsOnline || !_photonView!.IsInstantiated) Objects.Destroy(GameObject);
    }
}
