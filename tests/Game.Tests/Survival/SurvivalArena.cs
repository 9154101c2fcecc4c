using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Net;

namespace Nettlerun.Game.Tests.Survival;

/// <summary>
/// A survival arena built in code: a 25.6 x 14.4 view, ground at y 0, four edge strips (left and right fly to
/// each other, top to bottom), the real challenge objects and a stand-in rule keeper.
/// </summary>
internal static class SurvivalArena
{
    public static readonly Vector2 Size = new(25.6f, 14.4f);

    public static void Camera()
    {
        var camera = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = Size.Y / 2;
    }

    /// <summary>Rule keeper first, then the challenges: built in this order on every client, the views' ids agree.</summary>
    public static (TestSurvivalRules Rules, SurvivalChallengeSetup.Challenges Challenges) Build()
    {
        GameManagerRemake.SelectedMode = GameMode.Modes.Survival;
        Camera();
        var rulesObject = new GameObject("Rules");
        rulesObject.AddComponent<NetworkView>();
        var rules = rulesObject.AddComponent<TestSurvivalRules>();
        var root = new GameObject("Strips");
        var top = Strip(root, "Top Strip", "Top", new Vector2(0, 6.8f), new Vector2(16, 0.3f));
        var bottom = Strip(root, "Bottom Strip", "Bottom", new Vector2(0, 0.2f), new Vector2(16, 0.3f));
        var left = Strip(root, "Left Strip", "Left", new Vector2(-12.6f, 3), new Vector2(0.3f, 4));
        var right = Strip(root, "Right Strip", "Right", new Vector2(12.6f, 3), new Vector2(0.3f, 4));
        top.Destination = bottom;
        left.Destination = right;
        right.Destination = left;
        var challenges = SurvivalChallengeSetup.Add(new[] { top, bottom, left, right }, Size);
        return (rules, challenges);
    }

    private static ArenaChallengeStrip Strip(GameObject root, string name, string orientation, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = new Vector3(at, 0);
        return new ArenaChallengeStrip { Name = name, Orientation = orientation, Transform = go.Transform, Size = size };
    }

    /// <summary>A character with the survival stomp, known to the rule keeper.</summary>
    public static CharacterRemake Player(MatchArena arena, TestSurvivalRules rules, Vector2 feet, string playerId = "Player1")
    {
        var character = arena.Spawn(feet: feet, playerId: playerId);
        arena.Step();
        TowerStomp.Equip(character, SurvivalChallengeSetup.TargetMarker);
        rules.Players.Add(character);
        return character;
    }

    public static T Active<T>(EnvironmentChallengeManager manager) where T : Component
        => ActiveOrNull<T>(manager) ?? throw new Xunit.Sdk.XunitException("no active " + typeof(T).Name);

    public static T? ActiveOrNull<T>(EnvironmentChallengeManager manager) where T : Component
    {
        foreach (var go in ((Platformer.SimpleObjectPooler)manager.ShootPoint!.ObjectPooler!).PooledGameObjects)
            if (go.ActiveSelf) return go.GetComponent<T>();
        return null;
    }

    public static void Reset() => GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
}
