namespace Nettlerun.Engine;

/// <summary>
/// One running game: its scenes, time, routines and the frame loop. <see cref="Tick"/> runs one frame:
/// input, fixed steps, starts, updates, routines, late update, drawing, end of frame, destroys, scene loads.
/// </summary>
public sealed class EngineRuntime
{
    private static readonly AsyncLocal<EngineRuntime?> current = new();
    private static EngineRuntime? lastCreated;

    // The runtime ticking on this thread: components read it on every call, and an async-local read costs more.
    [ThreadStatic] private static EngineRuntime? ticking;

    private readonly List<Behaviour?> updateList = new(256);
    private readonly List<Behaviour?> fixedList = new(64);
    private readonly List<Behaviour?> lateList = new(64);
    private readonly List<Behaviour> pendingStart = new(64);
    // Replaced whole on add, so a system added mid-phase waits for the next phase instead of shifting the walk.
    private EngineSystem[] systems = Array.Empty<EngineSystem>();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Target, double At)> delayedDestroys = new();
    private bool listsHaveHoles;
    private PreferenceStore? preferences;

    /// <summary>Bumped by every transform change; physics re-reads positions only when it moved.</summary>
    internal long TransformVersion;

    public EngineRuntime(int randomSeed = 12345)
    {
        Time = new GameTime();
        Random = new GameRandom(randomSeed);
        Coroutines = new CoroutineScheduler(Time);
        Invokes = new InvokeScheduler(Time);
        SyncContext = new LoopSynchronizationContext();
        MakeCurrent();
        Scenes = new SceneSystem(this);
        Resources = new ResourceSystem(this);
    }

    /// <summary>The runtime of the calling flow: the one made current last on it, else the last one created.</summary>
    public static EngineRuntime Current
        => ticking ?? current.Value ?? lastCreated ?? throw new InvalidOperationException("No engine runtime has been created.");

    public GameTime Time { get; }

    public SceneSystem Scenes { get; }

    public CoroutineScheduler Coroutines { get; }

    public InvokeScheduler Invokes { get; }

    public GameRandom Random { get; }

    public LoopSynchronizationContext SyncContext { get; }

    /// <summary>Object templates by resource path.</summary>
    public TemplateCatalogue Templates { get; } = new();

    public ResourceSystem Resources { get; }

    /// <summary>
    /// Stored preferences; opened on first use from the app data folder. Tests set their own store.
    /// </summary>
    public PreferenceStore Preferences
    {
        get => preferences ??= new PreferenceStore(Path.Combine(Application.DataFolder, PreferenceStore.DefaultFileName));
        set => preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether the window has the input focus; the backend reports changes through <see cref="SetFocused"/>.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Raised with true when the focus is regained and false when it is lost.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>This frame's draw commands, cleared before the render phase and read by the backend after the tick.</summary>
    public FrameDrawing Drawing { get; } = new();

    /// <summary>Keyboard, pointer and gamepad state, written by the backend or a test before each tick.</summary>
    public InputState Input { get; } = new();

    /// <summary>True between the start and the end of <see cref="Tick"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set to ask the host to close the game after this frame.</summary>
    public bool QuitRequested { get; set; }

    public void MakeCurrent()
    {
        current.Value = this;
        lastCreated = this;
    }

    /// <summary>Tells every running behaviour and <see cref="FocusChanged"/> that the focus was lost or regained.</summary>
    public void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        using var scope = new LoopContextScope(SyncContext);
        Scenes.Walk(obj =>
        {
            if (!obj.ActiveInHierarchy) return;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour { isRunning: true } b) b.InvokeApplicationFocus(focused);
        });
        try
        {
            FocusChanged?.Invoke(focused);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>Ends the run: writes unsaved preferences. The host calls it once the loop stops.</summary>
    public void Shutdown()
    {
        preferences?.Save();
    }

    // Systems --------------------------------------------------------------

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        int i = 0;
        while (i < systems.Length && systems[i].Order <= system.Order) i++;
        var next = new List<EngineSystem>(systems);
        next.Insert(i, system);
        systems = next.ToArray();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    // Frame ----------------------------------------------------------------

    public void Tick(float realDeltaSeconds)
    {
        if (InFrame) throw new InvalidOperationException("Tick cannot be called from inside a frame.");
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        MakeCurrent();
        var previousTicking = ticking;
        ticking = this;
        InFrame = true;
        try
        {
            RunFrame(realDeltaSeconds);
        }
        finally
        {
            InFrame = false;
            ticking = previousTicking;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void RunFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        var t = Time;
        t.UnscaledDeltaTime = realDelta;
        t.DeltaTime = MathF.Min(realDelta, t.MaximumDeltaTime) * t.TimeScale;
        t.UnscaledTime += realDelta;
        t.Time += t.DeltaTime;
        t.FrameCount++;

        Input.BeginFrame();
        foreach (var system in systems) system.EarlyUpdate();

        RunPendingStarts();
        RunFixedSteps();
        RunPendingStarts();

        RunList(updateList, Phase.Update);
        Resources.Step();
        Coroutines.RunFrame();
        Invokes.Run();
        RunDelayedDestroys();
        SyncContext.Drain();
        Scenes.StepOperations();

        RunList(lateList, Phase.Late);
        foreach (var system in systems) system.LateUpdate();
        Drawing.Clear();
        foreach (var system in systems) system.Render();
        Drawing.World.Sort();
        Drawing.Screen.Sort();

        Coroutines.RunEndOfFrame();
        ProcessDestroyQueue();
        Scenes.RunDeferredLoads();
        ProcessDestroyQueue();
        CompactLists();
        Input.EndFrame();
    }

    private void RunFixedSteps()
    {
        var t = Time;
        t.Accumulator += t.DeltaTime;
        int steps = 0;
        while (t.Accumulator >= t.FixedDeltaTime && t.FixedDeltaTime > 0)
        {
            if (steps == t.MaxFixedStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral.
                t.Accumulator = 0;
                break;
            }
            t.Accumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            t.InFixedStep = true;
            try
            {
                RunList(fixedList, Phase.Fixed);
                foreach (var system in systems) system.FixedStep(t.FixedDeltaTime);
                Coroutines.RunFixedStep();
            }
            finally
            {
                t.InFixedStep = false;
            }
            steps++;
        }
    }

    private enum Phase { Update, Fixed, Late }

    private static void RunList(List<Behaviour?> list, Phase phase)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.started || !b.isRunning) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Update: b.InvokeUpdate(); break;
                    case Phase.Fixed: b.InvokeFixedUpdate(); break;
                    default: b.InvokeLateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Starts may enable more behaviours; those start in the same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.started || !b.isRunning) continue;
            try
            {
                b.InvokeStart();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
        // Disabled ones leave too: enabling registers them again.
        pendingStart.RemoveAll(static b => b.started || !b.isRunning);
    }

    // Registration -----------------------------------------------------------

    internal void Register(Behaviour b)
    {
        if (!b.started) pendingStart.Add(b);
        if (b.mask.HasUpdate) b.updateSlot = Add(updateList, b);
        if (b.mask.HasFixedUpdate) b.fixedSlot = Add(fixedList, b);
        if (b.mask.HasLateUpdate) b.lateSlot = Add(lateList, b);
    }

    internal void Unregister(Behaviour b)
    {
        Remove(updateList, ref b.updateSlot);
        Remove(fixedList, ref b.fixedSlot);
        Remove(lateList, ref b.lateSlot);
    }

    private static int Add(List<Behaviour?> list, Behaviour b)
    {
        list.Add(b);
        return list.Count - 1;
    }

    private void Remove(List<Behaviour?> list, ref int slot)
    {
        if (slot < 0) return;
        list[slot] = null;
        slot = -1;
        listsHaveHoles = true;
    }

    private void CompactLists()
    {
        if (!listsHaveHoles) return;
        listsHaveHoles = false;
        Compact(updateList, static (b, i) => b.updateSlot = i);
        Compact(fixedList, static (b, i) => b.fixedSlot = i);
        Compact(lateList, static (b, i) => b.lateSlot = i);
    }

    private static void Compact(List<Behaviour?> list, Action<Behaviour, int> setSlot)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var b = list[read];
            if (b is null) continue;
            list[write] = b;
            setSlot(b, write);
            write++;
        }
        list.RemoveRange(write, list.Count - write);
    }

    // Destruction ------------------------------------------------------------

    internal void QueueDestroy(EngineObject target, float delay)
    {
        if (target.IsDestroyed || target.IsDestroyPending) return;
        if (delay > 0)
        {
            delayedDestroys.Add((target, Time.Time + delay));
            return;
        }
        target.IsDestroyPending = true;
        destroyQueue.Add(target);
    }

    internal void NotifyTornDown(GameObject obj)
    {
        foreach (var system in systems) system.ObjectDestroyed(obj);
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = delayedDestroys[i];
            if (Time.Time < at) continue;
            delayedDestroys.RemoveAt(i);
            QueueDestroy(target, 0);
        }
    }

    private void ProcessDestroyQueue()
    {
        // Teardown can destroy more (OnDestroy handlers); keep going until quiet.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var target = destroyQueue[i];
            if (target.IsDestroyed) continue;
            try
            {
                switch (target)
                {
                    case GameObject obj:
                        obj.Teardown();
                        break;
                    case Component c:
                        var owner = c.GameObject;
                        c.Teardown();
                        owner.RemoveComponent(c);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
        destroyQueue.Clear();
    }
}
