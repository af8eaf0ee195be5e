namespace Engine.Audio;

/// <summary>
/// How long a clip is, without its samples: what a voice needs to end when its clip would end, and all a
/// run that hears nothing ever asks of a clip.
/// </summary>
/// <param name="SampleRate">Sample frames a second.</param>
/// <param name="Channels">1 (mono) or 2 (stereo).</param>
/// <param name="Frames">Sample frames (one sample per channel).</param>
public readonly record struct ClipLength(int SampleRate, int Channels, int Frames)
{
    /// <summary>Length in seconds at normal pitch.</summary>
    public double Duration => SampleRate > 0 ? (double)Frames / SampleRate : 0;

    /// <summary>The length of these samples.</summary>
    public static ClipLength Of(ClipSamples samples) =>
        new(samples.SampleRate, samples.Channels, samples.Channels > 0 ? samples.Samples.Length / samples.Channels : 0);

    /// <summary>True for a length a clip can have: a positive rate, mono or stereo, no negative frames.</summary>
    public bool IsPlausible => SampleRate > 0 && Channels is 1 or 2 && Frames >= 0;
}
