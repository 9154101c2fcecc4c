namespace Nettlerun.Engine;

/// <summary>
/// A module the loop drives beside the behaviours: input polls in <see cref="EarlyUpdate"/>, physics
/// simulates in <see cref="FixedStep"/>, animators and tweens advance in <see cref="LateUpdate"/>,
/// the renderer collects in <see cref="Render"/>. Systems run in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    public EngineRuntime Runtime { get; internal set; } = null!;

    public virtual void EarlyUpdate() { }

    public virtual void FixedStep(float fixedDelta) { }

    public virtual void LateUpdate() { }

    public virtual void Render() { }

    /// <summary>Called once the object is torn down, so systems can drop references to it.</summary>
    public virtual void ObjectDestroyed(GameObject obj) { }
}
