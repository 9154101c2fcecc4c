using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>A visible UI part (image, text) and, when it is a raycast target, something the pointer can hit.</summary>
public abstract class Graphic : Behaviour
{
    // Written by the UI system's draw pass; read by raycasts the next frame.
    internal float groupAlpha = 1f;
    internal bool groupBlocksRaycasts = true;
    internal bool hasClip;
    internal Rect clip;
    internal int drawnFrame = -1;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it; off for decorations so clicks reach what is under them.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier set by a selectable's colour transition.</summary>
    public Color TintColor { get; internal set; } = Color.White;

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>Colour as drawn: own colour, transition tint and the canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * TintColor;
            return c with { A = Math.Clamp(c.A * groupAlpha, 0f, 1f) };
        }
    }

    protected override void Awake() => RectTransform = RectTransform.Of(GameObject);

    /// <summary>Emits this graphic's draw commands for the current frame.</summary>
    protected internal abstract void Draw(UIDrawContext context);

    /// <summary>Whether a reference-pixel point hits this graphic; clipping and groups are checked by the caller.</summary>
    public virtual bool HitTest(Vector2 point) => RectTransform.WorldRect.Contains(point);

    /// <summary>The size layouts and fitters give it when they control its size.</summary>
    public virtual Vector2 PreferredSize => RectTransform.Size;

    /// <summary>Preferred height at a given width (text wraps); other graphics ignore the width.</summary>
    public virtual float PreferredHeightFor(float width) => PreferredSize.Y;
}
