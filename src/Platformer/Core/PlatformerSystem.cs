using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Runs the kit's input at fixed points of the frame: touch controls and input managers read before any
/// behaviour updates, button states advance after every late update. Added to a runtime on first use.
/// </summary>
public sealed class PlatformerSystem : EngineSystem
{
    private readonly List<InputManager> managers = new();
    private readonly List<IPointerControl> pointerControls = new();

    public override int Order => -100;

    public static PlatformerSystem For(EngineRuntime runtime)
        => runtime.GetSystem<PlatformerSystem>() ?? runtime.AddSystem(new PlatformerSystem());

    internal void Register(InputManager manager)
    {
        if (!managers.Contains(manager)) managers.Add(manager);
    }

    internal void Unregister(InputManager manager) => managers.Remove(manager);

    internal void Register(IPointerControl control)
    {
        if (!pointerControls.Contains(control)) pointerControls.Add(control);
    }

    internal void Unregister(IPointerControl control) => pointerControls.Remove(control);

    public override void EarlyUpdate()
    {
        for (int i = 0; i < pointerControls.Count; i++) pointerControls[i].ProcessPointer(Runtime.Input);
        for (int i = 0; i < managers.Count; i++)
        {
            try
            {
                managers[i].ProcessInputFrame();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    public override void LateUpdate()
    {
        for (int i = 0; i < managers.Count; i++) managers[i].ProcessLateFrame();
    }
}
