namespace Engine.Audio;

/// <summary>The samples of a clip as they were made or read: interleaved floats from -1 to 1.</summary>
/// <param name="SampleRate">Sample frames a second.</param>
/// <param name="Samples">One sample per channel per frame, interleaved.</param>
/// <param name="Channels">1 (mono) or 2 (stereo).</param>
public readonly record struct ClipSamples(int SampleRate, float[] Samples, int Channels = 1)
{
    /// <summary>A clip with nothing in it: it ends as soon as it starts.</summary>
    public static ClipSamples Silence => new(44100, [], 1);
}
