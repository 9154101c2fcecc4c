/*
 * Loads the kit's test scene into a headless host and plays it with scripted keys, checking that
 * player one lands on the low platform while player two stays put. Bindings are loaded and the
 * scene registered before it is loaded by name. The characters are looked up after the frames that
 * follow.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer.Tests;

public class KitTestSceneTests
{
    [Fact]
    public void ScriptedInputJumpsACharacterOntoTheLowPlatform()
    {
        InputBindings.LoadDefaults();
        var host = new HeadlessHost();
        KitTestScene.Register(host.Runtime.Scenes.Catalogue);
        host.Runtime.Scenes.LoadScene(KitTestScene.SceneName);
        host.Step(30);

        var one = Objects.Find("Character Player1")!.GetComponent<Character>()!;
        var two = Objects.Find("Character Player2")!.GetComponent<Character>()!;
        Assert.True(one.Controller!.State.IsGrounded);
        Assert.True(two.Controller!.State.IsGrounded);
        Assert.Equal(-5f, one.Transform.Position.X, 2);
        Assert.False(two.IsFacingRight);

        // Player 1 stands just left of the low platform: jump, drift right near the apex, land on top.
        var input = host.Runtime.Input;
        input.SetKey(Key.Space, true);
        host.Step(12);
        input.SetKey(Key.D, true);
        // Jump is held for 24 frames in all, and right is added for the last 12, so the sideways
        // drift starts once the hero has climbed.
        host.Step(12);
        input.SetKey(Key.D, false);
        input.SetKey(Key.Space, false);
        Assert.True(host.StepUntil(() => one.Controller.State.IsGrounded, 120));
        host.Step(10);

        var feet = one.Transform.Position.Y - 0.5f;
        Assert.Equal(2f, feet, 2);
        // The start was x = -5, so the lower bound also proves that the hero moved right.
        Assert.InRange(one.Transform.Position.X, -4.9f, -1.1f);
        Assert.Equal(5f, two.Transform.Position.X, 2);
    }
}
