namespace Engine.Audio;

/// <summary>
/// A sound as plain samples (interleaved floats from -1 to 1), named so that scene files and code can
/// ask for it. A file in the content folder may replace the samples of a clip by its name.
/// </summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, float[] samples, int channels = 1)
    {
        Name = name;
        Replace(sampleRate, samples, channels);
    }

    public string Name { get; }

    public int SampleRate { get; private set; }

    public int Channels { get; private set; }

    public float[] Samples { get; private set; } = [];

    /// <summary>Sample frames (one sample per channel).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds at normal pitch.</summary>
    public double Duration => (double)FrameCount / SampleRate;

    /// <summary>Grows with each replacement, so a back end knows to upload the clip again.</summary>
    public int Version { get; private set; }

    /// <summary>Puts other samples in place of these (a sound file overriding a synthesized clip).</summary>
    public void Replace(int sampleRate, float[] samples, int channels)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate.");
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        if (samples.Length % channels != 0)
            throw new ArgumentException("The samples do not fill whole frames.", nameof(samples));
        SampleRate = sampleRate;
        Samples = samples;
        Channels = channels;
        Version++;
    }

    public override string ToString() => $"{Name} ({Duration:0.00} s)";
}
