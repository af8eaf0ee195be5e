namespace Engine.Audio;

/// <summary>
/// What plays the voices of the audio system: a sound device on the desktop, nothing in headless runs.
/// Voices are numbered by the system; gain is 0 to 1 and beyond, pan -1 (left) to 1 (right).
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when nothing is heard (no device, or a headless run).</summary>
    bool IsSilent { get; }

    void Start(int voice, SoundClip clip, bool loop, float gain, float pan, float pitch);

    /// <summary>New gain, pan and pitch for a voice that plays or is paused.</summary>
    void Update(int voice, float gain, float pan, float pitch);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);
}
