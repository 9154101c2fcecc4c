/*
 * Runs the benchmark's own match as a test, to show that it really exercises stomps and paralysis
 * and that stepping its characters allocates no memory. The match is first played for 1200 frames
 * to collect evidence, and only then is the character step measured by itself.
 */
using Nettlerun.Bench.Match;
using Nettlerun.Engine;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tests.Match;

public sealed class MatchFrameCostTests : IDisposable
{
    public void Dispose() => Log.Enabled = true;

    [Fact]
    public void The_benchmark_match_lands_stomps_and_paralyses_and_its_character_steps_allocate_nothing()
    {
        var arena = new MatchBenchArena(warmUpFrames: 0);
        // Paralysis is counted per character and frame, while hurt counts characters once at the
        // end.
        int paralysed = 0, hurt = 0;
        for (int i = 0; i < 1200; i++)
        {
            arena.Frame();
            foreach (var c in arena.Characters)
                if (c.GetComponent<CharacterStatusEffect>()!.CompareStatus(StatusEffect.Paralyze)) paralysed++;
        }
        foreach (var c in arena.Characters)
            if (c.CharacterHealth!.CurrentHealth < 1_000_000) hurt++;
        Assert.True(paralysed > 0, "failed stomps paralyse");
        Assert.True(hurt > 0, "stomps land on players");
        Assert.True(arena.Characters.TrueForAll(c => c.IsAlive() && !c.GameObject.IsDestroyed));

        for (int i = 0; i < 50; i++) arena.CharactersStep();
        long least = long.MaxValue;
        // Taking the least of three trials ignores a one-off allocation, such as a list growing,
        // while one made on every step shows up in each trial and fails.
        for (int trial = 0; trial < 3; trial++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) arena.CharactersStep();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
