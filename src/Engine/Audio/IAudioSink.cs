namespace Engine.Audio;

/// <summary>Takes the mixed sound as it is made, frame by frame: a wave file in a headless recording.</summary>
public interface IAudioSink
{
    /// <summary>Interleaved stereo at the mixer's rate; the span is only valid during the call.</summary>
    void Write(ReadOnlySpan<float> stereo);
}
