using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>
/// Root of a screen-space UI. A root canvas is sized from the window through its reference resolution (1280x720 by
/// default) and the width-or-height match, so layouts made at the reference size scale to any window. Canvases draw in
/// order of sorting layer, then sorting order; a nested canvas joins its parent's order unless it overrides sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal int registrationIndex;

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: sort by its own layer and order instead of drawing inside its parent.</summary>
    public bool OverrideSorting { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(FrameDrawing.ReferenceWidth, FrameDrawing.ReferenceHeight);

    /// <summary>0 scales with the window's width, 1 with its height, between them a blend in log space.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>True when no canvas above it: it takes its size from the window.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The canvas that decides where this one sorts: itself when root or overriding, else its parent's.</summary>
    internal bool SortsOnItsOwn => OverrideSorting || IsRootCanvas;

    protected override void Awake() => RectTransform = RectTransform.Of(GameObject);

    protected override void OnEnable() => UISystem.For(Runtime).Register(this);

    protected override void OnDisable() => UISystem.For(Runtime).Unregister(this);

    internal float ComputeScaleFactor(Vector2 window)
    {
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || window.X <= 0 || window.Y <= 0) return 1f;
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(window.X / reference.X), logH = MathF.Log2(window.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
