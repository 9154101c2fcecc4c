using Nettlerun.Engine;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Modes.Chest;

/// <summary>
/// The chest stomps of one runtime, inactive ones too. They announce themselves when they wake and leave when
/// destroyed, so asking whether anyone holds the trophy walks no scene and allocates nothing.
/// </summary>
public sealed class ChestStompRoster : EngineSystem
{
    private readonly List<ChestStomp> stomps = new();

    public static ChestStompRoster Of(EngineRuntime runtime) => runtime.GetSystem<ChestStompRoster>() ?? runtime.AddSystem(new ChestStompRoster());

    public IReadOnlyList<ChestStomp> Stomps => stomps;

    public void Add(ChestStomp stomp)
    {
        if (!stomps.Contains(stomp)) stomps.Add(stomp);
    }

    public void Remove(ChestStomp stomp) => stomps.Remove(stomp);

    /// <summary>Copies the stomps into <paramref name="results"/> (cleared first).</summary>
    public void CopyTo(List<ChestStomp> results)
    {
        results.Clear();
        results.AddRange(stomps);
    }
}
