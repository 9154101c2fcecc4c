/*
 * Steps a controller's state machine once per late update. Advance moves the state's clock, fires
 * the clip events the step passed, takes at most one transition and writes the resulting pose to
 * the sprite and transform. Parameters of all types share one float array, written by the setters
 * and read by transition conditions through each parameter's index. Event handlers may change the
 * state in the middle of a step, so Enter raises a serial number that Advance and FireEvents
 * compare to drop work belonging to the old state.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Nettlerun.Engine;

/// <summary>
/// Runs a controller on its object in the late update: holds the parameters, follows transitions, plays the
/// state's clip onto the sprite and transform, and calls clip events as methods on the object.
/// </summary>
public sealed class Animator : Behaviour
{
    // Compiled once per receiver type and name: invoking by reflection allocated its arguments on every event.
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, AnimationEvent>?> receivers = new();

    private RuntimeAnimatorController? controller;
    /// <summary>
    /// Indexed by the parameter's Index in the base controller; bools and triggers are stored as 0
    /// or 1.
    /// </summary>
    private float[] values = Array.Empty<float>();
    private AnimatorState? state;
    /// <summary>
    /// Seconds since the state began. It keeps growing across loops, while a clip that does not
    /// loop stops it at its length.
    /// </summary>
    private float time;
    /// <summary>
    /// Lets the first step after an entry fire events lying exactly at its start time, which the
    /// normal range test leaves out.
    /// </summary>
    private bool justEntered;
    /// <summary>
    /// Counts entries, because comparing state references would miss a state that is entered again
    /// from itself.
    /// </summary>
    private int stateSerial;
    private AnimationClip? shownClip;
    private int shownFrame = -1;
    private IAnimatedSprite? spriteTarget;
    /// <summary>
    /// Set after one search even if nothing was found, so an object without a sprite is not
    /// searched every frame. A sprite added later must be assigned through SpriteTarget.
    /// </summary>
    private bool spriteTargetSearched;

    /// <summary>
    /// The controller or override set. Switching to one with the same base controller (a costume change)
    /// keeps the state, its time and the parameters; any other switch starts over from the default state.
    /// </summary>
    public RuntimeAnimatorController? Controller
    {
        get => controller;
        set
        {
            var old = controller;
            controller = value;
            shownClip = null;
            if (value is null)
            {
                state = null;
                return;
            }
            value.BaseController.Prepare();
            // With the same base controller the current state and the parameter indices stay
            // valid, so only the resolved clip can change. Time is kept in seconds, so a clip of
            // another length continues at a different fraction.
            if (old is not null && ReferenceEquals(old.BaseController, value.BaseController) && state is not null)
            {
                ApplyPose();
                return;
            }
            ResetParameters();
            Enter(value.BaseController.DefaultState);
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public float Speed { get; set; } = 1f;

    /// <summary>Where frames and colour go; found on the object or its children when not set.</summary>
    public IAnimatedSprite? SpriteTarget
    {
        get
        {
            if (spriteTarget is null && !spriteTargetSearched && Components(out var found)) spriteTarget = found;
            return spriteTarget;
        }
        set
        {
            spriteTarget = value;
            spriteTargetSearched = true;
            shownClip = null;
        }
    }

    /// <summary>Raised for every clip event, after the object's methods of that name ran.</summary>
    public event Action<Animator, AnimationEvent>? EventRaised;

    public string? CurrentStateName => state?.Name;

    public AnimationClip? CurrentClip => controller?.ResolveClip(state?.Clip);

    /// <summary>
    /// Normalized time is not wrapped: 5 seconds into a looping 2 second clip gives 2.5. A missing
    /// or zero-length clip reports 1, as if finished.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo()
    {
        var clip = CurrentClip;
        float length = clip?.Length ?? 0;
        return new AnimatorStateInfo(state?.Name ?? string.Empty, length > 0 ? time / length : 1f, length, clip?.Loop ?? false);
    }

    public bool IsInState(string stateName) => state is not null && state.Name == stateName;

    // Parameters -------------------------------------------------------------

    public bool HasParameter(string name) => controller?.BaseController.GetParameter(name) is not null;

    public bool HasParameter(string name, AnimatorParameterType type) => controller?.BaseController.GetParameter(name)?.Type == type;

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0);

    public bool GetBool(string name) => Get(name) != 0;

    /// <summary>
    /// The trigger stays set until a transition that tests it is taken or ResetTrigger clears it.
    /// </summary>
    public void SetTrigger(string name) => Set(name, 1);

    public void ResetTrigger(string name) => Set(name, 0);

    public void SetInteger(string name, int value) => Set(name, value);

    public int GetInteger(string name) => (int)Get(name);

    public void SetFloat(string name, float value) => Set(name, value);

    public float GetFloat(string name) => Get(name);

    // Unknown names are ignored: game code writes its parameters every frame whether or not a costume's controller has them.
    private void Set(string name, float value)
    {
        var p = controller?.BaseController.GetParameter(name);
        if (p is null) return;
        EnsureValues();
        // Truncation goes toward zero, so SetFloat with -1.7 on an Int parameter stores -1 and
        // equality conditions compare whole numbers.
        values[p.Index] = p.Type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    private float Get(string name)
    {
        var p = controller?.BaseController.GetParameter(name);
        if (p is null) return 0;
        EnsureValues();
        return values[p.Index];
    }

    /// <summary>
    /// Catches up when the controller's parameter count has changed since the array was made:
    /// existing slots keep their values and new ones take their defaults.
    /// </summary>
    private void EnsureValues()
    {
        var ps = controller!.BaseController.Parameters;
        if (values.Length == ps.Count) return;
        int old = values.Length;
        Array.Resize(ref values, ps.Count);
        for (int i = old; i < values.Length; i++) values[i] = ps[i].DefaultValue;
    }

    private void ResetParameters()
    {
        var ps = controller!.BaseController.Parameters;
        values = new float[ps.Count];
        for (int i = 0; i < values.Length; i++) values[i] = ps[i].DefaultValue;
    }

    // Playback ---------------------------------------------------------------

    /// <summary>Jumps to a state at a normalized time; its events from that time on fire as it plays.</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        var target = controller?.BaseController.GetState(stateName);
        if (target is null)
        {
            Log.Warning($"Animator on {Name}: no state \"{stateName}\".");
            return;
        }
        // Entering comes first because the clip length below is read from the new state. It also
        // resets the time, so the pose is applied again once the requested time is set.
        Enter(target);
        float length = CurrentClip?.Length ?? 0;
        // A normalized time of 0.5 in a 2 second clip starts at 1 second; without a clip the start
        // is 0.
        time = MathF.Max(0, normalizedTime) * length;
        justEntered = time == 0;
        ApplyPose();
    }

    protected override void LateUpdate()
    {
        var t = Runtime.Time;
        Advance(UpdateMode == AnimatorUpdateMode.UnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    /// <summary>Moves the animator on by a delta in seconds; the late update calls it every frame.</summary>
    public void Advance(float deltaSeconds)
    {
        if (controller is null) return;
        var baseController = controller.BaseController;
        baseController.Prepare();
        // A controller that had no default state when it was assigned gets another chance here on
        // each step.
        if (state is null)
        {
            Enter(baseController.DefaultState);
            if (state is null) return;
        }
        EnsureValues();

        var clip = CurrentClip;
        float length = clip?.Length ?? 0;
        bool loop = clip?.Loop == true && length > 0;
        float t0 = time;
        // A negative speed holds the clip still instead of playing it backwards.
        time += MathF.Max(0, deltaSeconds * Speed * state.Speed);
        // Stopping exactly at the length makes the normalized time exactly 1, so an exit time of 1
        // can be met.
        if (!loop && time > length) time = length;

        int serial = stateSerial;
        // Events run before transitions are tested, so an event at the clip's end still fires
        // before the state is left, and parameters set by a handler count in this same step.
        if (clip is not null && clip.Events.Count > 0) FireEvents(clip, length, loop, t0, time, justEntered);
        justEntered = false;
        if (serial != stateSerial) return; // an event handler changed the state; it applied its own pose

        // A state without a playable length counts as finished, so exit times up to 1 never hold
        // it back.
        float n0 = length > 0 ? t0 / length : 1f, n1 = length > 0 ? time / length : 1f;
        var taken = FindTransition(baseController, n0, n1, loop);
        if (taken is not null)
        {
            ConsumeTriggers(taken);
            Enter(taken.To);
        }
        ApplyPose();
    }

    /// <summary>
    /// Nothing restores what the previous state's curves wrote; properties the new clip does not
    /// drive keep their last values.
    /// </summary>
    private void Enter(AnimatorState? next)
    {
        state = next;
        time = 0;
        justEntered = true;
        stateSerial++;
        if (next is not null) ApplyPose();
    }

    /// <summary>
    /// Any-state transitions come before the state's own, and within each list the first that
    /// passes wins, so list order is priority.
    /// </summary>
    private AnimatorTransition? FindTransition(AnimatorController c, float n0, float n1, bool loop)
    {
        var any = c.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this skip, a condition that stays true would restart its target state on
            // every step.
            if (ReferenceEquals(t.To, state) && !t.CanTransitionToSelf) continue;
            if (Passes(t, n0, n1, loop)) return t;
        }
        var own = state!.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], n0, n1, loop)) return own[i];
        return null;
    }

    /// <summary>
    /// The exit time and all conditions must hold together; a transition with neither passes at
    /// once.
    /// </summary>
    private bool Passes(AnimatorTransition t, float n0, float n1, bool loop)
    {
        // With exit time 0.75, a looping step from 0.7 to 0.8 moves the floor from -1 to 0 and
        // passes, while 0.8 to 0.9 stays at 0 and waits for the next loop.
        if (t.HasExitTime)
        {
            // Looping states leave only as a loop crosses the exit time; others once they have reached it.
            bool reached = loop
                ? MathF.Floor(n1 - t.ExitTime) >= 0 && (MathF.Floor(n1 - t.ExitTime) != MathF.Floor(n0 - t.ExitTime) || (justEntered && n1 >= t.ExitTime))
                : n1 >= t.ExitTime;
            if (!reached) return false;
        }
        var conditions = t.Conditions;
        var indices = t.parameterIndices;
        for (int i = 0; i < conditions.Count; i++)
        {
            // Indices run parallel to the conditions; a negative one blocks the whole transition.
            int index = indices[i];
            if (index < 0) return false;
            float v = values[index];
            var cond = conditions[i];
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => v == cond.Threshold,
                _ => v != cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Only triggers named by the taken transition are cleared, so others stay pending for later
    /// steps.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition t)
    {
        var ps = controller!.BaseController.Parameters;
        var indices = t.parameterIndices;
        for (int i = 0; i < indices.Length; i++)
            if (indices[i] >= 0 && ps[indices[i]].Type == AnimatorParameterType.Trigger) values[indices[i]] = 0;
    }

    /// <summary>
    /// The range excludes t0 and includes t1, so an event on the border of two steps fires once, in
    /// the earlier one.
    /// </summary>
    private void FireEvents(AnimationClip clip, float length, bool loop, float t0, float t1, bool includeStart)
    {
        var events = clip.Events;
        int serial = stateSerial;
        if (!loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                // End events have an infinite time; capping it at the length makes them fire as
                // the clip finishes.
                float at = MathF.Min(events[i].Time, length);
                if ((at > t0 || (includeStart && at == t0)) && at <= t1) Raise(events[i]);
                // The remaining events belong to a state that the handler has just left.
                if (serial != stateSerial) return;
            }
            return;
        }
        // Looping: walk the loops the step crossed (a few at most, so a stall cannot flood events).
        int firstLoop = (int)MathF.Floor(t0 / length);
        // With length 1, a step from 0.9 to 2.1 covers loops 0, 1 and 2. Five loops are the limit,
        // and events of any beyond that are dropped.
        int lastLoop = Math.Min((int)MathF.Floor(t1 / length), firstLoop + 4);
        for (int k = firstLoop; k <= lastLoop; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                // Event times are shifted onto the unwrapped clock: in loop 1 of a 2 second clip,
                // an event at 0.5 falls at 2.5.
                float at = k * length + MathF.Min(events[i].Time, length);
                if ((at > t0 || (includeStart && at == t0)) && at <= t1) Raise(events[i]);
                if (serial != stateSerial) return;
            }
        }
    }

    private void Raise(AnimationEvent e)
    {
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // A handler called earlier in this loop may have destroyed a later component.
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            // A failed lookup is cached as null, so a type without the method is searched only
            // once per name.
            var receiver = receivers.GetOrAdd((b.GetType(), e.FunctionName), static key => Compile(key.Item1, key.Item2));
            if (receiver is null) continue;
            // A throwing receiver is logged, so the other components, EventRaised and the rest of
            // the step still run.
            try
            {
                receiver(b, e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
        try
        {
            EventRaised?.Invoke(this, e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>
    /// Builds the equivalent of (target, e) =&gt; ((T)target).Method(argument). The cast holds
    /// because the cache key is the receiver's exact runtime type, and any return value is
    /// discarded.
    /// </summary>
    private static Action<Behaviour, AnimationEvent>? Compile(Type type, string name)
    {
        var method = FindReceiver(type, name);
        if (method is null) return null;
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        var ps = method.GetParameters();
        Expression[] args = ps.Length == 0 ? [] : [ArgumentFor(ps[0].ParameterType, e)];
        var call = Expression.Call(Expression.Convert(target, type), method, args);
        return Expression.Lambda<Action<Behaviour, AnimationEvent>>(call, target, e).Compile();
    }

    private static Expression ArgumentFor(Type type, ParameterExpression e)
    {
        if (type == typeof(AnimationEvent)) return e;
        if (type == typeof(string)) return Expression.Property(e, nameof(AnimationEvent.StringParameter));
        if (type == typeof(int)) return Expression.Property(e, nameof(AnimationEvent.IntParameter));
        // Only float is left here, since FindReceiver accepts no other parameter types.
        return Expression.Property(e, nameof(AnimationEvent.FloatParameter));
    }

    private static MethodInfo? FindReceiver(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Going up one class at a time lets the most derived method win and also finds private
        // methods of base classes, which a lookup on the derived type alone would miss. Methods
        // declared on Behaviour itself stay out of reach.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                // Among overloads in one class the first acceptable one in reflection order is
                // used, so event method names should be unique there.
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(AnimationEvent) || ps[0].ParameterType == typeof(string)
                    || ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(float))) return m;
            }
        }
        return null;
    }

    private void ApplyPose()
    {
        var clip = CurrentClip;
        if (clip is null) return;
        float length = clip.Length;
        // A looping 2 second clip at 5 seconds shows its pose at 1; at exactly 2 it is back at 0.
        float local = clip.Loop && length > 0 ? time % length : time;
        var target = SpriteTarget;
        if (target is not null && clip.Frames.Count > 0)
        {
            int frame = clip.FrameAt(local);
            // The clip is compared too, since two clips can both be at frame 0. Between changes
            // the sprite is left alone, so one assigned by other code stays until the next frame.
            if (frame != shownFrame || !ReferenceEquals(clip, shownClip)) target.Sprite = clip.Frames[frame];
            shownFrame = frame;
        }
        shownClip = clip;
        var curves = clip.Curves;
        if (curves.Count == 0) return;
        var tr = Transform;
        // Starting from the current values lets a curve on one axis leave the other as it is.
        var position = tr.LocalPosition;
        var scale = tr.LocalScale;
        float rotation = tr.LocalRotation;
        var color = target?.Color ?? Color.White;
        bool moved = false, scaled = false, turned = false, tinted = false;
        for (int i = 0; i < curves.Count; i++)
        {
            var (property, curve) = curves[i];
            float v = curve.Evaluate(local);
            switch (property)
            {
                case AnimatedProperty.PositionX: position.X = v; moved = true; break;
                case AnimatedProperty.PositionY: position.Y = v; moved = true; break;
                case AnimatedProperty.Rotation: rotation = v; turned = true; break;
                case AnimatedProperty.ScaleX: scale.X = v; scaled = true; break;
                case AnimatedProperty.ScaleY: scale.Y = v; scaled = true; break;
                case AnimatedProperty.ColorR: color = color with { R = v }; tinted = true; break;
                case AnimatedProperty.ColorG: color = color with { G = v }; tinted = true; break;
                case AnimatedProperty.ColorB: color = color with { B = v }; tinted = true; break;
                default: color = color with { A = v }; tinted = true; break;
            }
        }
        // Only the groups a curve touched are written back, so a clip that moves the object does
        // not overwrite a scale or rotation set elsewhere.
        if (moved) tr.LocalPosition = position;
        if (scaled) tr.LocalScale = scale;
        if (turned) tr.LocalRotation = rotation;
        if (tinted && target is not null) target.Color = color;
    }

    private bool Components(out IAnimatedSprite? found)
    {
        spriteTargetSearched = true;
        found = GameObject.GetComponentInChildren<IAnimatedSprite>(includeInactive: true);
        return found is not null;
    }
}
