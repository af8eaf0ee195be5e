namespace Engine.Audio;

/// <summary>One clip playing on a source: the source's own clip, or a one-shot over it.</summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioSource Source = null!;
    public SoundClip Clip = null!;
    public bool IsMain;
    public bool Loop;
    public bool Paused;
    /// <summary>Its source was switched off this frame: it ends at the frame's end unless the source comes back.</summary>
    public bool Leaving;
    /// <summary>Started this frame: the back end hears of it at the frame's end, if it is still wanted then.</summary>
    public bool Pending;
    public float VolumeScale = 1f;

    /// <summary>Seconds into the clip.</summary>
    public double Position;

    /// <summary>The frame it started in, which does not move it on yet.</summary>
    public long StartFrame;
}
