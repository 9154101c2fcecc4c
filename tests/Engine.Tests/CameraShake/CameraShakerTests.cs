/*
 * Checks that camera shakes are an offset laid over whatever position the camera has, and that
 * they leave nothing behind when they end. Each test takes the shaker from a headless host, starts
 * shakes and steps frames, then compares the drawing camera's position with the expected one.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.CameraShake;

public class CameraShakerTests
{
    /// <summary>Stands in for a camera that places the view every frame before the shake runs.</summary>
    private sealed class FollowCamera : EngineSystem
    {
        public Vector2 Position;
        /// <summary>
        /// Sets the position outright each frame, so a shake has to be added again each time.
        /// </summary>
        public override void Render() => Runtime.Drawing.CameraPosition = Position;
    }

    [Theory]
    [InlineData("Fall")]
    [InlineData("groundWave")]
    [InlineData("PickupLetter")]
    public void Preset_shakes_within_its_amplitude_then_leaves_the_camera_where_it_was(string preset)
    {
        var host = new HeadlessHost();
        var shaker = CameraShaker.Of(host.Runtime);
        // Nothing else places the camera in this test, so the shaker itself has to take its offset
        // back.
        host.Runtime.Drawing.CameraPosition = new Vector2(3, 4);
        Assert.True(shaker.TryGetPreset(preset, out var p));

        Assert.True(shaker.Shake(preset));
        float peak = 0;
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            peak = MathF.Max(peak, Vector2.Distance(host.Runtime.Drawing.CameraPosition, new Vector2(3, 4)));
        }
        // The lower bound proves the camera moved. Two axes at full amplitude together give a
        // factor of 1.41, which 1.5 covers.
        Assert.InRange(peak, 0.001f, p.Amplitude * 1.5f);

        host.StepSeconds(p.Duration);
        Assert.Equal(0, shaker.ActiveCount);
        Assert.Equal(new Vector2(3, 4), host.Runtime.Drawing.CameraPosition);
    }

    [Fact]
    public void Shakes_add_on_top_of_a_camera_that_moves_every_frame()
    {
        var host = new HeadlessHost();
        var camera = host.Runtime.AddSystem(new FollowCamera());
        var shaker = CameraShaker.Of(host.Runtime);
        shaker.Shake("Fall");
        // Lasts 2 s, so it outlives the preset: 0.5 s later one shake is left, and 2 s after that
        // none.
        shaker.Shake(1f, 10f, 2f, decay: 0);
        camera.Position = new Vector2(10, 0);
        host.Step();

        Assert.Equal(2, shaker.ActiveCount);
        Assert.Equal(camera.Position + shaker.Offset, host.Runtime.Drawing.CameraPosition);
        Assert.True(shaker.Offset.Length() <= 1.3f * MathF.Sqrt(2) + 0.01f);

        host.StepSeconds(0.5f);
        Assert.Equal(1, shaker.ActiveCount);
        host.StepSeconds(2f);
        Assert.Equal(camera.Position, host.Runtime.Drawing.CameraPosition);
    }

    [Fact]
    public void Unknown_preset_is_refused_and_scaled_shakes_wait_out_a_pause()
    {
        var host = new HeadlessHost();
        var shaker = CameraShaker.Of(host.Runtime);
        Assert.False(shaker.Shake("NoSuchShake"));

        // Shakes follow scaled time by default, so a full second at scale 0 uses up none of the
        // duration.
        host.Runtime.Time.TimeScale = 0;
        shaker.Shake("Fall");
        host.StepSeconds(1f);
        Assert.Equal(1, shaker.ActiveCount);
        shaker.UseUnscaledTime = true;
        host.StepSeconds(1f);
        Assert.Equal(0, shaker.ActiveCount);
    }
}
