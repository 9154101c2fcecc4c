using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Ai;

/// <summary>
/// The longest time each character stood still while it could move: in play, active, in its normal condition and
/// held by no movement lock (freeze, paralysis, stomp, cannon, pad, intro, knock-out).
/// </summary>
internal sealed class StillnessWatch
{
    private const float Tolerance = 0.3f;
    private readonly float frameDelta;
    private readonly Dictionary<Character, (Vector3 At, int Since)> current = new();

    public StillnessWatch(float frameDelta) => this.frameDelta = frameDelta;

    public Dictionary<string, double> LongestSeconds { get; } = new();

    public void Observe(int frame, IReadOnlyList<Character> characters)
    {
        foreach (var c in characters)
        {
            if (!c.IsAlive()) continue;
            var at = c.Transform.Position;
            bool free = c.GameObject.ActiveInHierarchy && c.ConditionState.CurrentState == CharacterStates.CharacterConditions.Normal
                && MovementLocks.For(c).MovementHolds == MovementLockReason.None;
            if (!current.TryGetValue(c, out var still) || !free || Vector3.Distance(still.At, at) > Tolerance)
            {
                current[c] = (at, frame);
                continue;
            }
            double seconds = (frame - still.Since) * (double)frameDelta;
            string name = c.GameObject.Name;
            if (!LongestSeconds.TryGetValue(name, out var worst) || seconds > worst) LongestSeconds[name] = seconds;
        }
    }
}
