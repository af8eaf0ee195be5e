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

    /// <summary>Where the mix is heard from this voice: gains, room send and filter it glides to, block by block.</summary>
    public VoiceMix Target;

    /// <summary>What the mixer used at the end of the last block it rendered; the next block glides from here.</summary>
    public VoiceMix Current;

    /// <summary>The mixer has not rendered it yet: its first block starts at the target rather than gliding in.</summary>
    public bool Fresh = true;

    /// <summary>The mixer's read position in the clip, in clip frames.</summary>
    public double Cursor;

    /// <summary>The mixer ran past the end of an unlooped clip; it renders nothing more.</summary>
    public bool Drained;

    /// <summary>The two one-pole stages of the voice's low-pass, left and right.</summary>
    public float LowLeft1, LowLeft2, LowRight1, LowRight2;

    public void ResetMix()
    {
        Fresh = true;
        Cursor = 0;
        Drained = false;
        LowLeft1 = LowLeft2 = LowRight1 = LowRight2 = 0;
        Current = default;
        Target = default;
    }
}
