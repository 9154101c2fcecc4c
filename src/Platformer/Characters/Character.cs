using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// A player or AI character: runs its abilities each frame (input, early, main, controller move, late, animators),
/// keeps the condition and movement state machines, facing and model flip, and the respawn, freeze and reset hooks.
/// </summary>
public class Character : Behaviour
{
    public enum CharacterTypes { Player = 0, AI = 1 }

    public enum FacingDirections { Left, Right }

    public CharacterTypes CharacterType = CharacterTypes.Player;

    /// <summary>The input prefix of this character ("Player1" reads "Player1_Jump").</summary>
    public string PlayerID = "Player1";

    public bool SendStateChangeEvents = true;

    public FacingDirections InitialFacingDirection = FacingDirections.Right;

    /// <summary>The object that carries the visuals; flipped when the character turns.</summary>
    public GameObject? CharacterModel;

    /// <summary>Multiplies the model's local scale on every flip.</summary>
    public Vector3 ModelFlipValue = new(-1, 1, 1);

    public bool FlipModelOnDirectionChange = true;

    public bool RotateModelOnDirectionChange;

    /// <summary>Degrees added to the model's rotation on every flip when rotation is on.</summary>
    public float ModelRotationValue = 180f;

    public Animator? CharacterAnimator;

    /// <summary>The renderer that takes colour flickers; the health falls back to it.</summary>
    public Renderer? ModelRenderer;

    public InputManager? LinkedInputManager;

    public StateMachine<CharacterStates.MovementStates> MovementState { get; private set; } = null!;

    public StateMachine<CharacterStates.CharacterConditions> ConditionState { get; private set; } = null!;

    public bool IsFacingRight { get; set; } = true;

    public PlatformerController? Controller
    {
        get => controller ??= GetComponent<PlatformerController>();
        protected set => controller = value;
    }

    public Health? CharacterHealth
    {
        get => characterHealth ??= GetComponent<Health>();
        protected set => characterHealth = value;
    }

    private PlatformerController? controller;
    private Health? characterHealth;

