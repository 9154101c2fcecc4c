using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>The colour flicker used on hits and paralysis.</summary>
public static class Flicker
{
    /// <summary>Alternates between the two colours every <paramref name="period"/> seconds, then restores the first.</summary>
    public static IEnumerator Routine(Renderer renderer, Color initialColor, Color flickerColor, float period, float duration)
    {
        if (period <= 0) period = 0.05f;
        double end = Time.TimeSinceStart + duration;
        bool flickered = false;
        while (Time.TimeSinceStart < end)
        {
            flickered = !flickered;
            renderer.Color = flickered ? flickerColor : initialColor;
            yield return new WaitForSeconds(period);
        }
        renderer.Color = initialColor;
    }
}
