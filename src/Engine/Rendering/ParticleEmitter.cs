using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>
/// A small cloud of soft, camera-facing particles (steam, smoke, sparks, the dust of a blast) thrown from
/// its object along its up axis within a cone. It emits steadily at <see cref="rate"/> while playing and
/// in bursts on demand; particles rise or fall by <see cref="gravity"/>, slow by <see cref="drag"/>, grow
/// and fade over their life. The pool is made once at creation, so a running emitter allocates nothing;
/// its own seeded random draw leaves the world's random sequence alone.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>How many particles can be alive at once (1 to 1024); a full pool drops new ones.</summary>
    public int maxParticles = 64;

    /// <summary>Particles a second while playing; 0 for bursts only.</summary>
    public float rate = 10f;

    /// <summary>Emit steadily from the first frame.</summary>
    public bool playOnStart = true;

    /// <summary>Seconds a particle lives, between the two values.</summary>
    public Vector2 lifetime = new(1f, 2f);

    /// <summary>Starting speed in metres a second, between the two values.</summary>
    public Vector2 speed = new(0.5f, 1f);

    /// <summary>Full angle in degrees of the cone around the object's up axis (360 for every way).</summary>
    public float spread = 30f;

    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float radius = 0.05f;

    /// <summary>Acceleration in metres a second squared (steam rises: a small positive y).</summary>
    public Vector3 gravity = Vector3.Zero;

    /// <summary>Share of the velocity lost per second (0 to 1 and beyond).</summary>
    public float drag = 0.5f;

    /// <summary>Size in metres at birth and at death.</summary>
    public Vector2 size = new(0.1f, 0.4f);

    public Color4 startColor = new(1f, 1f, 1f, 0.5f);

    public Color4 endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Light adds (sparks, fire) instead of covering (steam, smoke).</summary>
    public bool additive;

    /// <summary>Seed of the emitter's own random draw.</summary>
    public int seed = 1;

    /// <summary>One particle: where it is, where it goes, how old it is, how long it lives, and how much of its colour shows (1 unless a controller dims it).</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Shine;
    }

    Particle[] particles = [];
    int count;
    float owed;
    uint state;
    RenderWorld? world;

    /// <summary>True while the emitter emits steadily.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The particles alive now, the first <see cref="Count"/> of the pool.</summary>
    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, count);

    public int Count => count;

    /// <summary>
    /// The particles alive now, for a component that moves or dims them itself (moths round a lamp, dust
    /// in a beam): the emitter still ages and moves them by their velocity each frame.
    /// </summary>
    public Span<Particle> Controlled => particles.AsSpan(0, count);

    /// <summary>Adds one particle at a given place; false when the pool is full.</summary>
    public bool EmitAt(Vector3 position, Vector3 velocity, float life)
    {
        if (count >= particles.Length)
            return false;
        particles[count++] = new Particle { Position = position, Velocity = velocity, Age = 0f, Life = MathF.Max(0.01f, life), Shine = 1f };
        return true;
    }

    /// <summary>The size of a particle at a share of its life (0 to 1).</summary>
    public float SizeAt(float share) => size.X + (size.Y - size.X) * share;

    /// <summary>The colour of a particle at a share of its life (0 to 1).</summary>
    public Color4 ColorAt(float share) => Color4.Lerp(startColor, endColor, share);

    protected internal override void OnCreated()
    {
        particles = new Particle[Math.Clamp(maxParticles, 1, 1024)];
        state = (uint)seed * 2654435761u | 1u;
        IsPlaying = playOnStart;
    }

    protected internal override void OnSwitchedOn()
    {
        world = World.System<RenderWorld>();
        world?.Add(this);
    }

    protected internal override void OnSwitchedOff() => world?.Remove(this);

    /// <summary>Starts emitting steadily.</summary>
    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; the particles already out live their lives.</summary>
    public void Stop()
    {
        IsPlaying = false;
        owed = 0f;
    }

    /// <summary>Stops emitting and takes every particle away.</summary>
    public void Clear()
    {
        Stop();
        count = 0;
    }

    /// <summary>Throws out that many particles at once (a blast's dust, a puff).</summary>
    public void Burst(int particlesOut)
    {
        for (int i = 0; i < particlesOut; i++)
            Emit();
    }

    protected internal override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f)
            return;
        Simulate(dt);
        if (IsPlaying && rate > 0f)
        {
            owed += rate * dt;
            while (owed >= 1f)
            {
                owed -= 1f;
                Emit();
            }
        }
    }

    void Simulate(float dt)
    {
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last one takes the dead one's place: order does not matter to soft particles.
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void Emit()
    {
        if (count >= particles.Length)
            return;
        var t = Transform;
        var up = t.Up;
        var right = t.Right;
        var forward = t.Forward;
        // A direction in the cone: cos of the angle from the axis drawn evenly over the cap's area.
        float cosMax = MathF.Cos(Math.Clamp(spread, 0f, 360f) * MathF.PI / 360f);
        float cos = 1f - Next() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float turn = Next() * MathF.Tau;
        var direction = up * cos + (right * MathF.Cos(turn) + forward * MathF.Sin(turn)) * sin;
        var offset = (right * (Next() * 2f - 1f) + up * (Next() * 2f - 1f) + forward * (Next() * 2f - 1f)) * radius;
        particles[count++] = new Particle
        {
            Position = t.Position + offset,
            Velocity = direction * Between(speed),
            Age = 0f,
            Life = MathF.Max(0.01f, Between(lifetime)),
            Shine = 1f,
        };
    }

    float Between(Vector2 range) => range.X + (range.Y - range.X) * Next();

    // xorshift32: a few instructions, no allocation, the same particles in every run of the same seed.
    float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }
}
