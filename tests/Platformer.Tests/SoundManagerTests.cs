/*
 * Checks that the sound manager plays clips through the engine's audio and that the same instance
 * outlives a scene change.
 */
using Nettlerun.Engine;

namespace Nettlerun.Platformer.Tests;

public class SoundManagerTests
{
    [Fact]
    public void TheSoundManagerSurvivesSceneLoadsAndPlaysThroughTheEngineAudio()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Catalogue.Register("Next", _ => { });
        var sounds = SoundManager.Instance;
        var clip = new AudioClip("Blip", new float[2205]);
        sounds.PlaySound(clip, System.Numerics.Vector3.Zero);
        host.Step();
        Assert.Equal(1, AudioSystem.Of(host.Runtime).PlayCount("Blip"));

        host.Runtime.Scenes.LoadScene("Next");
        // These frames let the requested load take place; the manager must still be the same,
        // undestroyed object afterwards.
        host.Step(3);
        Assert.Same(sounds, SoundManager.Instance);
        Assert.False(sounds.GameObject.IsDestroyed);

        var loop = new AudioClip("Hum", new float[2205]);
        // A looping sound does not end by itself, so the silence checked below must come from
        // StopSound.
        sounds.PlaySound(loop, System.Numerics.Vector3.Zero, loop: true);
        host.Step();
        Assert.True(AudioSystem.Of(host.Runtime).IsPlaying("Hum"));
        sounds.StopSound(loop);
        host.Step();
        Assert.False(AudioSystem.Of(host.Runtime).IsPlaying("Hum"));
    }
}