    /// <summary>Animator parameters that exist on the animator, registered by the character and its abilities.</summary>
    public HashSet<string> AnimatorParameters { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<CharacterAbility> Abilities => abilities;

    public bool IsInitialized { get; private set; }

    protected readonly List<CharacterAbility> abilities = new(8);

    private CharacterStates.CharacterConditions conditionBeforeFreeze;
    private bool facingSet;

    public Character()
    {
        MovementState = new StateMachine<CharacterStates.MovementStates>(null, false);
        ConditionState = new StateMachine<CharacterStates.CharacterConditions>(null, false);
    }

    protected override void Awake()
    {
        MovementState = new StateMachine<CharacterStates.MovementStates>(GameObject, SendStateChangeEvents);
        ConditionState = new StateMachine<CharacterStates.CharacterConditions>(GameObject, SendStateChangeEvents);
    }

    // Abilities are usually added after the character, so they are collected at start, not on creation.
    protected override void Start() => Initialization();

    public virtual void Initialization()
    {
        MovementState.TriggerEvents = SendStateChangeEvents;
        ConditionState.TriggerEvents = SendStateChangeEvents;
        MovementState.ChangeState(CharacterStates.MovementStates.Idle);
        ConditionState.ChangeState(CharacterStates.CharacterConditions.Normal);
        Controller = GetComponent<PlatformerController>();
        if (Controller is not null) Controller.DrivenByCharacter = true;
        CharacterHealth = GetComponent<Health>();
        CacheAbilities();
        GetInputManager();
        // A spawn before the first frame may already have turned the character; keep that.
        if (!facingSet) IsFacingRight = InitialFacingDirection == FacingDirections.Right;
        facingSet = true;
        RegisterAnimatorParameters();
        IsInitialized = true;
    }

    /// <summary>Collects the abilities on the character's object and its children.</summary>
    public virtual void CacheAbilities()
    {
        abilities.Clear();
        GameObject.GetComponents(abilities);
        foreach (var child in Transform.Children)
            foreach (var a in child.GameObject.GetComponentsInChildren<CharacterAbility>(true))
                abilities.Add(a);
    }

    /// <summary>Links an input manager: one on this object, else the scene's manager with this player id.</summary>
    public virtual void GetInputManager()
    {
        if (CharacterType == CharacterTypes.AI)
        {
            LinkedInputManager ??= GetComponent<InputManager>();
            return;
        }
        LinkedInputManager ??= GetComponent<InputManager>();
        if (LinkedInputManager is not null) return;
        foreach (var manager in Objects.FindObjectsOfType<InputManager>())
        {
            if (manager.PlayerID != PlayerID) continue;
            LinkedInputManager = manager;
            return;
        }
    }

    public virtual void SetInputManager(InputManager? inputManager) => LinkedInputManager = inputManager;

    /// <summary>The first ability of type <typeparamref name="T"/>, else null.</summary>
    public T? FindAbility<T>() where T : CharacterAbility
    {
        foreach (var a in abilities)
            if (a is T t) return t;
        return null;
    }

    // Frame ------------------------------------------------------------------

    protected override void Update() => EveryFrame();

    public virtual void EveryFrame()
    {
        if (!IsInitialized) return;
        EarlyProcessAbilities();
        ProcessAbilities();
        if (Controller is not null && Controller.IsActiveAndEnabled) Controller.Step(Time.DeltaTime);
        HandleMovementStates();
        LateProcessAbilities();
        UpdateAnimators();
    }

    protected virtual void EarlyProcessAbilities()
    {
        for (int i = 0; i < abilities.Count; i++)
            if (abilities[i].IsActiveAndEnabled && abilities[i].AbilityInitialized) abilities[i].EarlyProcessAbility();
    }

    protected virtual void ProcessAbilities()
    {
        for (int i = 0; i < abilities.Count; i++)
            if (abilities[i].IsActiveAndEnabled && abilities[i].AbilityInitialized) abilities[i].ProcessAbility();
    }

    protected virtual void LateProcessAbilities()
    {
        for (int i = 0; i < abilities.Count; i++)
            if (abilities[i].IsActiveAndEnabled && abilities[i].AbilityInitialized) abilities[i].LateProcessAbility();
    }

    /// <summary>Turns airborne states into falling and a landing into idle; abilities refine the rest.</summary>
    protected virtual void HandleMovementStates()
    {
        if (Controller is null) return;
        var state = Controller.State;
        var movement = MovementState.CurrentState;
        if (state.IsGrounded)
        {
            if (movement is CharacterStates.MovementStates.Falling or CharacterStates.MovementStates.Jumping
                or CharacterStates.MovementStates.DoubleJumping)
                MovementState.ChangeState(CharacterStates.MovementStates.Idle);
            return;
        }
        if (state.IsFalling && movement is CharacterStates.MovementStates.Idle or CharacterStates.MovementStates.Walking
                or CharacterStates.MovementStates.Running or CharacterStates.MovementStates.Jumping
                or CharacterStates.MovementStates.DoubleJumping)
            MovementState.ChangeState(CharacterStates.MovementStates.Falling);
    }

    protected virtual void RegisterAnimatorParameters()
    {
        RegisterAnimatorParameter("Grounded");
        RegisterAnimatorParameter("Alive");
        RegisterAnimatorParameter("xSpeed");
        RegisterAnimatorParameter("ySpeed");
        RegisterAnimatorParameter("Idle");
    }

    /// <summary>Records a parameter when the animator has it, so later writes are cheap no-ops otherwise.</summary>
    public void RegisterAnimatorParameter(string name)
    {
        if (CharacterAnimator is not null && CharacterAnimator.HasParameter(name)) AnimatorParameters.Add(name);
    }

    public virtual void UpdateAnimators()
    {
        if (CharacterAnimator is null) return;
        if (Controller is not null)
        {
            AnimatorHelpers.UpdateAnimatorBool(CharacterAnimator, "Grounded", Controller.State.IsGrounded, AnimatorParameters);
            AnimatorHelpers.UpdateAnimatorFloat(CharacterAnimator, "xSpeed", Controller.Speed.X, AnimatorParameters);
            AnimatorHelpers.UpdateAnimatorFloat(CharacterAnimator, "ySpeed", Controller.Speed.Y, AnimatorParameters);
        }
        AnimatorHelpers.UpdateAnimatorBool(CharacterAnimator, "Alive", ConditionState.CurrentState != CharacterStates.CharacterConditions.Dead, AnimatorParameters);
        AnimatorHelpers.UpdateAnimatorBool(CharacterAnimator, "Idle", MovementState.CurrentState == CharacterStates.MovementStates.Idle, AnimatorParameters);
        for (int i = 0; i < abilities.Count; i++)
            if (abilities[i].IsActiveAndEnabled && abilities[i].AbilityInitialized) abilities[i].UpdateAnimator();
    }

    // Facing -------------------------------------------------------------------

    public virtual void Face(FacingDirections direction)
    {
        if (!facingSet)
        {
            facingSet = true;
            IsFacingRight = InitialFacingDirection == FacingDirections.Right;
        }
        bool right = direction == FacingDirections.Right;
        if (right != IsFacingRight) Flip();
    }

    /// <summary>Turns the character round: facing flag, model, abilities.</summary>
    public virtual void Flip(bool ignoreFlipOnDirectionChange = false)
    {
        if (!FlipModelOnDirectionChange && !RotateModelOnDirectionChange && !ignoreFlipOnDirectionChange) return;
        IsFacingRight = !IsFacingRight;
        FlipModel();
        for (int i = 0; i < abilities.Count; i++) abilities[i].Flip();
    }

    /// <summary>Applies the flip to the model object (scale by <see cref="ModelFlipValue"/>, or rotation).</summary>
    public virtual void FlipModel()
    {
        if (CharacterModel is null) return;
        if (FlipModelOnDirectionChange)
        {
            var s = CharacterModel.Transform.LocalScale;
            CharacterModel.Transform.LocalScale = s * ModelFlipValue;
        }
        if (RotateModelOnDirectionChange)
            CharacterModel.Transform.LocalRotation += ModelRotationValue;
    }

    // Conditions -----------------------------------------------------------------

    /// <summary>Stops the character where it is: no gravity, no speed, frozen condition.</summary>
    public virtual void Freeze()
    {
        if (ConditionState.CurrentState != CharacterStates.CharacterConditions.Frozen)
            conditionBeforeFreeze = ConditionState.CurrentState;
        Controller?.GravityActive(false);
        Controller?.SetForce(Vector2.Zero);
        ConditionState.ChangeState(CharacterStates.CharacterConditions.Frozen);
    }

    public virtual void UnFreeze()
    {
        if (ConditionState.CurrentState != CharacterStates.CharacterConditions.Frozen) return;
        Controller?.GravityActive(true);
        var back = conditionBeforeFreeze == CharacterStates.CharacterConditions.Frozen
            ? CharacterStates.CharacterConditions.Normal
            : conditionBeforeFreeze;
        ConditionState.ChangeState(back);
    }

    /// <summary>Puts abilities and states back to their start values (death, respawn).</summary>
    public virtual void Reset()
    {
        // Abilities first: they undo crouch, climb and dash only while their state is still current.
        for (int i = 0; i < abilities.Count; i++) abilities[i].ResetAbility();
        MovementState.ChangeState(CharacterStates.MovementStates.Idle);
    }

    /// <summary>Moves the character to a spawn point alive and facing the given way.</summary>
    public virtual void RespawnAt(Transform spawnPoint, FacingDirections facingDirection)
    {
        if (!GameObject.ActiveInHierarchy) return;
        Face(facingDirection);
        ConditionState.ChangeState(CharacterStates.CharacterConditions.Normal);
        Controller?.SetColliderEnabled(true);
        Controller?.CollisionsOn();
        Transform.Position = spawnPoint.Position;
        Controller?.SetForce(Vector2.Zero);
        if (CharacterHealth is not null)
        {
            CharacterHealth.ResetHealthToMaxHealth();
            CharacterHealth.Revive();
        }
    }

    /// <summary>Called by the health when the character comes back to life.</summary>
    public virtual void RespawnCharacter()
    {
        ConditionState.ChangeState(CharacterStates.CharacterConditions.Normal);
        for (int i = 0; i < abilities.Count; i++) abilities[i].OnRespawn();
    }

    /// <summary>Called by the health when the character dies.</summary>
    public virtual void OnCharacterDeath()
    {
        for (int i = 0; i < abilities.Count; i++) abilities[i].OnDeath();
    }

    public virtual void OnCharacterHit()
    {
        for (int i = 0; i < abilities.Count; i++) abilities[i].OnHit();
    }
}
