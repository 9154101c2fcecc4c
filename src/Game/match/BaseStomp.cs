/*
 * Turns a button press or a bot's request into a fast fall and settles how that fall ends.
 * HandleInput latches the press, and ProcessAbility calls Stomp, which starts the fall, renews it
 * on each call and notices the ground. OnStompContact handles what is hit on the way and ends in a
 * rebound through SuccessStomp. The flags stomping and playerHasStomp carry the state between
 * these paths, and OnSerializeView copies them to the other clients. ResetStompAbility returns
 * everything to rest, including the movement lock and the fall multiplier, so a path that ends a
 * stomp has to release what Stomp took.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>
/// The stomp: in the air the character stops moving sideways and falls fast; landing on a player hurts it and
/// rebounds the stomper, landing on the ground paralyses the stomper. A landing is decided once, by the client
/// that owns the stomper, which rebounds at once and announces the hit; every client applies the damage.
/// </summary>
public class BaseStomp : CharacterAbility, IStreamObserver
{
    public enum KnockbackStyles
    {
        NoKnockback = 0,
        SetForce = 1,
        AddForce = 2,
    }

    public Vector2 KnockbackForce = new(0, 15);
    public Vector2 WordTileKnockbackForce = new(0, 8);
    public KnockbackStyles DamageCausedKnockbackType = KnockbackStyles.SetForce;
    public int DamagePerStomp = 10;
    public bool ResetNumberOfJumpsOnStomp;
    /// <summary>
    /// Seconds; DamageOnStomp passes it as both the flicker and the invincibility time.
    /// </summary>
    public float InvincibilityDuration = 0.5f;
    public AudioClip? sfxFailStomp;
    public float stompSpeed = 10f;
    public float bonusJumperBoost = 10f;
    /// <summary>
    /// Sends hits on players to PerformSpecialStomp instead of DamageOnStomp. The base hook is
    /// empty, so damage, rebound and the end of the stomp are then up to the override.
    /// </summary>
    public bool specialStomp;
    public Transform? shockwaveAnimPosition;

    protected BoxCollider2D? _boxCollider;
    protected CharacterJump? _characterJump;
    protected CharacterRemake? _characterRemake;
    protected CharacterActionCounter? actionCounter;
    protected CharacterHorizontalMovement? characterHorizontalMovement;
    protected CharacterStatusEffect? statusEffect;
    protected VTInputManager? _vtInputManager;
    /// <summary>
    /// While set, meeting the ground does not paralyse the stomper; ResetStompAbility clears it.
    /// </summary>
    protected bool _stompingLetterTile;
    /// <summary>
    /// Filled by Initialization only when online; its users fall back to a parent lookup while it
    /// is null.
    /// </summary>
    protected NetworkView? _photonView;

    /// <summary>A stomp is under way (falling).</summary>
    public bool stomping;

    /// <summary>This jump's stomp has landed or been spent; no new one until grounded.</summary>
    public bool playerHasStomp;

    /// <summary>
    /// Latched by a press and kept until ResetStompAbility, so the press need not fall in the same
    /// call that starts the stomp.
    /// </summary>
    protected bool _stompButtonPressed;

    private MovementLocks? locks;
    private CameraShaker? shaker;
    private Action? onParalyzeStart;
    private Action? onParalyzeEnd;

    public bool StompButtonPressed => _stompButtonPressed;

    public bool StompingLetterTile => _stompingLetterTile;

    public CharacterActionCounter? ActionCounter => actionCounter;

    public CharacterStatusEffect? StatusEffects => statusEffect;

    /// <summary>True offline and on the client that owns the stomper.</summary>
    public bool IsDecider => MatchNetwork.IsOwner(_photonView ?? GetComponentInParent<NetworkView>());

    public override void Initialization()
    {
        base.Initialization();
        _characterRemake = character as CharacterRemake ?? GetComponentInParent<CharacterRemake>();
        _boxCollider = GetComponentInParent<BoxCollider2D>();
        _characterJump = character?.FindAbility<CharacterJump>() ?? GetComponent<CharacterJump>();
        actionCounter = GetComponentInParent<CharacterActionCounter>();
        statusEffect = GetComponentInParent<CharacterStatusEffect>();
        characterHorizontalMovement = character?.FindAbility<CharacterHorizontalMovement>() ?? GetComponent<CharacterHorizontalMovement>();
        _vtInputManager = inputManager as VTInputManager ?? GetComponentInParent<VTInputManager>();
        if (MatchNetwork.IsOnline) _photonView = GetComponentInParent<NetworkView>();
        if (character is not null) locks = MovementLocks.For(character);
        // Created once and reused, so repeated paralyses pass the same delegates instead of
        // allocating new ones.
        onParalyzeStart ??= OnParalyzeEffectStart;
        onParalyzeEnd ??= OnParalyzeEffectEnd;
        // Made here if the arena has none yet, not at the match's first landing.
        shaker = CameraShaker.Of(Runtime);
    }

    protected override void InitializeAnimatorParameters()
    {
        RegisterAnimatorParameter("Stomp");
        RegisterAnimatorParameter("GotHit");
        RegisterAnimatorParameter("Bounce");
    }

    public override void UpdateAnimator()
    {
        if (character is null) return;
        AnimatorHelpers.UpdateAnimatorBool(animator, "Stomp", stomping, character.AnimatorParameters);
    }

    protected override void HandleInput()
    {
        var input = _vtInputManager ??= inputManager as VTInputManager;
        if (input?.StompButton is null || input.StompButton.State.CurrentState != ButtonStates.ButtonDown) return;
        _stompButtonPressed = true;
        controller?.CollisionsOn();
    }

    public override void ProcessAbility()
    {
        // Without permission a stomp already under way is not advanced either, and its landing is
        // not noticed here.
        if (!AbilityPermitted) return;
        Stomp();
    }

    /// <summary>A bot's stomp: requested and run once, unless this jump's stomp is spent.</summary>
    public virtual void AIStomp()
    {
        if (playerHasStomp) return;
        _stompButtonPressed = true;
        // The request is needed only to start: once stomping is true, later ProcessAbility calls
        // keep the fall going without it. Clearing it afterwards stops a refused request from
        // starting a stomp later.
        controller?.CollisionsOn();
        Stomp();
        _stompButtonPressed = false;
    }

    /// <summary>
    /// True only for the start of a stomp. A running one fails the last test and is continued by
    /// Stomp itself.
    /// </summary>
    public virtual bool IsStompingPermitted()
        => _stompButtonPressed && !playerHasStomp && !(GameManager.HasInstance && GameManager.Instance.Paused) && !stomping;

    public virtual void Stomp()
    {
        if (controller is null) return;
        if (controller.State.IsGrounded)
        {
            // FailedStomp has to come first, because the reset clears the _stompingLetterTile flag
            // it reads. A character merely standing on the ground skips it and is just reset.
            if (stomping) FailedStomp();
            ResetStompAbility();
            return;
        }
        // After a rebound the character is still in the air with the stomp's multiplier, as
        // SuccessStomp leaves it alone; this restores normal falling until the ground is reached.
        if (playerHasStomp) SetFallMultiplier(1f);
        if (IsStompingPermitted()) stomping = true;
        else if (!stomping) return;
        // Reached on each call of a running stomp, not only the first, so the lock, the zero
        // sideways movement and the fall speed are renewed all the way down.
        locks?.HoldMovement(MovementLockReason.Stomp);
        characterHorizontalMovement?.SetHorizontalMove(0);
        SetFallMultiplier(stompSpeed);
    }

    /// <summary>A stomp that met the ground: the owner paralyses its own character; every client shows the landing.</summary>
    protected virtual void FailedStomp()
    {
        // Only the paralysis is limited to the owner; the shockwave and the shake below run on
        // whichever client sees its copy land.
        if (!_stompingLetterTile && IsDecider) AddParalyzeStatus();
        if (shockwaveAnimPosition is not null) Objects.FindObjectOfType<IShockwavePool>()?.PlayShockwaveAnim(shockwaveAnimPosition);
        shaker ??= CameraShaker.Of(Runtime);
        // Without a preset of this name there is no shake.
        if (shaker.TryGetPreset("Fall", out var preset)) shaker.Shake(preset);
    }

    public void SetFallMultiplier(float multiplier)
    {
        if (controller is not null) controller.FallMultiplier = multiplier;
    }

    public void ResetFallMultiplier()
    {
        if (controller is not null) controller.FallMultiplier = 1f;
    }

    /// <summary>
    /// Also runs on every grounded Stomp call, so a press made on the ground is dropped and the
    /// next jump starts with an unspent stomp.
    /// </summary>
    public virtual void ResetStompAbility()
    {
        playerHasStomp = false;
        stomping = false;
        _stompingLetterTile = false;
        _stompButtonPressed = false;
        ResetFallMultiplier();
        locks?.ReleaseMovement(MovementLockReason.Stomp);
    }

    public override void ResetAbility() => ResetStompAbility();

    /// <summary>
    /// Platform and Stompable pass this filter but have no branch in OnStompContact, so touching
    /// them leaves the stomp running until Stomp finds the character grounded.
    /// </summary>
    public static bool IsStompable(Collider2D collider)
        => collider.CompareTag("Player") || collider.CompareTag("Platform") || collider.CompareTag("Jumper")
            || collider.CompareTag("FallingPlatform") || collider.CompareTag("Stompable");

    protected override void OnTriggerEnter(Collider2D collider) => OnStompContact(collider);

    protected override void OnCollisionEnter(Collision2D collision) => OnStompContact(collision.Collider);

    /// <summary>The contact handler: what the stomp landed on. Only the stomper's owner decides a landing.</summary>
    public virtual void OnStompContact(Collider2D collider)
    {
        // A trigger and a collision may both report one landing. The first clears stomping, so the
        // second stops here.
        if (!IsStompable(collider) || !stomping || playerHasStomp || !IsDecider) return;
        // The stomper's own colliders must not count as a victim.
        if (character is not null && collider.GetComponentInParent<Character>() == character) return;
        if (collider.CompareTag("Player"))
        {
            if (specialStomp) PerformSpecialStomp(collider);
            else DamageOnStomp(collider.GetComponentInParent<CharacterHealth>(), 1);
        }
        else if (collider.CompareTag("FallingPlatform"))
        {
            locks?.ReleaseMovement(MovementLockReason.Stomp);
            // This sets playerHasStomp, so after bouncing off a falling platform no new stomp
            // starts before the ground.
            ForceAfterStomp(WordTileKnockbackForce, collider);
            PlayAbilityStartSfx();
        }
        else if (collider.CompareTag("Jumper"))
        {
            locks?.ReleaseMovement(MovementLockReason.Stomp);
            HitJumper(collider.GetComponentInParent<StompJumper>());
            // Undoes the spent mark SuccessStomp has just set, so a jumper, unlike a player or a
            // falling platform, allows another stomp before landing, after a fresh press. It also
            // ends the stomp when no StompJumper was found.
            ResetStompAbility();
        }
    }

    /// <summary>Hurts the stomped player on every client (announced by the decider) and rebounds the stomper.</summary>
    public virtual void DamageOnStomp(Health? healthEnemy, int damageMultiplier)
    {
        // A target without health takes no damage, but the stomper still rebounds.
        ApplyStompDamage(healthEnemy, damageMultiplier, InvincibilityDuration, InvincibilityDuration);
        ForceAfterStomp(KnockbackForce, null);
    }

    /// <summary>
    /// Same as DamageOnStomp, but with 0 for both flicker and invincibility.
    /// </summary>
    public virtual void PlatformDamageOnStomp(Health? healthEnemy, int damageMultiplier)
    {
        ApplyStompDamage(healthEnemy, damageMultiplier, 0f, 0f);
        ForceAfterStomp(KnockbackForce, null);
    }

    /// <summary>Offline the damage applies here; online it goes to every client through the server.</summary>
    protected void ApplyStompDamage(Health? healthEnemy, int damageMultiplier, float flicker, float invincibility)
    {
        if (healthEnemy is null) return;
        // With DamagePerStomp at 10, a multiplier of 1 gives 10 and one of 3 gives 30.
        int damage = damageMultiplier * DamagePerStomp;
        if (!MatchNetwork.IsOnline)
        {
            healthEnemy.Damage(damage, character?.GameObject ?? GameObject, flicker, invincibility);
            return;
        }
        var victim = healthEnemy.GetComponentInParent<NetworkView>();
        var own = _photonView ?? GetComponentInParent<NetworkView>();
        if (victim is null || own is null) return;
        // The victim travels as a view id, since each client has its own copy of it. The damage is
        // worked out before sending, so all clients apply the same number.
        own.RPC(nameof(StompDamageRPC), RpcTarget.AllViaServer, victim.ViewId, damage, flicker, invincibility);
    }

    /// <summary>The decided stomp damage, applied to the victim's copy on every client.</summary>
    [NetworkRpc(RpcSender.ViewOwner)]
    public void StompDamageRPC(int victimViewId, int damage, float flicker, float invincibility)
    {
        var client = NetworkClient.Of(Runtime);
        // A client that has no such view, for instance because the victim is already gone, skips
        // the damage.
        var health = client?.FindView(victimViewId)?.GetComponentInParent<CharacterHealth>();
        health?.Damage(damage, character?.GameObject ?? GameObject, flicker, invincibility);
    }

    /// <summary>The landed stomp's rebound; the collider is not used.</summary>
    public virtual void ForceAfterStomp(Vector2 knockbackForce, Collider2D? enemy)
    {
        // Comes before the controller check so that the stomp ends even without a controller. With
        // NoKnockback it ends too, but no force is applied.
        SuccessStomp();
        if (controller is null) return;
        switch (DamageCausedKnockbackType)
        {
            case KnockbackStyles.SetForce: controller.SetForce(knockbackForce); break;
            case KnockbackStyles.AddForce: controller.AddForce(knockbackForce); break;
        }
    }

    public virtual void SuccessStomp()
    {
        // Both flags matter: clearing stomping rejects further contacts of this landing, and
        // setting playerHasStomp blocks a new stomp until a reset.
        stomping = false;
        playerHasStomp = true;
        locks?.ReleaseMovement(MovementLockReason.Stomp);
        if (character is not null) AnimatorHelpers.UpdateAnimatorTrigger(animator, "Bounce", character.AnimatorParameters);
        _characterJump ??= character?.FindAbility<CharacterJump>();
        if (_characterJump is null) return;
        _characterJump.ResetJumpButtonReleased();
        if (ResetNumberOfJumpsOnStomp) _characterJump.ResetNumberOfJumps();
    }

    public virtual void HitJumper(StompJumper? jumper)
    {
        if (jumper is null || controller is null) return;
        jumper.PlayAnimation();
        // The launch speed that reaches height h under constant gravity g is the square root of
        // 2gh, with h as boost times bonus. For gravity -20, boost 1 and bonus 10 that is the root
        // of 400, so 20. The absolute value keeps a negative gravity from making the root invalid.
        controller.SetVerticalForce(MathF.Sqrt(2f * MathF.Abs(controller.Gravity) * jumper.JumpPlatformBoost * bonusJumperBoost));
        SuccessStomp();
    }

    /// <summary>The variants' hook for a stomp on a player; runs on the deciding client only.</summary>
    public virtual void PerformSpecialStomp(Collider2D enemy) { }

    public virtual void StompFailSfx()
    {
        if (sfxFailStomp is not null) SoundManager.Instance.PlaySound(sfxFailStomp, Transform.Position);
    }

    /// <summary>Paralyses this character on every client (offline at once).</summary>
    public virtual void AddParalyzeStatus()
    {
        if (!MatchNetwork.IsOnline)
        {
            BaseAddParalyzeStatus();
            return;
        }
        (_photonView ?? GetComponentInParent<NetworkView>())?.RPC(nameof(BaseAddParalyzeStatus), RpcTarget.AllViaServer);
    }

    // Only the owner paralyses its own character after a failed stomp.
    [NetworkRpc(RpcSender.ViewOwner)]
    public void BaseAddParalyzeStatus() => ApplyParalyze();

    /// <summary>Unless already paralysed: the paralysis with the stomp's hit callbacks, and this jump's stomp spent.</summary>
    protected void ApplyParalyze()
    {
        statusEffect ??= GetComponentInParent<CharacterStatusEffect>();
        // A second request during a paralysis neither restarts it nor registers the callbacks
        // again.
        if (statusEffect is null || statusEffect.CompareStatus(StatusEffect.Paralyze)) return;
        statusEffect.AddStatus(StatusEffect.Paralyze, onParalyzeStart ??= OnParalyzeEffectStart, onParalyzeEnd ??= OnParalyzeEffectEnd);
        // The mark lasts until the next reset, which a grounded Stomp call performs.
        playerHasStomp = true;
    }

    public virtual void OnParalyzeEffectStart()
    {
        // Stays on until OnParalyzeEffectEnd switches it off, so the two callbacks have to be
        // handed over as a pair.
        if (character is not null) AnimatorHelpers.UpdateAnimatorBool(animator, "GotHit", true, character.AnimatorParameters);
    }

    public virtual void OnParalyzeEffectEnd()
    {
        if (character is not null) AnimatorHelpers.UpdateAnimatorBool(animator, "GotHit", false, character.AnimatorParameters);
    }

    public virtual void OnSerializeView(ViewStream stream, NetworkMessageInfo info)
    {
        if (!MatchNetwork.IsOnline) return;
        if (stream.IsWriting)
        {
            stream.SendNext(_stompButtonPressed);
            stream.SendNext(playerHasStomp);
            stream.SendNext(stomping);
            stream.SendNext(_stompingLetterTile);
            return;
        }
        // Values carry no names, so they must be read in the order they were written; a flag added
        // on one side needs the same place on the other. With these flags a remote copy's Stomp
        // goes through the same fall and landing.
        _stompButtonPressed = stream.ReceiveNext(_stompButtonPressed);
        playerHasStomp = stream.ReceiveNext(playerHasStomp);
        stomping = stream.ReceiveNext(stomping);
        _stompingLetterTile = stream.ReceiveNext(_stompingLetterTile);
    }
}
