namespace Hushfall.Engine.Audio;

/// <summary>One clip playing on a source: the source's own clip, or a one-shot over it.</summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioSource Source = null!;
    public SoundClip Clip = null!;
    public bool IsMain;
    public bool Loop;
    public bool Paused;
    public float VolumeScale = 1f;

    /// <summary>Seconds into the clip.</summary>
    public double Position;

    /// <summary>The frame it started in, which does not move it on yet.</summary>
    public long StartFrame;
}
