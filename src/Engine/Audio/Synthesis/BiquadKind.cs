namespace Engine.Audio.Synthesis;

/// <summary>Filter responses of <see cref="Biquad"/>.</summary>
public enum BiquadKind
{
    LowPass,
    HighPass,
    BandPass,
    Peak,
}
