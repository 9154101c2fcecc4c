using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Platformer.Tests;

/// <summary>A small level built in code: ground, platforms and characters, stepped at 60 frames a second.</summary>
internal sealed class KitArena
{
    public const int GroundLayer = 8;
    public const int OneWayLayer = 9;
    public const int PlayerLayer = 11;
    public const int HazardLayer = 12;

    public HeadlessHost Host { get; } = new();

    public EngineRuntime Runtime => Host.Runtime;

    public InputState Input => Runtime.Input;

    public KitArena(bool withGround = true)
    {
        InputBindings.LoadDefaults();
        if (withGround) Platform("Ground", new Vector2(0, -0.5f), new Vector2(40, 1));
    }

    /// <summary>A solid box whose centre is at <paramref name="center"/>.</summary>
    public GameObject Platform(string name, Vector2 center, Vector2 size, int layer = GroundLayer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(center, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    public GameObject OneWayPlatform(string name, Vector2 center, Vector2 size) => Platform(name, center, size, OneWayLayer);

    /// <summary>A 0.8 x 1 character whose feet are at <paramref name="feet"/>, with movement, jump and health.</summary>
    public Character Hero(Vector2 feet, string playerId = "Player1", Character.CharacterTypes type = Character.CharacterTypes.Player)
    {
        var go = new GameObject("Hero-" + playerId) { Layer = PlayerLayer };
        go.Transform.Position = new Vector3(feet.X, feet.Y + 0.5f, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1f);
        var controller = go.AddComponent<PlatformerController>();
        controller.PlatformMask = LayerMask.FromLayer(GroundLayer);
        controller.OneWayPlatformMask = LayerMask.FromLayer(OneWayLayer);
        var character = go.AddComponent<Character>();
        character.PlayerID = playerId;
        character.CharacterType = type;
        var input = go.AddComponent<InputManager>();
        input.PlayerID = playerId;
        go.AddComponent<CharacterHorizontalMovement>();
        go.AddComponent<CharacterJump>();
        go.AddComponent<Health>();
        return character;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Holds a key for <paramref name="frames"/> frames, then releases it and steps one more.</summary>
    public void Hold(Key key, int frames)
    {
        Input.SetKey(key, true);
        Step(frames);
        Input.SetKey(key, false);
        Step();
    }

    public void Tap(Key key) => Hold(key, 1);

    public static float Feet(Character c) => c.Transform.Position.Y - 0.5f;
}
