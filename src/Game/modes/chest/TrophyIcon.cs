/*
 * Scales and bobs the icon each frame from the time elapsed since the last restart, around a rest
 * position captured once.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Chest;

/// <summary>The trophy icon over a holder: pops in when shown, then bobs gently.</summary>
public sealed class TrophyIcon : Behaviour
{
    public float bobHeight = 0.08f;
    public float bobSpeed = 4f;
    public float popDuration = 0.25f;

    private Vector3 rest;
    private bool hasRest;
    private float elapsed;

    public void Restart()
    {
        // Capturing again mid-bob would take the offset position as rest and let the icon drift.
        if (!hasRest)
        {
            rest = Transform.LocalPosition;
            hasRest = true;
        }
        elapsed = 0f;
    }

    protected override void Update()
    {
        if (!hasRest) Restart();
        elapsed += Time.DeltaTime;
        // At 0.1 s of 0.25 the scale is 0.4.
        float pop = popDuration <= 0f ? 1f : MathF.Min(1f, elapsed / popDuration);
        Transform.LocalScale = new Vector3(pop, pop, 1f);
        Transform.LocalPosition = rest + new Vector3(0, MathF.Sin(elapsed * bobSpeed) * bobHeight, 0);
    }
}
