using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// Runs the runtime's camera shakes and offsets <see cref="FrameDrawing.CameraPosition"/> by their sum at
/// render time. It removes last frame's offset first, so a camera that does not rewrite its position every
/// frame does not drift.
/// </summary>
public sealed class CameraShaker : EngineSystem
{
    private struct ActiveShake
    {
        public float Amplitude, Frequency, Duration, Decay, Elapsed, PhaseX, PhaseY;
    }

    private readonly Dictionary<string, CameraShakePreset> presets = new(StringComparer.Ordinal);
    private ActiveShake[] shakes = new ActiveShake[8];
    private int count;
    private Vector2 basePosition;
    private Vector2 lastWritten;
    private bool hasWritten;

    public CameraShaker()
    {
        AddPreset(CameraShakePreset.Fall);
        AddPreset(CameraShakePreset.GroundWave);
        AddPreset(CameraShakePreset.PickupLetter);
    }

    /// <summary>After the camera has placed itself.</summary>
    public override int Order => 1000;

    public static CameraShaker Of(EngineRuntime runtime)
        => runtime.GetSystem<CameraShaker>() ?? runtime.AddSystem(new CameraShaker());

    /// <summary>Shakes follow real time when set, so they still play out while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The sum of the running shakes this frame.</summary>
    public Vector2 Offset { get; private set; }

    public int ActiveCount => count;

    public void AddPreset(CameraShakePreset preset) => presets[preset.Name] = preset;

    public bool TryGetPreset(string name, out CameraShakePreset preset) => presets.TryGetValue(name, out preset!);

    /// <summary>Starts the named preset; false (and a warning) for an unknown name.</summary>
    public bool Shake(string presetName)
    {
        if (presets.TryGetValue(presetName, out var p))
        {
            Shake(p.Amplitude, p.Frequency, p.Duration, p.Decay);
            return true;
        }
        Log.Warning($"Camera shake preset \"{presetName}\" does not exist.");
        return false;
    }

    public void Shake(CameraShakePreset preset) => Shake(preset.Amplitude, preset.Frequency, preset.Duration, preset.Decay);

    public void Shake(float amplitude, float frequency, float duration, float decay = 2f)
    {
        if (duration <= 0 || amplitude == 0) return;
        if (count == shakes.Length) Array.Resize(ref shakes, count * 2);
        var random = Runtime.Random;
        shakes[count++] = new ActiveShake
        {
            Amplitude = amplitude,
            Frequency = MathF.Max(0, frequency),
            Duration = duration,
            Decay = MathF.Max(0, decay),
            PhaseX = random.Range(0f, MathF.Tau),
            PhaseY = random.Range(0f, MathF.Tau),
        };
    }

    public void StopAll()
    {
        count = 0;
        Offset = Vector2.Zero;
    }

    public override void LateUpdate()
    {
        float dt = UseUnscaledTime ? Runtime.Time.UnscaledDeltaTime : Runtime.Time.DeltaTime;
        var sum = Vector2.Zero;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var s = ref shakes[i];
            s.Elapsed += dt;
            if (s.Elapsed >= s.Duration)
            {
                shakes[i] = shakes[--count];
                continue;
            }
            float left = 1f - s.Elapsed / s.Duration;
            float strength = s.Amplitude * (s.Decay == 0 ? 1f : MathF.Pow(left, s.Decay));
            float w = MathF.Tau * s.Frequency * s.Elapsed;
            // Two detuned waves per axis read as a shake rather than a wobble.
            sum += strength * new Vector2(
                0.7f * MathF.Sin(w + s.PhaseX) + 0.3f * MathF.Sin(2.3f * w + s.PhaseY),
                0.7f * MathF.Sin(1.1f * w + s.PhaseY) + 0.3f * MathF.Sin(1.9f * w + s.PhaseX));
        }
        Offset = sum;
    }

    public override void Render()
    {
        var drawing = Runtime.Drawing;
        var current = drawing.CameraPosition;
        // Unchanged since our write: the camera kept its place, which we remember exactly (no float drift).
        if (!hasWritten || current != lastWritten) basePosition = current;
        lastWritten = basePosition + Offset;
        hasWritten = true;
        drawing.CameraPosition = lastWritten;
    }
}
