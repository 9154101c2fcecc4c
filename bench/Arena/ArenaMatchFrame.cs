/*
 * Sets up a headless engine with the test arena and four characters, then advances it one scripted
 * frame per call. The constructor loads the scene, places the characters at the four-player spawn
 * points, arms the cannons and runs the warm-up through the same Frame method that callers
 * measure. Input depends only on a frame counter that carries on from the warm-up, so the key
 * script is the same on each run.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Match.Props;
using Nettlerun.Platformer;

namespace Nettlerun.Bench.Arena;

/// <summary>
/// "Tower Mode Test", the arena with one of every prop, with four kit characters at its four-player spawn set
/// running, jumping and landing stomps (so plates, traps, the shooter and stomp platforms act), the cannon armed,
/// clouds and the bird flying and a shockwave played every half second; warmed up before measuring.
/// </summary>
public sealed class ArenaMatchFrame
{
    private readonly ShockwaveAnimManager shockwaves;
    private readonly Transform landing;
    private int frame;

    public ArenaMatchFrame(int warmUpFrames = 600)
    {
        Host = new HeadlessHost();
        InputBindings.LoadDefaults();
        ContentScenes.Register(Host.Runtime.Scenes.Catalogue);
        Host.Runtime.Scenes.LoadScene(TowerModeTestScene.Name);
        // The step lets the requested scene come up; the lookups below need its objects to exist.
        Host.Step();
        Host.Runtime.MakeCurrent();
        var layout = Objects.FindObjectOfType<ArenaLayout>()!;
        var set = layout.SpawnSetFor(4)!;
        // Needs a set of at least four spawn points; index 0 becomes Player1 and index 3 Player4.
        for (int i = 0; i < 4; i++) Characters.Add(Hero(set[i].Transform.Position, "Player" + (i + 1)));
        // No match intro is played here, so the cannons are told by hand that it is over.
        foreach (var cannon in Objects.FindObjectsOfType<CannonLauncher>()) cannon.OnLevelIntroComplete();
        shockwaves = ShockwaveAnimManager.Instance;
        landing = set[0].Transform;
        // Must come last: frame 0 already plays a shockwave, so both the manager and the landing
        // point have to be set.
        for (int i = 0; i < warmUpFrames; i++) Frame();
    }

    public HeadlessHost Host { get; }

    public List<Character> Characters { get; } = new();

    public void Frame()
    {
        var input = Host.Runtime.Input;
        // Each pair of direction keys is complementary, so one of the two is always held. The run
        // cycles of 150, 110, 130 and 170 frames differ, and together repeat only after 364,650
        // frames, which keeps the four characters from moving in step.
        input.SetKey(Key.D, frame % 150 < 75);
        input.SetKey(Key.A, frame % 150 >= 75);
        // Held for 12 frames of every 50: pressed at frame 0, released at 12, pressed again at 50.
        input.SetKey(Key.Space, frame % 50 < 12);
        input.SetKey(Key.Right, frame % 110 < 55);
        input.SetKey(Key.Left, frame % 110 >= 55);
        input.SetKey(Key.RightControl, frame % 60 < 15);
        input.SetKey(Key.L, frame % 130 < 65);
        input.SetKey(Key.J, frame % 130 >= 65);
        input.SetKey(Key.U, frame % 45 < 10);
        input.SetKey(Key.B, frame % 170 < 85);
        input.SetKey(Key.C, frame % 170 >= 85);
        input.SetKey(Key.N, frame % 70 < 14);
        // Tested before the counter moves on, so shockwaves fall on frames 0, 30, 60 and so on.
        if (frame % 30 == 0) shockwaves.PlayShockwaveAnim(landing);
        frame++;
        Host.Step();
    }

    private static Character Hero(Vector3 position, string playerId)
    {
        var go = new GameObject("Hero " + playerId) { Layer = KitLayers.Player, Tag = TeleporterRemake.PlayerTag };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1f);
        var controller = go.AddComponent<PlatformerController>();
        controller.PlatformMask = LayerMask.FromLayer(KitLayers.Platforms);
        controller.OneWayPlatformMask = LayerMask.FromLayer(KitLayers.OneWayPlatforms);
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        var renderer = model.AddComponent<SpriteRenderer>();
        renderer.Sprite = ArenaArt.Pointer(50f);
        renderer.SortingOrder = 10;
        var character = go.AddComponent<Character>();
        // The same id goes to the InputManager below, which ties this character to its own input.
        character.PlayerID = playerId;
        character.CharacterModel = model;
        character.ModelRenderer = renderer;
        go.AddComponent<InputManager>().PlayerID = playerId;
        go.AddComponent<CharacterHorizontalMovement>();
        go.AddComponent<CharacterJump>();
        go.AddComponent<Health>();
        go.AddComponent<LandingStomp>();
        return character;
    }

    /// <summary>Counts every fall as a stomp, so landings work the plates and the stomp platforms.</summary>
    private sealed class LandingStomp : Behaviour, IStompState
    {
        private PlatformerController? controller;

        /// <summary>
        /// The controller is looked up on first use and kept; while none is found the answer is
        /// false. Standing still or rising, with a vertical speed of zero or more, does not count.
        /// </summary>
        public bool IsStomping => (controller ??= GetComponent<PlatformerController>()) is { } c && c.Speed.Y < 0;

        public int DamagePerStomp => 10;
    }
}
