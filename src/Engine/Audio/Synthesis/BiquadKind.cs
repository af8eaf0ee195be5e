namespace Engine.Audio.Synthesis;

/// <summary>Filter responses of <see cref="Biquad"/>.</summary>
internal enum BiquadKind
{
    LowPass,
    HighPass,
    BandPass,
    Peak,
}
