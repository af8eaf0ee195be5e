using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Hushfall.Game.Effects;

/// <summary>
/// Dust hanging in the air, seen only where the torch's beam catches it: motes (the particles of an
/// additive <see cref="ParticleEmitter"/> on the torch, which draws them) drift slowly through a box of
/// air in front of the light, glint in proportion to how well the cone lights them and fade with
/// distance; a mote that drifts out of the box comes back in on the other side.
/// </summary>
public sealed class BeamDust : Component
{
    /// <summary>How many motes (up to the emitter's pool).</summary>
    public int count = 80;

    /// <summary>Metres across the box of air the motes fill, centred ahead of the torch.</summary>
    public float size = 3.2f;

    /// <summary>How bright a mote in the middle of the beam is (0 to 1).</summary>
    public float brightness = 0.5f;

    /// <summary>Metres a second the motes drift at most.</summary>
    public float drift = 0.05f;

    public int seed = 9;

    ParticleEmitter? emitter;
    Light? torch;
    uint state;

    protected override void OnFirstFrame()
    {
        emitter = SceneObject.Find<ParticleEmitter>();
        torch = SceneObject.Find<Light>();
        state = (uint)seed * 2654435761u | 1u;
    }

    protected override void OnLateFrame()
    {
        if (emitter is null || torch is null)
            return;
        var origin = Transform.Position;
        var forward = Transform.Forward;
        var centre = origin + forward * (size * 0.5f + 0.3f);
        float half = size * 0.5f;
        while (emitter.Count < count && emitter.EmitAt(centre + RandomIn(half), RandomIn(drift), 1000f))
        {
        }
        float cosOuter = MathF.Cos(Math.Clamp(torch.spotAngle, 1f, 179f) * MathF.PI / 360f);
        float on = torch.Enabled ? 1f : 0f;
        var motes = emitter.Controlled;
        for (int i = 0; i < motes.Length; i++)
        {
            ref var mote = ref motes[i];
            mote.Age = 0f;
            // Out of the box on one side: back in on the other, so the air stays evenly dusty as the torch swings.
            var d = mote.Position - centre;
            mote.Position = centre + new Vector3(Wrap(d.X, half), Wrap(d.Y, half), Wrap(d.Z, half));
            mote.Shine = on * brightness * Lit(mote.Position - origin, forward, cosOuter);
            // A slow stir so no mote hangs still.
            mote.Velocity = Vector3.Clamp(mote.Velocity + RandomIn(drift * 0.05f), new Vector3(-drift), new Vector3(drift));
        }
    }

    /// <summary>How much of the beam reaches a mote at this offset from the torch: 1 on the axis close by, nothing outside the cone or beyond its range.</summary>
    public float Lit(Vector3 offset, Vector3 forward, float cosOuter)
    {
        float distance = offset.Length();
        if (distance < 0.2f || torch is null)
            return 0f;
        float cos = Vector3.Dot(offset / distance, forward);
        float inCone = Math.Clamp((cos - cosOuter) / (1f - cosOuter), 0f, 1f);
        float fall = Math.Clamp(1f - distance / torch.range, 0f, 1f);
        return inCone * inCone * fall * fall;
    }

    static float Wrap(float v, float half)
    {
        if (v > half)
            return v - 2f * half;
        if (v < -half)
            return v + 2f * half;
        return v;
    }

    Vector3 RandomIn(float half) => new((Next() * 2f - 1f) * half, (Next() * 2f - 1f) * half, (Next() * 2f - 1f) * half);

    float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }
}
