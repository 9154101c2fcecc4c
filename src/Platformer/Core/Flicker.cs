using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// The colour flicker used on hits and paralysis: alternates between two colours every period, then restores the
/// first. Its owner steps it from its own update, so a hit starts no routine and makes no garbage.
/// </summary>
public struct Flicker
{
    private Renderer? renderer;
    private Color initialColor, flickerColor;
    private float period;
    private double end, next;
    private bool flickered;

    public readonly bool IsRunning => renderer is not null;

    /// <summary>Shows <paramref name="flickerColor"/> at once; <see cref="Step"/> alternates it for <paramref name="duration"/> seconds of game time.</summary>
    public void Start(Renderer target, Color initial, Color flicker, float period, float duration, GameTime time)
    {
        renderer = target;
        initialColor = initial;
        flickerColor = flicker;
        this.period = period <= 0 ? 0.05f : period;
        // Read as the routine it replaces did: the float game time plus the duration.
        end = (float)time.Time + duration;
        flickered = false;
        Toggle(time);
    }

    public void Step(GameTime time)
    {
        if (renderer is null || time.Time < next) return;
        Toggle(time);
    }

    /// <summary>Stops where it is, leaving the renderer's colour as it is now.</summary>
    public void Stop() => renderer = null;

    private void Toggle(GameTime time)
    {
        if ((float)time.Time >= end)
        {
            renderer!.Color = initialColor;
            renderer = null;
            return;
        }
        flickered = !flickered;
        renderer!.Color = flickered ? flickerColor : initialColor;
        next = time.Time + period;
    }
}
