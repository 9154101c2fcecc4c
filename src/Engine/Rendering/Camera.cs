using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// An orthographic view of the world: centred on the object plus <see cref="ShakeOffset"/>, showing
/// 2 x <see cref="OrthographicSize"/> units of height on the 1280x720 reference canvas.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float orthographicSize = 5f;

    /// <summary>The main camera of the current runtime: the first enabled one tagged "MainCamera", else the first enabled.</summary>
    public static Camera? Main => RenderSystem.For(EngineRuntime.Current).MainCamera;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The view needs a positive size.");
    }

    /// <summary>Added to the position while drawing; a shake effect writes it.</summary>
    public Vector2 ShakeOffset { get; set; }

    public Color BackgroundColor { get; set; } = Color.FromBytes(30, 34, 48);

    public float Aspect => FrameDrawing.ReferenceWidth / FrameDrawing.ReferenceHeight;

    /// <summary>World point at the centre of the view, shake included.</summary>
    public Vector2 ViewCenter
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y) + ShakeOffset;
        }
    }

    public float PixelsPerUnit => FrameDrawing.ReferenceHeight / (2 * orthographicSize);

    /// <summary>The world rectangle the view shows (y up).</summary>
    public Rect ViewRect
    {
        get
        {
            var c = ViewCenter;
            float halfWidth = orthographicSize * Aspect;
            return new Rect(c.X - halfWidth, c.Y - orthographicSize, 2 * halfWidth, 2 * orthographicSize);
        }
    }

    /// <summary>Maps a world point to reference-canvas pixels (y down).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var c = ViewCenter;
        float ppu = PixelsPerUnit;
        return new Vector2(
            FrameDrawing.ReferenceWidth / 2 + (world.X - c.X) * ppu,
            FrameDrawing.ReferenceHeight / 2 - (world.Y - c.Y) * ppu);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var c = ViewCenter;
        float ppu = PixelsPerUnit;
        return new Vector2(
            c.X + (screen.X - FrameDrawing.ReferenceWidth / 2) / ppu,
            c.Y - (screen.Y - FrameDrawing.ReferenceHeight / 2) / ppu);
    }

    protected override void OnEnable() => RenderSystem.For(Runtime).AddCamera(this);

    protected override void OnDisable() => RenderSystem.For(Runtime).RemoveCamera(this);
}
