using System.Numerics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Render;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// Emits billboard particles (tyre smoke) while playing. Stop ends the emission and lets the
/// live particles finish their lifetime. Simulated every frame in game time, so a paused game
/// holds its smoke still. Allocation-free after creation.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [NotCopied] Particle[]? particles;
    [NotCopied] int alive;
    [NotCopied] float emitDebt;
    [NotCopied] uint seed = 2463534242u;
    bool playing;

    public int MaxParticles { get; set; } = 128;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 30f;
    public float StartLifetime { get; set; } = 1.5f;
    public float StartSpeed { get; set; } = 1f;
    public float StartSize { get; set; } = 0.4f;
    public float EndSize { get; set; } = 2f;
    /// <summary>Random spread of the start direction around the entity's up axis, 0..1.</summary>
    public float Spread { get; set; } = 0.5f;
    /// <summary>Upward acceleration in m/s² (smoke rises slowly).</summary>
    public float Buoyancy { get; set; } = 0.5f;
    public Color StartColor { get; set; } = new(0.85f, 0.85f, 0.85f, 0.6f);
    public Color EndColor { get; set; } = new(0.9f, 0.9f, 0.9f, 0f);
    public Material? Material { get; set; }

    /// <summary>Playing from creation on.</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => playing;
    public bool IsEmitting => playing;
    public int AliveCount => alive;
    public ReadOnlySpan<Particle> Alive => particles == null ? ReadOnlySpan<Particle>.Empty : particles.AsSpan(0, alive);

    public void Play() => playing = true;
    public void Stop() => playing = false;

    public void Clear()
    {
        alive = 0;
        emitDebt = 0;
    }

    protected override void OnCreated()
    {
        particles = new Particle[Math.Max(1, MaxParticles)];
        if (PlayOnEnable) playing = true;
    }

    protected override void OnEnabled() => Scene!.Service<RenderWorld>().Particles.Add(this);
    protected override void OnDisabled() => Scene?.Service<RenderWorld>().Particles.Remove(this);

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || particles == null) return;
        Simulate(dt);
    }

    /// <summary>Ages, moves and emits for dt seconds.</summary>
    internal void Simulate(float dt)
    {
        var p = particles!;
        for (int i = 0; i < alive; i++)
        {
            ref var q = ref p[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                p[i] = p[alive - 1];
                alive--;
                i--;
                continue;
            }
            q.Velocity += new Vector3(0, Buoyancy * dt, 0);
            q.Velocity *= MathF.Max(0f, 1f - 0.8f * dt);
            q.Position += q.Velocity * dt;
            float t = q.Age / q.Lifetime;
            q.Size = StartSize + (EndSize - StartSize) * t;
        }
        if (!playing) return;
        emitDebt += EmissionRate * dt;
        var origin = Entity.Position;
        var up = Entity.Up;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            if (alive >= p.Length) continue;
            var dir = Vector3.Normalize(up + new Vector3(Random01() - 0.5f, Random01() - 0.5f, Random01() - 0.5f) * 2f * Spread);
            p[alive++] = new Particle
            {
                Position = origin,
                Velocity = dir * StartSpeed,
                Age = 0f,
                Lifetime = StartLifetime * (0.8f + 0.4f * Random01()),
                Size = StartSize,
            };
        }
    }

    float Random01()
    {
        seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
        return (seed & 0xFFFFFF) / 16777216f;
    }

    /// <summary>The colour of a particle at its age.</summary>
    public Color ColorOf(in Particle q) => Color.Lerp(StartColor, EndColor, q.Age / q.Lifetime);
}
