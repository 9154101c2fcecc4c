using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Base of every character ability. The character calls, each frame: <see cref="EarlyProcessAbility"/>
/// (which reads input through <see cref="HandleInput"/>), <see cref="ProcessAbility"/>, the controller's move,
/// <see cref="LateProcessAbility"/> and <see cref="UpdateAnimator"/>.
/// </summary>
public abstract class CharacterAbility : Behaviour
{
    /// <summary>A permitted ability runs; a forbidden one keeps its state but does nothing.</summary>
    public bool AbilityPermitted = true;

    public AudioClip? AbilityStartSfx;
    public AudioClip? AbilityInProgressSfx;
    public AudioClip? AbilityStopSfx;

    /// <summary>Movement states in which this ability does not process.</summary>
    public CharacterStates.MovementStates[] BlockingMovementStates = Array.Empty<CharacterStates.MovementStates>();

    /// <summary>Conditions in which this ability does not process.</summary>
    public CharacterStates.CharacterConditions[] BlockingConditionStates = Array.Empty<CharacterStates.CharacterConditions>();

    protected Character? character;
    protected PlatformerController? controller;
    protected Health? health;
    protected float horizontalInput;
    protected float verticalInput;
    protected bool startSfxPlaying;

    public bool AbilityInitialized { get; private set; }

    public Character? Character => character;

    protected InputManager? inputManager => character?.LinkedInputManager;

    protected Animator? animator => character?.CharacterAnimator;

    protected StateMachine<CharacterStates.MovementStates>? movement => character?.MovementState;

    protected StateMachine<CharacterStates.CharacterConditions>? condition => character?.ConditionState;

    /// <summary>False when a blocking movement state or condition is current, or the ability is forbidden.</summary>
    public virtual bool AbilityAuthorized
    {
        get
        {
            if (!AbilityPermitted || character is null) return false;
            var m = character.MovementState.CurrentState;
            foreach (var b in BlockingMovementStates)
                if (b == m) return false;
            var c = character.ConditionState.CurrentState;
            foreach (var b in BlockingConditionStates)
                if (b == c) return false;
            return true;
        }
    }

    protected override void Start() => Initialization();

    public virtual void Initialization()
    {
        character = GetComponentInParent<Character>();
        controller = GetComponentInParent<PlatformerController>();
        health = GetComponentInParent<Health>();
        InitializeAnimatorParameters();
        AbilityInitialized = true;
    }

    /// <summary>Registers the animator parameters this ability writes.</summary>
    protected virtual void InitializeAnimatorParameters() { }

    protected void RegisterAnimatorParameter(string name) => character?.RegisterAnimatorParameter(name);

    /// <summary>Reads the movement axes, then lets the ability react to its buttons.</summary>
    protected virtual void InternalHandleInput()
    {
        var input = inputManager;
        if (input is null) return;
        horizontalInput = input.PrimaryMovement.X;
        verticalInput = input.PrimaryMovement.Y;
        HandleInput();
    }

    protected virtual void HandleInput() { }

    public virtual void EarlyProcessAbility() => InternalHandleInput();

    public virtual void ProcessAbility() { }

    public virtual void LateProcessAbility() { }

    public virtual void UpdateAnimator() { }

    public virtual void PermitAbility(bool abilityPermitted) => AbilityPermitted = abilityPermitted;

    /// <summary>Called when the character turns round.</summary>
    public virtual void Flip() { }

    public virtual void ResetAbility() { }

    public virtual void ResetInput()
    {
        horizontalInput = 0;
        verticalInput = 0;
    }

    public virtual void OnRespawn() { }

    public virtual void OnDeath() => StopStartSfx();

    public virtual void OnHit() { }

    // Sounds ------------------------------------------------------------------

    public virtual void PlayAbilityStartSfx()
    {
        if (AbilityStartSfx is null) return;
        SoundManager.Instance.PlaySound(AbilityStartSfx, Transform.Position);
        startSfxPlaying = true;
    }

    public virtual void StopStartSfx()
    {
        if (!startSfxPlaying || AbilityStartSfx is null) return;
        SoundManager.Instance.StopSound(AbilityStartSfx);
        startSfxPlaying = false;
    }

    public virtual void PlayAbilityUsedSfx()
    {
        if (AbilityInProgressSfx is null) return;
        SoundManager.Instance.PlaySound(AbilityInProgressSfx, Transform.Position, loop: true);
    }

    public virtual void StopAbilityUsedSfx()
    {
        if (AbilityInProgressSfx is null) return;
        SoundManager.Instance.StopSound(AbilityInProgressSfx);
    }

    public virtual void PlayAbilityStopSfx()
    {
        if (AbilityStopSfx is null) return;
        SoundManager.Instance.PlaySound(AbilityStopSfx, Transform.Position);
    }
}
