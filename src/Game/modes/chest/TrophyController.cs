using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Chest;

/// <summary>
/// The trophy out of a broken chest: pickable from 5 s after it appears, gone from sight at 6 s when nobody
/// took it, destroyed at 13 s. Online the room master decides who picks it up (holders are its call), so two
/// players touching it at once never both get it.
/// </summary>
public class TrophyController : Behaviour
{
    public float delayBeforePickup = 5f;
    public float delayBeforeDestroy = 1f;
    public ParticleEmitter? pickup;
    public ParticleEmitter? destroy;
    public AudioClip? pickupSfx;

    protected Animator? _animator;
    protected Collider2D? _collider;
    protected bool _taken;

    public bool CanPickup { get; protected set; }

    /// <summary>Someone has picked it up; it is on its way out.</summary>
    public bool IsTaken => _taken;

    protected NetworkView? View => GetComponent<NetworkView>();

    private ChestModeManager? mode;

    protected override void OnEnable()
    {
        mode ??= Objects.FindObjectOfType<ChestModeManager>();
        mode?.TrophyAppeared(this);
    }

    protected override void OnDisable() => mode?.TrophyGone(this);

    protected override void Start()
    {
        InitializeAnimator();
        _collider = GetComponent<Collider2D>();
        CanPickup = false;
        if (_collider is not null) _collider.Enabled = false;
        StartCoroutine(Lifetime());
    }

    public virtual void InitializeAnimator()
    {
        _animator = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Animator>() : null;
    }

    private IEnumerator Lifetime()
    {
        yield return new WaitForSeconds(delayBeforePickup);
        if (_taken) yield break;
        CanPickup = true;
        if (_collider is not null) _collider.Enabled = true;
        yield return new WaitForSeconds(delayBeforeDestroy);
        if (_taken) yield break;
        destroy?.Play();
        if (_collider is not null) _collider.Enabled = false;
        HideModel();
        yield return new WaitForSeconds(delayBeforePickup + delayBeforeDestroy + 1f);
        if (!_taken) RemoveTrophy();
    }

    protected override void OnTriggerEnter(Collider2D collider) => OnTrophyContact(collider);

    // A player already standing where the trophy becomes pickable takes it too.
    protected override void OnTriggerStay(Collider2D collider) => OnTrophyContact(collider);

    /// <summary>The contact handler: a player touching the pickable trophy becomes its holder.</summary>
    public virtual void OnTrophyContact(Collider2D collider)
    {
        if (!CanPickup || _taken || !collider.CompareTag("Player")) return;
        var taker = collider.GetComponentInParent<ChestStomp>();
        if (taker is null || taker.HasTrophy) return;
        if (MatchNetwork.IsOnline && !MatchNetwork.IsMasterClient(View)) return;
        _taken = true;
        if (pickupSfx is not null) SoundManager.Instance.PlaySound(pickupSfx, Transform.Position);
        taker.InvokeStartChestRPC();
        if (!MatchNetwork.IsOnline) DestroyAfterPickup();
        else View?.RPC(nameof(DestroyAfterPickupRPC), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void DestroyAfterPickupRPC() => DestroyAfterPickup();

    public void DestroyAfterPickup()
    {
        _taken = true;
        CanPickup = false;
        StartCoroutine(AfterPickup());
    }

    private IEnumerator AfterPickup()
    {
        pickup?.Play();
        if (_collider is not null) _collider.Enabled = false;
        HideModel();
        yield return new WaitForSeconds(1f);
        RemoveTrophy();
    }

    private void HideModel()
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(false);
    }

    // Online the trophy is a room object: whoever is master when the time comes takes it out of the room.
    private void RemoveTrophy()
    {
        if (!MatchNetwork.IsOnline)
        {
            Objects.Destroy(GameObject);
            return;
        }
        var client = NetworkClient.Of(Runtime);
        if (client is not null && client.IsMasterClient) client.Destroy(GameObject);
    }
}
