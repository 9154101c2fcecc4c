/*
 * Looks up podiums by exact id in pillarList, the first match winning. The default podium is kept
 * apart, so GetPillar finds it only if the list holds it too.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>The results podiums.</summary>
public sealed class PillarStorage : VTSingleton<PillarStorage>
{
    public Pillar defaultPillar = new();
    public List<Pillar> pillarList = new();

    /// <summary>
    /// Null means either an unknown id or a podium without a picture.
    /// </summary>
    public Sprite? GetSprite(string? id) => GetPillar(id)?.sprite;

    public Pillar? GetPillar(string? id)
    {
        foreach (var p in pillarList)
            if (p.pillarId == id) return p;
        return null;
    }

    public string GetDefaultPillarId() => defaultPillar.pillarId;

    public void AddPillar(Pillar pillar)
    {
        if (!pillarList.Contains(pillar)) pillarList.Add(pillar);
    }
}
