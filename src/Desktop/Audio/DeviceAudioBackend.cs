using Engine.Audio;
using Engine.Audio.Mixing;
using Raylib_cs;

namespace Hushfall.Desktop.Audio;

/// <summary>
/// Plays the audio system's mix on the sound device: one stereo stream, topped up from the mixer
/// whenever the device has played a buffer. The voices themselves are mixed by the platform, as in a
/// headless recording, so the back end's voice calls have nothing left to do here.
/// </summary>
internal sealed unsafe class DeviceAudioBackend : IAudioBackend
{
    /// <summary>Frames in each of the device's two buffers: about 93 ms, so a slow draw of the software renderer between top-ups does not starve it.</summary>
    public const int BufferFrames = 4096;

    readonly AudioSystem audio;
    readonly float[] block = new float[BufferFrames * 2];
    AudioStream stream;
    bool open;

    public DeviceAudioBackend(AudioSystem audio)
    {
        this.audio = audio;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        open = Raylib.IsAudioStreamValid(stream);
        if (!open)
            return;
        // Both buffers start full, so the first draw has time to come round.
        Pump();
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>False when the device would not take a stream: the game then runs silent.</summary>
    public bool IsOpen => open;

    public bool IsSilent => !open;

    public void Start(int voice, SoundClip clip, bool loop, float gain, float pan, float pitch) { }

    public void Update(int voice, float gain, float pan, float pitch) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void Stop(int voice) { }

    /// <summary>Mixes a buffer for each one the device has finished; once a draw.</summary>
    public void Pump()
    {
        if (!open)
            return;
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            audio.Render(block);
            fixed (float* data = block)
                Raylib.UpdateAudioStream(stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
