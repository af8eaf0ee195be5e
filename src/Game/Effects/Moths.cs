using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Hushfall.Game.Effects;

/// <summary>
/// Moths round a lamp: a few pale specks (the particles of a <see cref="ParticleEmitter"/> on the same
/// object, which draws them) that circle the bulb in wobbling loops, dart in and out, and vanish when
/// the lamp is out. The emitter should emit nothing itself (rate 0).
/// </summary>
public sealed class Moths : Component
{
    /// <summary>How many moths (up to the emitter's pool).</summary>
    public int count = 4;

    /// <summary>Metres from the bulb the moths keep, between the two values.</summary>
    public Vector2 distance = new(0.18f, 0.45f);

    /// <summary>Turns a second round the lamp.</summary>
    public float speed = 0.6f;

    public int seed = 5;

    ParticleEmitter? emitter;
    Light? lamp;
    SmoothNoise? noise;

    protected override void OnFirstFrame()
    {
        emitter = SceneObject.Find<ParticleEmitter>();
        lamp = SceneObject.Find<Light>();
        noise = new SmoothNoise(seed);
    }

    protected override void OnLateFrame()
    {
        if (emitter is null || noise is null)
            return;
        var centre = Transform.Position;
        while (emitter.Count < count && emitter.EmitAt(centre, Vector3.Zero, 1000f))
        {
        }
        bool lit = lamp is null || (lamp.Enabled && lamp.intensity > 0.05f);
        float t = (float)Time.Time;
        var moths = emitter.Controlled;
        for (int i = 0; i < moths.Length; i++)
        {
            ref var moth = ref moths[i];
            moth.Age = 0f;
            moth.Velocity = Vector3.Zero;
            moth.Position = centre + Offset(i, t);
            // A moth flickers as its wings catch the light.
            moth.Shine = lit ? 0.55f + 0.45f * noise.Sample(t * 9f, i * 3.7f) : 0f;
        }
    }

    /// <summary>Where moth <paramref name="i"/> is at time <paramref name="t"/>, from the lamp.</summary>
    public Vector3 Offset(int i, float t)
    {
        var n = noise ?? new SmoothNoise(seed);
        float phase = i * 2.399f;
        float angle = phase + t * speed * MathF.Tau * (0.8f + 0.4f * (i % 3) / 2f) * (i % 2 == 0 ? 1 : -1);
        float reach = distance.X + (distance.Y - distance.X) * n.Sample(t * 0.8f + i * 5.1f, 1.3f);
        float rise = (n.Sample(t * 1.3f, i * 2.2f + 9f) - 0.5f) * 0.5f;
        float jitter = (n.Sample(t * 7f, i + 20f) - 0.5f) * 0.08f;
        return new Vector3(MathF.Cos(angle) * (reach + jitter), rise, MathF.Sin(angle) * (reach - jitter));
    }
}
