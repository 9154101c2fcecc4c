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

    /// <summary>Kept by its chest for the next break: at the end of its life it hides rather than goes.</summary>
    public bool KeptForReuse { get; set; }

    protected NetworkView? View => GetComponent<NetworkView>();

    private ChestModeManager? mode;

    // The life's waits and the wait after a pickup, polled here: a routine per trophy would allocate.
    private Deadline lifeWait, afterPickupWait;
    private LifeStage lifeStage;
    private bool lifeStarted;

    private enum LifeStage { None, Appearing, Pickable, Hidden }

    protected override void OnEnable()
    {
        mode ??= Objects.FindObjectOfType<ChestModeManager>();
        mode?.TrophyAppeared(this);
        // A kept trophy shown again by its chest starts a new life.
        if (lifeStarted && KeptForReuse) StartAgain();
    }

    protected override void OnDisable()
    {
        mode?.TrophyGone(this);
        // Disabling ends the waits, as it ends a behaviour's routines.
        lifeWait.Stop();
        afterPickupWait.Stop();
        lifeStage = LifeStage.None;
    }

    protected override void Start()
    {
        InitializeAnimator();
        _collider = GetComponent<Collider2D>();
        CanPickup = false;
        if (_collider is not null) _collider.Enabled = false;
        BeginLife();
    }

    private void BeginLife()
    {
        lifeStarted = true;
        lifeStage = LifeStage.Appearing;
        lifeWait.Start(Runtime.Time, delayBeforePickup);
    }

    private void StartAgain()
    {
        _taken = false;
        CanPickup = false;
        if (_collider is not null) _collider.Enabled = false;
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
        BeginLife();
    }

    public virtual void InitializeAnimator()
    {
        _animator = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Animator>() : null;
    }

    // Polled after the routines run, where the trophy's routines would have resumed.
    protected override void LateUpdate()
    {
        if (lifeWait.Poll(Runtime.Time)) NextLifeStage();
        if (afterPickupWait.Poll(Runtime.Time)) RemoveTrophy();
    }

    private void NextLifeStage()
    {
        if (_taken)
        {
            lifeStage = LifeStage.None;
            return;
        }
        switch (lifeStage)
        {
            case LifeStage.Appearing:
                CanPickup = true;
                if (_collider is not null) _collider.Enabled = true;
                lifeStage = LifeStage.Pickable;
                lifeWait.Start(Runtime.Time, delayBeforeDestroy);
                break;
            case LifeStage.Pickable:
                destroy?.Play();
                if (_collider is not null) _collider.Enabled = false;
                HideModel();
                lifeStage = LifeStage.Hidden;
                lifeWait.Start(Runtime.Time, delayBeforePickup + delayBeforeDestroy + 1f);
                break;
            case LifeStage.Hidden:
                lifeStage = LifeStage.None;
                RemoveTrophy();
                break;
        }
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
        pickup?.Play();
        if (_collider is not null) _collider.Enabled = false;
        HideModel();
        // A repeated pickup call removes the trophy when the first one would have.
        if (!afterPickupWait.IsRunning) afterPickupWait.Start(Runtime.Time, 1f);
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
            if (KeptForReuse) GameObject.SetActive(false);
            else Objects.Destroy(GameObject);
            return;
        }
        var client = NetworkClient.Of(Runtime);
        if (client is not null && client.IsMasterClient) client.Destroy(GameObject);
    }
}
