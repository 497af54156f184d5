using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// A particle effect (exhaust smoke, flashing lights). While playing it emits <see cref="rate"/> particles a second
/// at its object's position, along its forward within a cone of <see cref="spread"/> degrees, at <see cref="speed"/>.
/// Each lives <see cref="lifetime"/> seconds in world space, falls with <see cref="gravity"/> (negative rises), grows
/// from <see cref="size"/> to <see cref="endSize"/> and fades out. Particles advance on the game clock every frame;
/// they come from a fixed pool of <see cref="maxParticles"/>, so a running effect makes no garbage. Stopping ends
/// the emission; the particles in the air live out their time. Disabling the effect clears them.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Colour of a new particle; it fades out over its life.</summary>
    public Color startColor = new(0.8f, 0.8f, 0.8f, 0.6f);
    /// <summary>Particles emitted per second.</summary>
    public float rate = 20f;
    /// <summary>Seconds a particle lives.</summary>
    public float lifetime = 1.5f;
    /// <summary>Starting speed of a particle, units per second, along the emission cone.</summary>
    public float speed = 1f;
    /// <summary>Size of a new particle, in world units.</summary>
    public float size = 0.3f;
    /// <summary>Size of a particle at the end of its life.</summary>
    public float endSize = 0.3f;

    /// <summary>Half-angle of the emission cone, degrees.</summary>
    public float spread = 15f;

    /// <summary>Downward acceleration, units per second².</summary>
    public float gravity;

    /// <summary>Plays on its own when it is enabled.</summary>
    public bool playOnStart;

    /// <summary>Emits until stopped; otherwise it stops emitting after <see cref="duration"/> seconds.</summary>
    public bool loop = true;

    /// <summary>Seconds of emission when <see cref="loop"/> is off.</summary>
    public float duration = 5f;

    /// <summary>Size of the particle pool: more live particles than this are not emitted.</summary>
    public int maxParticles = 200;

    private Particle[]? pool;
    private int live;
    private float emitDebt;
    private float playTime;
    private uint randomState;

    /// <summary>True while it emits.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or particles still in the air.</summary>
    public bool IsAlive => IsPlaying || live > 0;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, live);

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => live;

    /// <summary>Starts emitting; an effect that is already playing goes on as it is.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        playTime = 0f;
        emitDebt = 0f;
    }

    /// <summary>Stops emitting; the particles in the air live out their time.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => live = 0;

    /// <summary>
    /// Starts again as a new effect at this place in the tree would: no particles left, its random stream from the
    /// beginning, playing. An effect kept for reuse looks the same at every use.
    /// </summary>
    public void Restart()
    {
        Clear();
        randomState = SeedOf(Transform);
        IsPlaying = false;
        Play();
    }

    // each effect draws from its own stream, seeded from its path in the tree, so particles never shift the game's
    // random draws; the path's characters are hashed where they lie, with no string built for it
    private static uint SeedOf(Transform t)
    {
        uint h = HashPath(t, 2166136261);
        return h == 0 ? 0x9E3779B9u : h;
    }

    private static uint HashPath(Transform t, uint h)
    {
        if (t.Parent != null) h = (HashPath(t.Parent, h) ^ '/') * 16777619;
        foreach (char ch in t.Name) h = (h ^ ch) * 16777619;
        return h;
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        randomState = SeedOf(Transform);
        pool = null;
        live = 0;
        IsPlaying = false;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (playOnStart) Play();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Stop();
        Clear();
    }

    /// <inheritdoc/>
    protected override void OnUpdate() => Simulate(Clock.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and emits what is due.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Advance(dt);
        if (!IsPlaying) return;
        playTime += dt;
        emitDebt += MathF.Max(rate, 0f) * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Emit();
        }
        if (!loop && playTime >= duration) IsPlaying = false;
    }

    private void Advance(float dt)
    {
        if (pool == null) return;
        var fall = new Vector3(0f, -gravity * dt, 0f);
        int i = 0;
        while (i < live)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // shift rather than swap, so the list stays oldest first
                Array.Copy(pool, i + 1, pool, i, live - i - 1);
                live--;
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            float k = p.Age / p.Lifetime;
            p.Size = size + (endSize - size) * k;
            p.Color = startColor.WithAlpha(startColor.A * (1f - k));
            i++;
        }
    }

    private void Emit()
    {
        int capacity = System.Math.Max(maxParticles, 0);
        if (pool == null || pool.Length != capacity)
        {
            var grown = new Particle[capacity];
            if (pool != null) Array.Copy(pool, grown, System.Math.Min(live, capacity));
            live = System.Math.Min(live, capacity);
            pool = grown;
        }
        if (live >= capacity || lifetime <= 0f) return;
        var t = Transform;
        float cone = MathF.Max(spread, 0f) * MathUtil.Deg2Rad;
        // a direction in the cone about local +Z, spread evenly over its solid angle
        float cosT = 1f - NextFloat() * (1f - MathF.Cos(cone));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = NextFloat() * MathF.Tau;
        var local = new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
        pool[live++] = new Particle
        {
            Position = t.Position,
            Velocity = Vector3.Transform(local, t.Rotation) * speed,
            Size = size,
            Color = startColor,
            Age = 0f,
            Lifetime = lifetime,
        };
    }

    private float NextFloat()
    {
        uint x = randomState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        randomState = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
