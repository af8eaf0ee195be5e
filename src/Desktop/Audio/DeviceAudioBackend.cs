using Engine.Audio;
using Raylib_cs;

namespace Hushfall.Desktop.Audio;

/// <summary>
/// Plays voices on the sound device: a one-shot or unlooped clip as an alias of its uploaded sound, a
/// looped one as a stream of its own so that it wraps without a gap. Clips upload on first use and again
/// when their samples were replaced.
/// </summary>
internal sealed unsafe class DeviceAudioBackend : IAudioBackend
{
    readonly Dictionary<SoundClip, (Sound Sound, int Version)> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Sound> aliases = new();
    readonly Dictionary<int, (Music Music, IntPtr Data)> streams = new();
    readonly Dictionary<int, (float Gain, float Pan, float Pitch)> settings = new();

    public bool IsSilent => false;

    public void Start(int voice, SoundClip clip, bool loop, float gain, float pan, float pitch)
    {
        if (clip.FrameCount == 0)
            return;
        if (loop)
        {
            var bytes = WaveFile.Encode(clip);
            var data = (IntPtr)Raylib.MemAlloc((uint)bytes.Length);
            bytes.CopyTo(new Span<byte>((void*)data, bytes.Length));
            // The stream reads from the copy as it plays, so the copy lives as long as the stream.
            Music music;
            fixed (byte* type = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, bytes.Length);
            music.Looping = true;
            streams[voice] = (music, data);
            Raylib.PlayMusicStream(music);
        }
        else
        {
            var alias = Raylib.LoadSoundAlias(Upload(clip));
            aliases[voice] = alias;
            Raylib.PlaySound(alias);
        }
        Update(voice, gain, pan, pitch);
    }

    public void Update(int voice, float gain, float pan, float pitch)
    {
        // Told every frame; the device hears only of changes (a new pitch restarts its resampler).
        if (settings.TryGetValue(voice, out var last) && last == (gain, pan, pitch))
            return;
        settings[voice] = (gain, pan, pitch);
        gain = Math.Clamp(gain, 0f, 1f);
        // The device's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        float devicePan = Math.Clamp(0.5f - pan * 0.5f, 0f, 1f);
        pitch = Math.Clamp(pitch, 0.05f, 4f);
        if (aliases.TryGetValue(voice, out var alias))
        {
            Raylib.SetSoundVolume(alias, gain);
            Raylib.SetSoundPan(alias, devicePan);
            Raylib.SetSoundPitch(alias, pitch);
        }
        else if (streams.TryGetValue(voice, out var stream))
        {
            Raylib.SetMusicVolume(stream.Music, gain);
            Raylib.SetMusicPan(stream.Music, devicePan);
            Raylib.SetMusicPitch(stream.Music, pitch);
        }
    }

    public void Pause(int voice)
    {
        if (aliases.TryGetValue(voice, out var alias))
            Raylib.PauseSound(alias);
        else if (streams.TryGetValue(voice, out var stream))
            Raylib.PauseMusicStream(stream.Music);
    }

    public void Resume(int voice)
    {
        if (aliases.TryGetValue(voice, out var alias))
            Raylib.ResumeSound(alias);
        else if (streams.TryGetValue(voice, out var stream))
            Raylib.ResumeMusicStream(stream.Music);
    }

    public void Stop(int voice)
    {
        settings.Remove(voice);
        if (aliases.Remove(voice, out var alias))
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
        else if (streams.Remove(voice, out var stream))
            Unload(stream);
    }

    /// <summary>Keeps the looped streams fed; once a frame.</summary>
    public void Pump()
    {
        foreach (var stream in streams.Values)
            Raylib.UpdateMusicStream(stream.Music);
    }

    Sound Upload(SoundClip clip)
    {
        if (sounds.TryGetValue(clip, out var known))
        {
            if (known.Version == clip.Version)
                return known.Sound;
            Raylib.UnloadSound(known.Sound);
        }
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = (uint)clip.Channels, Data = samples };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = (sound, clip.Version);
        return sound;
    }

    static void Unload((Music Music, IntPtr Data) stream)
    {
        Raylib.StopMusicStream(stream.Music);
        Raylib.UnloadMusicStream(stream.Music);
        Raylib.MemFree((void*)stream.Data);
    }

    public void Dispose()
    {
        foreach (var alias in aliases.Values)
            Raylib.UnloadSoundAlias(alias);
        aliases.Clear();
        settings.Clear();
        foreach (var stream in streams.Values)
            Unload(stream);
        streams.Clear();
        foreach (var (sound, _) in sounds.Values)
            Raylib.UnloadSound(sound);
        sounds.Clear();
    }
}
