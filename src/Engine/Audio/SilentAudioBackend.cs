namespace Engine.Audio;

/// <summary>
/// Plays nothing but keeps account of every voice, so that headless runs and tests can see what would
/// be heard: the clips started so far, and each live voice with its settings and pause state.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>A voice as the back end was last told about it (a value: updating it every frame allocates nothing).</summary>
    public readonly record struct VoiceState(SoundClip Clip, bool Loop, float Gain, float Pan, float Pitch, bool Paused);

    // Sized for a busy level, so that starting voices allocates nothing until long runs outgrow the record.
    readonly Dictionary<int, VoiceState> voices = new(64);
    readonly List<string> started = new(1024);

    public bool IsSilent => true;

    /// <summary>Live voices by number.</summary>
    public IReadOnlyDictionary<int, VoiceState> Voices => voices;

    /// <summary>The names of the clips started, in order.</summary>
    public IReadOnlyList<string> Started => started;

    public void Start(int voice, SoundClip clip, bool loop, float gain, float pan, float pitch)
    {
        voices[voice] = new VoiceState(clip, loop, gain, pan, pitch, false);
        started.Add(clip.Name);
    }

    public void Update(int voice, float gain, float pan, float pitch)
    {
        if (voices.TryGetValue(voice, out var v) && (v.Gain != gain || v.Pan != pan || v.Pitch != pitch))
            voices[voice] = v with { Gain = gain, Pan = pan, Pitch = pitch };
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
            voices[voice] = v with { Paused = true };
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
            voices[voice] = v with { Paused = false };
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Dispose() => voices.Clear();
}
