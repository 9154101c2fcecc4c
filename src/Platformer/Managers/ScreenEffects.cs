using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Turns the kit's camera-shake and flash events into effects: shakes go to the engine's camera shaker
/// (by preset name when one is given), a flash is kept as a colour and alpha fading in real time for an overlay to draw.
/// </summary>
public class ScreenEffects : SceneSingleton<ScreenEffects>
{
    public Color FlashColor { get; protected set; } = Color.Clear;

    /// <summary>Current opacity of the flash overlay, 0 when none is showing.</summary>
    public float FlashAlpha { get; protected set; }

    private float flashStartAlpha;
    private double flashStart;
    private float flashDuration;
    private Action<CameraShakeEvent>? onShake;
    private Action<FlashEvent>? onFlash;

    protected override void OnEnable()
    {
        onShake ??= e => { if (Runtime == EngineRuntime.Current) OnCameraShakeEvent(e); };
        onFlash ??= e => { if (Runtime == EngineRuntime.Current) OnFlashEvent(e); };
        EventBus.AddListener(onShake);
        EventBus.AddListener(onFlash);
    }

    protected override void OnDisable()
    {
        if (onShake is not null) EventBus.RemoveListener(onShake);
        if (onFlash is not null) EventBus.RemoveListener(onFlash);
    }

    public virtual void OnCameraShakeEvent(CameraShakeEvent e)
    {
        var shaker = CameraShaker.Of(Runtime);
        if (e.Preset is not null && shaker.Shake(e.Preset)) return;
        if (e.Duration > 0 && e.Amplitude > 0) shaker.Shake(e.Amplitude, e.Frequency, e.Duration);
    }

    public virtual void OnFlashEvent(FlashEvent e)
    {
        FlashColor = e.FlashColor;
        flashStartAlpha = e.Alpha;
        FlashAlpha = e.Alpha;
        flashDuration = MathF.Max(0.0001f, e.Duration);
        flashStart = Runtime.Time.UnscaledTime;
    }

    protected override void Update()
    {
        if (FlashAlpha <= 0) return;
        float t = (float)((Runtime.Time.UnscaledTime - flashStart) / flashDuration);
        FlashAlpha = t >= 1 ? 0 : flashStartAlpha * (1 - t);
    }
}
