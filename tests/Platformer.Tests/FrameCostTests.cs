/*
 * Measures whether a busy scene can run without allocating once it has settled. Crowd builds the
 * scene, ScriptedFrame sets keys from the frame number and steps once, and the test runs 240
 * frames to warm up before it measures further batches. Because input depends only on the frame
 * number, the counter must carry on from the warm-up to keep the pattern unbroken.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Tests.Shared;

namespace Nettlerun.Platformer.Tests;

public class FrameCostTests
{
    /// <summary>Eight characters on 60 platforms, running and jumping under scripted input.</summary>
    internal static (KitArena Arena, List<Character> Characters) Crowd()
    {
        var arena = new KitArena();
        // Lays out 12 columns 3 apart, row by row, 1.6 apart in height: index 13 lands at x -15, y
        // 3.1. Since 12 divides by 3, the one-way ledges stack in the same columns.
        for (int i = 0; i < 59; i++)
        {
            float x = -18 + (i % 12) * 3;
            float y = 1.5f + (i / 12) * 1.6f;
            if (i % 3 == 0) arena.OneWayPlatform("Ledge" + i, new Vector2(x, y), new Vector2(2, 0.2f));
            else arena.Platform("Block" + i, new Vector2(x, y), new Vector2(2, 0.4f));
        }
        var characters = new List<Character>();
        for (int i = 0; i < 8; i++)
        {
            // Names repeat after four, so each player's keys drive two characters.
            var c = arena.Hero(new Vector2(-14 + i * 4, 0), "Player" + (i % 4 + 1));
            c.GameObject.AddComponent<CharacterDash>();
            c.GameObject.AddComponent<CharacterGlide>();
            characters.Add(c);
        }
        return (arena, characters);
    }

    /// <summary>
    /// Each key has its own period, so the actions overlap in changing ways. Frame 240 is a
    /// multiple of 40 and starts a new jump press.
    /// </summary>
    internal static void ScriptedFrame(KitArena arena, int frame)
    {
        var input = arena.Input;
        input.SetKey(Key.D, frame % 120 < 60);
        input.SetKey(Key.A, frame % 120 >= 60);
        input.SetKey(Key.Space, frame % 40 < 12);
        input.SetKey(Key.Right, frame % 90 < 45);
        input.SetKey(Key.Left, frame % 90 >= 45);
        input.SetKey(Key.RightControl, frame % 50 < 20);
        input.SetKey(Key.U, frame % 30 < 5);
        input.SetKey(Key.N, frame % 70 < 30);
        input.SetKey(Key.E, frame % 100 == 0);
        arena.Step();
    }

    [Fact]
    public void SteadyFramesOfEightCharactersAllocateNothing()
    {
        var (arena, characters) = Crowd();
        for (int i = 0; i < 240; i++) ScriptedFrame(arena, i);
        int jumps = 0;
        Action<CharacterEvent> onJump = _ => jumps++;
        EventBus.AddListener(onJump);
        // Sends one event through the newly added listener before measuring, then clears the count
        // so that it is left out.
        EventBus.Trigger(new CharacterEvent(characters[0], CharacterEventTypes.Land));
        jumps = 0;

        int frame = 240;
        long allocated = SteadyAllocation.Measure(() =>
        {
            for (int n = 0; n < 80; n++) ScriptedFrame(arena, frame++);
        });

        EventBus.RemoveListener(onJump);

        Assert.Equal(0, allocated);
        // Guards against an empty result: zero allocation would prove little if the characters
        // stood idle. The listener counts CharacterEvents of whatever type.
        Assert.True(jumps > 8, $"{jumps} jumps");
    }
}
