namespace Engine.Audio.Synthesis;

/// <summary>One ringing mode of a struck body: frequency in Hz, seconds to fall by 60 dB, and its share of the ring.</summary>
public readonly record struct Mode(double Frequency, double Decay, double Gain)
{
    /// <summary>The same body a little bigger or smaller, so repeated hits do not sound cloned.</summary>
    public Mode Scaled(double pitch, double decay = 1) => new(Frequency * pitch, Decay * decay, Gain);

    /// <summary>A whole body scaled, see <see cref="Scaled"/>.</summary>
    public static Mode[] Tuned(ReadOnlySpan<Mode> modes, double pitch, double decay = 1)
    {
        var tuned = new Mode[modes.Length];
        for (int m = 0; m < modes.Length; m++)
            tuned[m] = modes[m].Scaled(pitch, decay);
        return tuned;
    }
}
