/*
 * Tests the particle emitter through whole simulated runs: bursts, steady emission, looping, stop
 * actions, motion and blending, and repeatability by seed. Build sets up the emitter on an
 * inactive object and then activates it, so play begins with the final settings. Most tests set
 * the minimum and maximum lifetime equal, which removes the randomness and lets particle counts be
 * worked out by hand.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Particles;

public class ParticleEmitterTests
{
    private static (HeadlessHost Host, ParticleEmitter Emitter) Build(Action<ParticleEmitter> configure, int seed = 7)
    {
        var host = new HeadlessHost(seed);
        var obj = new GameObject("fx");
        // Kept inactive while configure runs; otherwise the emitter could start playing with its
        // default settings.
        obj.SetActive(false);
        var emitter = obj.AddComponent<ParticleEmitter>();
        configure(emitter);
        obj.SetActive(true);
        return (host, emitter);
    }

    [Fact]
    public void Burst_plays_out_and_the_emitter_destroys_itself()
    {
        var (host, emitter) = Build(e =>
        {
            e.Rate = 0;
            e.Duration = 0.2f;
            e.MinLifetime = e.MaxLifetime = 0.5f;
            e.AddBurst(0, 12);
            e.StopAction = ParticleStopAction.Destroy;
        });
        // A burst at time 0 is emitted on activation, before any frame has run.
        Assert.Equal(12, emitter.ParticleCount);
        host.Step();
        Assert.Equal(12, host.Runtime.Drawing.World.Count);

        // Just past 0.3 seconds the 0.2 duration is over but the 0.5 lifetime is not, so emission
        // has ended with all 12 alive. Another 0.3 outlives them, and only then does the stop
        // action destroy the object.
        host.StepSeconds(0.3f);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(12, emitter.ParticleCount);
        host.StepSeconds(0.3f);
        Assert.True(emitter.GameObject.IsDestroyed);
        Assert.Equal(0, ParticleSystem2D.Of(host.Runtime).EmitterCount);
    }

    [Fact]
    public void Rate_emits_over_one_cycle_then_stops_and_looping_keeps_going_until_stopped()
    {
        var (host, once) = Build(e => { e.Rate = 30; e.Duration = 1; e.MinLifetime = e.MaxLifetime = 5; });
        host.StepSeconds(1f);
        // 30 per second for one second gives 30, or 29 if rounding delays the last. None die
        // within the 5 second lifetime, so an unchanged count a second later shows that emission
        // stopped.
        Assert.InRange(once.ParticleCount, 29, 30);
        host.StepSeconds(1f);
        Assert.InRange(once.ParticleCount, 29, 30);

        var (host2, looping) = Build(e =>
        {
            e.Rate = 10; e.Duration = 0.5f; e.Loop = true; e.MinLifetime = e.MaxLifetime = 0.3f;
            e.StopAction = ParticleStopAction.Disable;
        });
        host2.StepSeconds(3f);
        Assert.True(looping.IsPlaying);
        // At 10 per second and 0.3 seconds of life about 3 are alive at once; the range allows one
        // either way.
        Assert.InRange(looping.ParticleCount, 2, 4);
        looping.Stop();
        // Longer than the 0.3 second lifetime, so the last particles are gone and the Disable
        // action has been carried out.
        host2.StepSeconds(0.5f);
        Assert.False(looping.GameObject.ActiveSelf);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_blend_colour_and_size_over_life()
    {
        var (host, emitter) = Build(e =>
        {
            e.Rate = 0; e.MinSpeed = e.MaxSpeed = 0; e.Gravity = new Vector2(0, -10);
            e.MinLifetime = e.MaxLifetime = 1; e.Duration = 5;
            e.StartColor = Color.Red; e.EndColor = Color.Blue; e.StartSize = 1; e.EndSize = 0;
            e.AddBurst(0, 1);
        });
        // Raises the cap on frame time so that the single 0.5 second frame below is not cut short.
        host.Runtime.Time.MaximumDeltaTime = 1;
        host.FrameDelta = 0.5f;
        host.Step();

        var p = emitter.Particles[0];
        // Gravity of -10 over 0.5 seconds gives -5. The particle is then halfway through its life,
        // so its size is 0.5, drawn with an Extra of half that, 0.25, and its colour is an even
        // mix of red and blue.
        Assert.Equal(-5, p.Velocity.Y, 3);
        var cmd = host.Runtime.Drawing.World.Commands[0];
        Assert.Equal(DrawKind.Circle, cmd.Kind);
        Assert.Equal(0.25f, cmd.Extra, 3);
        Assert.Equal(new Color(0.5f, 0, 0.5f), cmd.Color);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        static Vector2[] Run()
        {
            var (host, e) = Build(x => { x.Rate = 50; x.Spread = 360; x.StartRadius = 0.5f; x.MinLifetime = x.MaxLifetime = 10; });
            host.StepSeconds(0.5f);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        // Each run builds a new host with the same default seed, so spread and start position must
        // draw the same random numbers in the same order.
        Assert.Equal(Run(), Run());
    }
}
