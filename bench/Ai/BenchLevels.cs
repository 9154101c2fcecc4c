using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;

namespace Nettlerun.Bench.Ai;

internal static class BenchLevels
{
    /// <summary>A row of platforms, heights varying so that jumps, falls and drops through one-way floors all occur.</summary>
    public static NavGraph Row(int count)
    {
        var b = new NavGraphBuilder(new NavBuildSettings());
        for (int i = 0; i < count; i++)
        {
            float x = i * 4.5f;
            float top = (i % 5) * 0.7f + ((i / 5) % 2) * 1.5f;
            b.AddBlock(new Rect(x, top - 0.5f, 3f, 0.5f), isOneWay: i % 3 == 0);
        }
        return b.Build();
    }
}
