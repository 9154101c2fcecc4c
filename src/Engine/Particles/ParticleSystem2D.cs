namespace Nettlerun.Engine;

/// <summary>Advances the runtime's particle emitters in the late update (scaled time) and draws them into the world.</summary>
public sealed class ParticleSystem2D : EngineSystem
{
    private readonly List<ParticleEmitter> emitters = new();
    // Finishing emitters may destroy or disable themselves mid-loop; walk a copy.
    private ParticleEmitter[] snapshot = new ParticleEmitter[16];

    public static ParticleSystem2D Of(EngineRuntime runtime)
        => runtime.GetSystem<ParticleSystem2D>() ?? runtime.AddSystem(new ParticleSystem2D());

    public int EmitterCount => emitters.Count;

    internal void Add(ParticleEmitter emitter)
    {
        if (!emitters.Contains(emitter)) emitters.Add(emitter);
    }

    internal void Remove(ParticleEmitter emitter) => emitters.Remove(emitter);

    public override void LateUpdate()
    {
        int n = emitters.Count;
        if (snapshot.Length < n) snapshot = new ParticleEmitter[Math.Max(n, snapshot.Length * 2)];
        emitters.CopyTo(snapshot);
        float dt = Runtime.Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            try
            {
                snapshot[i].Simulate(dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
        Array.Clear(snapshot, 0, n);
    }

    public override void Render()
    {
        var world = Runtime.Drawing.World;
        for (int i = 0; i < emitters.Count; i++) emitters[i].Draw(world);
    }
}
