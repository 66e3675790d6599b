using System.Numerics;
using Abductory.Engine.Core;
using Random = Abductory.Engine.Core.Random;

namespace Abductory.Engine.Effects;

/// <summary>
/// A simple emitter: a burst on <see cref="Play"/>, then <see cref="emissionRate"/> particles a second for
/// <see cref="duration"/> seconds (or until <see cref="Stop"/> when looping). Particles leave in a cone of
/// <see cref="spread"/> degrees around the object's up, live in world space, shrink or grow from
/// <see cref="startSize"/> to <see cref="endSize"/> and fade from <see cref="color"/> to <see cref="endColor"/>.
/// The host draws the enabled effects of <see cref="Active"/>.
/// </summary>
public sealed class ParticleEffect : Component
{
    private const float Gravity = 9.81f;
    private const int MaxCapacity = 4096;
    private static readonly List<ParticleEffect> NoEffects = new(0);

    public bool playOnEnable;
    public bool loop;
    public float duration = 1f;
    public float emissionRate = 10f;
    public int burstCount;
    public float startSpeed = 2f;
    public float startSize = 0.2f;
    public float endSize = 0.05f;
    public float startLifetime = 1f;
    /// <summary>Multiple of the world's pull (9.81 m/s² down); 0 floats, 1 falls like a stone.</summary>
    public float gravity;
    public Color color = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Half-angle in degrees of the cone the particles leave in; 0 is straight up, 180 every way.</summary>
    public float spread = 25f;
    /// <summary>Size of the particle buffer, taken when the effect wakes or plays.</summary>
    public int maxParticles = 64;

    private Particle[]? particles;
    private int count;
    private float playTime;
    private float emitDebt;
    private bool emitting;

    /// <summary>Enabled effects, for the host to draw.</summary>
    public static IReadOnlyList<ParticleEffect> Active => Runtime.TryGetSystem<ParticleSystem>()?.Effects ?? NoEffects;

    /// <summary>Still emitting (a burst counts from Play until the duration ends).</summary>
    public bool isPlaying => emitting;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => emitting || count > 0;

    public int ParticleCount => count;

    public Particle GetParticle(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return particles![index];
    }

    public ReadOnlySpan<Particle> Particles => particles is null ? ReadOnlySpan<Particle>.Empty : particles.AsSpan(0, count);

    /// <summary>Starts (or restarts) emission: the burst leaves at once, the steady stream follows.</summary>
    public void Play()
    {
        EnsureBuffer();
        emitting = true;
        playTime = 0f;
        emitDebt = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear)
        {
            count = 0;
        }
    }

    public void Clear() => count = 0;

    /// <summary>Sends out <paramref name="amount"/> particles now (as many as the buffer has room for).</summary>
    public void Emit(int amount)
    {
        if (amount <= 0)
        {
            return;
        }
        EnsureBuffer();
        var buffer = particles!;
        var origin = transform.position;
        var rotation = transform.rotation;
        var lifetime = startLifetime > 0f ? startLifetime : 0f;
        for (var i = 0; i < amount && count < buffer.Length; i++)
        {
            buffer[count++] = new Particle
            {
                position = origin,
                velocity = Vector3.Transform(ConeDirection(), rotation) * startSpeed,
                size = startSize,
                color = color,
                age = 0f,
                lifetime = lifetime,
            };
        }
    }

    protected internal override void Awake() => EnsureBuffer();

    protected internal override void OnEnable()
    {
        Runtime.System<ParticleSystem>().Add(this);
        if (playOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop(clear: true);
        Runtime.TryGetSystem<ParticleSystem>()?.Remove(this);
    }

    internal void Simulate(float deltaTime)
    {
        if (particles is null)
        {
            return;
        }
        var pull = Gravity * gravity * deltaTime;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.age += deltaTime;
            if (p.age >= p.lifetime)
            {
                // Order does not matter for drawing, so the last one fills the gap.
                p = particles[--count];
                continue;
            }
            p.velocity.Y -= pull;
            p.position += p.velocity * deltaTime;
            var t = p.age / p.lifetime;
            p.size = startSize + (endSize - startSize) * t;
            p.color = Color.Lerp(color, endColor, t);
            i++;
        }
        if (!emitting)
        {
            return;
        }
        emitDebt += emissionRate * deltaTime;
        var due = (int)emitDebt;
        emitDebt -= due;
        Emit(due);
        playTime += deltaTime;
        if (!loop && playTime >= duration)
        {
            emitting = false;
        }
    }

    private void EnsureBuffer()
    {
        var capacity = Math.Clamp(maxParticles, 1, MaxCapacity);
        if (particles is null || particles.Length != capacity)
        {
            particles = new Particle[capacity];
            count = 0;
        }
    }

    // Uniform over the cap of the unit sphere within the cone, around local up.
    private Vector3 ConeDirection()
    {
        var halfAngle = Mathf.Clamp(spread, 0f, 180f) * Rotation.Deg2Rad;
        var cosTheta = 1f - Random.value * (1f - MathF.Cos(halfAngle));
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        var phi = Random.value * MathF.Tau;
        return new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
    }
}
