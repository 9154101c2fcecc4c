using Nettlerun.Bench.Flow;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;

namespace Nettlerun.Game.Tests.Match;

public sealed class ArenaFrameAllocationTests : IDisposable
{
    public void Dispose() => Log.Enabled = true;

    // The benchmark's match: four characters running, jumping and stomping among every prop and decoration of
    // the test tower, with its survival volleys firing. Counting is per thread and the frames are deterministic,
    // so any byte is a real allocation of the frame; the checks between frames are not counted.
    [Fact]
    public void A_started_arena_frame_with_characters_props_decorations_and_volleys_allocates_nothing()
    {
        // A minute of play first: pools, sound voices and the loop's lists reach the sizes a match keeps.
        var arena = new FlowArenaFrame(warmUpFrames: 3600);
        var warnings = Objects.FindObjectOfType<WarningIconManager>()!.Container!.Transform;
        var audio = AudioSystem.Of(arena.Host.Runtime);
        int warned = 0, paralysed = 0, sounding = 0;
        long bytes = 0;
        for (int i = 0; i < 900; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            arena.Frame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;

            if (AnyActive(warnings)) warned++;
            if (audio.Voices.Count > 0) sounding++;
            foreach (var player in arena.Level.Players)
                if (player is CharacterRemake { IsParalyzed: true }) paralysed++;
        }

        Assert.True(warned > 0, "volleys fire behind their warnings");
        Assert.True(paralysed > 0, "stomps land and paralyse");
        Assert.True(sounding > 0, "sounds play");
        Assert.Equal(0, bytes);
    }

    private static bool AnyActive(Transform parent)
    {
        foreach (var child in parent.Children)
            if (child.GameObject.ActiveSelf) return true;
        return false;
    }
}
