using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>The shape of anything struck, sample by sample: a straight rise over the attack, then an exponential fall (a multiply a sample, no exp).</summary>
public struct StrikeEnvelope(double attack, double decay)
{
    private readonly int attack = Math.Max(1, Dsp.Samples(attack));
    private readonly float fall = (float)Math.Exp(-Dsp.Dt / decay);
    private int position;
    private float level = 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        if (position < attack) return (float)++position / attack;
        return level *= fall;
    }
}
