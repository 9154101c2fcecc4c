using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// Emits particles from its object's position: a steady rate and bursts over a cycle, random lifetime,
/// speed and direction within a spread, gravity, and colour and size that blend from start to end of life.
/// Drawn into the world draw list; random draws come from the runtime's seeded source.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private readonly List<ParticleBurst> bursts = new();
    private Particle[] particles = new Particle[32];
    private int count;
    private float cycleTime;
    private float emitDebt;
    private bool playing;
    private bool finishedHandled;

    /// <summary>Seconds in one cycle; a non-looping emitter stops emitting after one.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 10f;

    public int MaxParticles { get; set; } = 200;

    public float MinLifetime { get; set; } = 0.5f;
    public float MaxLifetime { get; set; } = 1f;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 2f;

    /// <summary>Centre direction of emission in degrees (90 = up), turned with the object.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full cone width in degrees; 360 emits all round.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>World units per second squared applied to every particle.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Radius of the disc particles start in.</summary>
    public float StartRadius { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;
    public float MaxAngularSpeed { get; set; }

    /// <summary>Drawn for each particle when set; plain circles otherwise.</summary>
    public Sprite? Sprite { get; set; }

    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }

    public ParticleStopAction StopAction { get; set; }

    public bool IsPlaying => playing;

    /// <summary>Playing, or with particles still alive.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public ParticleEmitter AddBurst(float time, int burstCount)
    {
        bursts.Add(new ParticleBurst(time, burstCount));
        return this;
    }

    public void Play()
    {
        playing = true;
        finishedHandled = false;
        cycleTime = 0;
        emitDebt = 0;
        EmitBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    protected override void OnEnable()
    {
        ParticleSystem2D.Of(Runtime).Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => ParticleSystem2D.Of(Runtime).Remove(this);

    /// <summary>Advances emission and every particle by a delta in seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (playing) Emit(dt);
        var gravity = Gravity;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
        if (!playing && count == 0 && !finishedHandled) Finish();
    }

    private void Emit(float dt)
    {
        float from = cycleTime;
        cycleTime += dt;
        emitDebt += Rate * dt;
        int due = (int)emitDebt;
        emitDebt -= due;
        for (int i = 0; i < due; i++) Spawn();
        EmitBursts(from, MathF.Min(cycleTime, Duration));
        if (cycleTime < Duration) return;
        if (Loop)
        {
            cycleTime -= Duration;
            EmitBursts(-1f, cycleTime);
        }
        else
        {
            playing = false;
        }
    }

    private void EmitBursts(float after, float upTo)
    {
        for (int b = 0; b < bursts.Count; b++)
            if (bursts[b].Time > after && bursts[b].Time <= upTo) Emit(bursts[b].Count);
    }

    private void Finish()
    {
        finishedHandled = true;
        switch (StopAction)
        {
            case ParticleStopAction.Destroy: Objects.Destroy(GameObject); break;
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
        }
    }

    private void Spawn()
    {
        if (count >= MaxParticles) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, count * 2));
        var random = Runtime.Random;
        var origin = Transform.Position;
        float angle = (Direction + Transform.Rotation + random.Range(-Spread / 2, Spread / 2)) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = Vector2.Zero;
        if (StartRadius > 0)
        {
            float a = random.Range(0f, MathF.Tau);
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (StartRadius * MathF.Sqrt(random.Value));
        }
        particles[count++] = new Particle
        {
            Position = new Vector2(origin.X, origin.Y) + offset,
            Velocity = dir * random.Range(MinSpeed, MaxSpeed),
            Lifetime = MathF.Max(0.001f, random.Range(MinLifetime, MaxLifetime)),
            Rotation = 0,
            AngularVelocity = MaxAngularSpeed > 0 ? random.Range(-MaxAngularSpeed, MaxAngularSpeed) : 0,
        };
    }

    internal void Draw(DrawList list)
    {
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            float t = p.Life01;
            var color = Color.Lerp(StartColor, EndColor, t);
            float size = StartSize + (EndSize - StartSize) * t;
            if (Sprite is { } sprite)
                list.Sprite(sprite, p.Position, new Vector2(size, size), p.Rotation, color, layer: SortingLayer, orderInLayer: SortingOrder);
            else
                list.Circle(p.Position, size * 0.5f, color, SortingLayer, SortingOrder);
        }
    }
}
