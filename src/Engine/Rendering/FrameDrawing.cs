using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>What the backend draws each frame: the world through the camera, then the screen-space UI on top.</summary>
public sealed class FrameDrawing
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public DrawList World { get; } = new();

    public DrawList Screen { get; } = new();

    public Color ClearColor { get; set; } = Color.FromBytes(30, 34, 48);

    /// <summary>World point at the centre of the view, shake included.</summary>
    public Vector2 CameraPosition { get; set; }

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public void Clear()
    {
        World.Clear();
        Screen.Clear();
    }

    /// <summary>Maps a world point to reference-screen pixels (y down).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        float pixelsPerUnit = ReferenceHeight / (2 * OrthographicSize);
        return new Vector2(
            ReferenceWidth / 2 + (world.X - CameraPosition.X) * pixelsPerUnit,
            ReferenceHeight / 2 - (world.Y - CameraPosition.Y) * pixelsPerUnit);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float pixelsPerUnit = ReferenceHeight / (2 * OrthographicSize);
        return new Vector2(
            CameraPosition.X + (screen.X - ReferenceWidth / 2) / pixelsPerUnit,
            CameraPosition.Y - (screen.Y - ReferenceHeight / 2) / pixelsPerUnit);
    }
}
