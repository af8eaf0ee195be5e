namespace Engine.Audio.Synthesis;

/// <summary>A sound clip as plain samples: interleaved floats in [-1, 1], mono unless a loaded file was stereo.</summary>
public sealed record SynthesizedClip(string Name, int SampleRate, float[] Samples, int Channels = 1)
{
    /// <summary>Number of sample frames (one sample per channel).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length of the clip in seconds.</summary>
    public double Duration => (double)FrameCount / SampleRate;
}
