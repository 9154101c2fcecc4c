using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>What an event handler is told; one instance is reused for every event, so copy what you keep.</summary>
public sealed class UIEventData
{
    /// <summary>Pointer in reference pixels (1280x720, y down).</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public MouseButton Button { get; internal set; }

    /// <summary>Wheel movement; positive y scrolls up.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public MoveDirection MoveDirection { get; internal set; }

    /// <summary>The object under the pointer.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the current press.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag of the current press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Set by a handler to say it consumed the event.</summary>
    public bool Used { get; set; }

    internal void Reset()
    {
        Used = false;
        MoveDirection = MoveDirection.None;
        ScrollDelta = Vector2.Zero;
    }
}
