/*
 * Keeps a runtime's enabled renderers and its cameras, and turns them into one frame's drawing.
 * Each renderer stores its own list index in renderSlot, so Add and Remove need no search. Remove
 * only leaves a null hole; Render closes the holes through Compact, then calls Draw on the active
 * renderers, after copying the main camera's view into the frame.
 */
namespace Nettlerun.Engine;

/// <summary>
/// Collects the enabled renderers into <see cref="FrameDrawing.World"/> each frame and points the
/// frame's view at the main camera. Renderers register on enable, so a frame walks no scene tree.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Renderer?> renderers = new(256);
    private readonly List<Camera> cameras = new(2);
    private bool hasHoles;
    private int holeCount;

    /// <summary>After the game's systems, so their Render output and the renderers share one sort.</summary>
    public override int Order => 1000;

    public int RendererCount => renderers.Count - holeCount;

    /// <summary>
    /// The first registered camera with the main tag wins; without one the earliest registered
    /// camera serves, and with no cameras the result is null.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(Camera.MainCameraTag)) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The runtime's render system, added on first use.</summary>
    public static RenderSystem For(EngineRuntime runtime)
        => runtime.GetSystem<RenderSystem>() ?? runtime.AddSystem(new RenderSystem());

    internal void Add(Renderer renderer)
    {
        if (renderer.renderSlot >= 0) return;
        renderer.renderSlot = renderers.Count;
        renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        int slot = renderer.renderSlot;
        // A second Remove finds slot -1 and leaves here, so holeCount counts a renderer once.
        if (slot < 0 || slot >= renderers.Count || renderers[slot] != renderer) return;
        renderers[slot] = null;
        renderer.renderSlot = -1;
        hasHoles = true;
        holeCount++;
    }

    internal void AddCamera(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    public override void Render()
    {
        var drawing = Runtime.Drawing;
        var camera = MainCamera;
        if (camera is not null)
        {
            drawing.CameraPosition = camera.ViewCenter;
            drawing.OrthographicSize = camera.OrthographicSize;
            drawing.ClearColor = camera.BackgroundColor;
        }

        // Slots move only here, before the loop. A renderer disabled during Draw becomes a null
        // that the loop skips; one enabled then is appended and still reached this frame.
        Compact();
        var world = drawing.World;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null || !r.IsActiveAndEnabled) continue;
            // A renderer that throws is logged, and the rest still draw.
            try
            {
                r.Draw(world);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    public override void ObjectDestroyed(GameObject obj)
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = cameras.Count - 1; i >= 0; i--)
            if (cameras[i].GameObject == obj) cameras.RemoveAt(i);
    }

    /// <summary>
    /// Slides live renderers over the holes, keeping their order: [A, null, B] gives B slot 1 and
    /// cuts the last entry. write never passes read, so no unread entry is overwritten.
    /// </summary>
    private void Compact()
    {
        if (!hasHoles) return;
        hasHoles = false;
        holeCount = 0;
        int write = 0;
        for (int read = 0; read < renderers.Count; read++)
        {
            var r = renderers[read];
            if (r is null) continue;
            r.renderSlot = write;
            renderers[write++] = r;
        }
        renderers.RemoveRange(write, renderers.Count - write);
    }
}
