/*
 * Builds a fixed scene and drives it with a key script that depends only on a frame counter, so
 * every run gets the same input. The constructor creates the platforms and heroes, then plays
 * warm-up frames, so a finished arena is already in motion. Frame advances the script and the
 * whole host, while CharactersStep calls the characters directly, leaving the counter and the keys
 * as the last Frame set them.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Bench.Platformer;

/// <summary>Eight characters with movement, jump, dash and glide on 60 platform colliders, running and jumping.</summary>
public sealed class PlatformerArena
{
    /// <summary>
    /// Platforms are placed on the first two layers and Hero builds its controller masks from the
    /// same constants, so a platform on another layer would be in neither mask.
    /// </summary>
    private const int Ground = 8, OneWay = 9, Players = 11;
    private int frame;

    public PlatformerArena()
    {
        Host = new HeadlessHost();
        Platform(new Vector2(0, -0.5f), new Vector2(40, 1), Ground);
        for (int i = 0; i < 59; i++)
        {
            // Twelve columns 3 apart and rows 1.6 apart: i = 14 is column 2, row 1, so (-12, 3.1).
            // As 12 is a multiple of 3, one-way platforms fill the same four columns in each row.
            var center = new Vector2(-18 + (i % 12) * 3, 1.5f + (i / 12) * 1.6f);
            if (i % 3 == 0) Platform(center, new Vector2(2, 0.2f), OneWay);
            else Platform(center, new Vector2(2, 0.4f), Ground);
        }
        // Ids wrap after four, so heroes 0 and 4 are both Player1.
        for (int i = 0; i < 8; i++) Characters.Add(Hero(new Vector2(-14 + i * 4, 0.5f), "Player" + (i % 4 + 1)));
        for (int i = 0; i < 240; i++) Frame();
    }

    public HeadlessHost Host { get; }

    public List<Character> Characters { get; } = new();

    /// <summary>One scripted frame of the whole loop (input, physics, characters).</summary>
    public void Frame()
    {
        var input = Host.Runtime.Input;
        // Exactly one of D and A is down at a time. At frame 130 the remainder is 10, so D is
        // held, and Space too, since 130 % 40 is 10.
        input.SetKey(Key.D, frame % 120 < 60);
        input.SetKey(Key.A, frame % 120 >= 60);
        input.SetKey(Key.Space, frame % 40 < 12);
        input.SetKey(Key.Right, frame % 90 < 45);
        input.SetKey(Key.Left, frame % 90 >= 45);
        input.SetKey(Key.RightControl, frame % 50 < 20);
        input.SetKey(Key.U, frame % 30 < 5);
        input.SetKey(Key.N, frame % 70 < 30);
        frame++;
        Host.Step();
    }

    /// <summary>The characters' own work for one step: abilities, controller moves, animators.</summary>
    public void CharactersStep()
    {
        for (int i = 0; i < Characters.Count; i++) Characters[i].EveryFrame();
    }

    private static void Platform(Vector2 center, Vector2 size, int layer)
    {
        var go = new GameObject("Platform") { Layer = layer };
        go.Transform.Position = new Vector3(center, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
    }

    private static Character Hero(Vector2 position, string playerId)
    {
        var go = new GameObject("Hero") { Layer = Players };
        go.Transform.Position = new Vector3(position, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1f);
        var controller = go.AddComponent<PlatformerController>();
        controller.PlatformMask = LayerMask.FromLayer(Ground);
        controller.OneWayPlatformMask = LayerMask.FromLayer(OneWay);
        var character = go.AddComponent<Character>();
        character.PlayerID = playerId;
        go.AddComponent<InputManager>().PlayerID = playerId;
        go.AddComponent<CharacterHorizontalMovement>();
        go.AddComponent<CharacterJump>();
        go.AddComponent<CharacterDash>();
        go.AddComponent<CharacterGlide>();
        go.AddComponent<Health>();
        return character;
    }
}
