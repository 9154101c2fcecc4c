using System.Collections;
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

    public float offset = 25f;

    public IEnviromentalChallenge? Challenge => _challenge;

    protected override void Awake() => _img = GetComponent<UIImage>();

    protected override void Start() => ClampToScreen();

    public void SetChallenge(IEnviromentalChallenge challenge)
    {
        _challenge = challenge;
        ClampToScreen();
        StartCoroutine(Countdown());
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

    // Real time: a paused or slowed game still sees its warnings end on time.
    private IEnumerator Countdown()
    {
        yield return new WaitForSecondsRealtime(WarningSeconds);
        _challenge?.Activate();
        Objects.Destroy(GameObject);
    }
}
