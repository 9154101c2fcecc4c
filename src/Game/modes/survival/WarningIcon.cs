using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>A warning at the screen edge: kept <see cref="offset"/> px inside the screen, it activates its challenge after 2 s of real time.</summary>
public class WarningIcon : Behaviour
{
    public const float WarningSeconds = 2f;

    protected UIImage? _img;
    protected IEnviromentalChallenge? _challenge;
    private Deadline _countdown;

    /// <summary>The manager whose pool the icon goes back to, and the template it was made from.</summary>
    internal WarningIconManager? Pool;
    internal Func<WarningIcon>? Template;

    public float offset = 25f;

    public IEnviromentalChallenge? Challenge => _challenge;

    protected override void Awake() => _img = GetComponent<UIImage>();

    protected override void Start() => ClampToScreen();

    public void SetChallenge(IEnviromentalChallenge challenge)
    {
        _challenge = challenge;
        ClampToScreen();
        // Real time: a paused or slowed game still sees its warnings end on time.
        _countdown.StartRealtime(Runtime.Time, WarningSeconds);
    }

    /// <summary>Moves the icon inside the screen, <see cref="offset"/> px from the nearest edge.</summary>
    public void ClampToScreen()
    {
        var rect = RectTransform.Of(GameObject);
        var size = rect.SizeDelta;
        var screen = rect.Parent is { Size: { X: > 0, Y: > 0 } parentSize } ? parentSize : new Vector2(FrameDrawing.ReferenceWidth, FrameDrawing.ReferenceHeight);
        var p = rect.AnchoredPosition;
        float x = Math.Clamp(p.X, size.X / 2 + offset, MathF.Max(size.X / 2 + offset, screen.X - size.X / 2 - offset));
        float y = Math.Clamp(p.Y, size.Y / 2 + offset, MathF.Max(size.Y / 2 + offset, screen.Y - size.Y / 2 - offset));
        rect.AnchoredPosition = new Vector2(x, y);
    }

    // After the frame's updates, where a routine's wait would have resumed.
    protected override void LateUpdate()
    {
        if (!_countdown.Poll(Runtime.Time)) return;
        _challenge?.Activate();
        if (Pool is not null && Template is not null) Pool.Return(this);
        else Objects.Destroy(GameObject);
    }

    // A hidden icon ends its countdown, as it ended a routine.
    protected override void OnDisable() => _countdown.Stop();
}
