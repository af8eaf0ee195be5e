namespace Engine.Audio;

/// <summary>How one voice is heard: left and right gain, its share sent to the room, and its low-pass (1 open, toward 0 dull).</summary>
internal struct VoiceMix
{
    public float Left;
    public float Right;
    public float Send;
    /// <summary>One-pole coefficient of the voice's low-pass: 1 lets everything through.</summary>
    public float Filter;
    /// <summary>Clip frames read per output frame (pitch and the clip's rate against the mix's).</summary>
    public float Step;
}
