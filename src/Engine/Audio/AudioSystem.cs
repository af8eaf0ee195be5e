using System.Numerics;
using Engine.Audio.Mixing;
using Engine.Runtime;

namespace Engine.Audio;

/// <summary>
/// The voices of every audio source: starts, pauses and stops them on the back end, moves their clocks
/// on in real time at the end of each frame, ends the ones that ran out and works out each voice's gain
/// and pan from where its source is heard by the listener. What is heard follows the sources at the end
/// of a frame: a voice started during a frame reaches the back end at its end, and one whose source was
/// switched off ends there unless the source came back on; between frames both happen at once.
/// The sound itself is mixed here too (<see cref="Render"/>): placed sources muffled by the walls and
/// closed doors between them and the listener, sent to the room the listener stands in, limited on the
/// master bus, the same in a headless recording as from the window's device.
/// </summary>
public sealed partial class AudioSystem : WorldSystem
{
    // Room for this many voices at once is made up front, so that the first busy moment of a level
    // (a door, steps and the ambience together) starts its voices without allocating.
    const int VoicesAhead = 32;

    readonly List<AudioVoice> voices = new(VoicesAhead);
    readonly Stack<AudioVoice> spare = new(VoicesAhead);
    readonly List<AudioListener> listeners = new();
    int nextId = 1;
    bool inFrame;

    public AudioSystem(IAudioBackend? backend = null)
    {
        Backend = backend ?? new SilentAudioBackend();
        for (int i = 0; i < VoicesAhead; i++)
            spare.Push(new AudioVoice());
    }

    public IAudioBackend Backend { get; private set; }

    /// <summary>The first live listener (normally on the main camera), or null.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>The player's volume for everything, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The player's volume for sources marked as music, 0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The player's volume for every other source, 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Voices playing or paused, one-shots included.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Hands the voices to another back end (the window's device once it is open); the playing ones start there afresh.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        var old = Backend;
        Backend = backend;
        foreach (var v in voices)
        {
            if (!v.Pending)
                old.Stop(v.Id);
            v.Pending = false;
            var (gain, pan) = Mix(v);
            backend.Start(v.Id, v.Clip, v.Loop, gain, pan, v.Source.pitch);
            if (v.Paused)
                backend.Pause(v.Id);
        }
    }

    internal AudioVoice Start(AudioSource source, SoundClip clip, bool main, bool loop, float volumeScale)
    {
        var v = spare.Count > 0 ? spare.Pop() : new AudioVoice();
        v.Id = nextId++;
        v.Source = source;
        v.Clip = clip;
        v.IsMain = main;
        v.Loop = loop;
        v.Paused = false;
        v.Leaving = false;
        v.VolumeScale = volumeScale;
        v.Position = 0;
        v.StartFrame = World.Clock.FrameCount;
        v.Pending = true;
        v.ResetMix();
        voices.Add(v);
        if (!inFrame)
            Hear(v);
        return v;
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in voices)
            if (v.Source == source && v.Paused != paused)
            {
                // A pause glides out over the next block, as a stop does, and the sound glides back in
                // where it was held: cut dead either way it clicks.
                if (paused)
                    Mixer.Fade(v);
                else
                    v.Current = v.Current with { Left = 0, Right = 0, Send = 0 };
                v.Paused = paused;
                if (v.Pending)
                    continue;
                if (paused)
                    Backend.Pause(v.Id);
                else
                    Backend.Resume(v.Id);
            }
    }

    /// <summary>Stops the source's voices: its own clip, its one-shots, or both.</summary>
    internal void Stop(AudioSource source, bool main, bool oneShots)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source == source && (v.IsMain ? main : oneShots))
                End(i);
        }
    }

    internal bool IsSounding(AudioSource source)
    {
        foreach (var v in voices)
            if (v.Source == source && !v.Paused && !v.Leaving)
                return true;
        return false;
    }

    /// <summary>The source was switched off: its voices end at the end of the frame unless it is switched on again first.</summary>
    internal void Leave(AudioSource source)
    {
        if (!inFrame)
        {
            Stop(source, main: true, oneShots: true);
            return;
        }
        foreach (var v in voices)
            if (v.Source == source)
                v.Leaving = true;
    }

    protected internal override void OnFrameStart() => inFrame = true;

    void Hear(AudioVoice v)
    {
        v.Pending = false;
        var (gain, pan) = Mix(v);
        Backend.Start(v.Id, v.Clip, v.Loop, gain, pan, v.Source.pitch);
        if (v.Paused)
            Backend.Pause(v.Id);
    }

    /// <summary>The source came back within the frame it left in: true when it had voices, which now go on.</summary>
    internal bool KeepLeaving(AudioSource source)
    {
        bool kept = false;
        foreach (var v in voices)
            if (v.Source == source && v.Leaving)
            {
                v.Leaving = false;
                kept = true;
            }
        return kept;
    }

    internal void Add(AudioListener listener) => listeners.Add(listener);

    internal void Remove(AudioListener listener) => listeners.Remove(listener);

    protected internal override void OnFrameEnd()
    {
        inFrame = false;
        double delta = World.Clock.UnscaledDelta;
        long frame = World.Clock.FrameCount;
        raysLeft = RaysPerFrame;
        UpdateRoom(delta);
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Leaving)
            {
                End(i);
                continue;
            }
            // Heard from the end of the frame it was started in, if its source still wants it.
            if (v.Pending)
                Hear(v);
            if (v.Paused)
                continue;
            if (v.StartFrame != frame)
                v.Position += delta * Math.Max(v.Source.pitch, 0f);
            double length = v.Clip.Duration;
            if (v.Position >= length)
            {
                if (!v.Loop || length <= 0)
                {
                    End(i);
                    continue;
                }
                v.Position %= length;
            }
            var (gain, pan) = Mix(v);
            Backend.Update(v.Id, gain, pan, v.Source.pitch);
        }
        if (Sink != null)
            RenderToSink(delta);
    }

    protected internal override void OnShutdown()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            End(i);
        Backend.Dispose();
    }

    void End(int index)
    {
        var v = voices[index];
        if (!v.Pending)
            Backend.Stop(v.Id);
        Mixer.Fade(v);
        if (v.IsMain)
            v.Source.MainVoice = null;
        voices.RemoveAt(index);
        v.Source = null!;
        v.Clip = null!;
        spare.Push(v);
    }

    // Works out how the voice is heard: the back end's gain and pan, and the mixer's target.
    (float Gain, float Pan) Mix(AudioVoice v)
    {
        var source = v.Source;
        float bus = Math.Clamp(MasterVolume, 0f, 1f) * Math.Clamp(source.music ? MusicVolume : EffectsVolume, 0f, 1f);
        float gain = Math.Max(source.volume, 0f) * v.VolumeScale * bus;
        float blend = Math.Clamp(source.spatialBlend, 0f, 1f);
        float step = v.Clip.SampleRate / (float)AudioMixer.SampleRate * Math.Clamp(source.pitch, 0f, 4f);
        if (blend <= 0 || Listener is not { } listener)
        {
            v.Target = new VoiceMix { Left = gain, Right = gain, Send = 0, Filter = 1, Step = step };
            return (gain, 0f);
        }
        var ears = listener.Transform;
        var offset = source.Transform.Position - ears.Position;
        float distance = offset.Length();
        var direction = distance > 1e-4f ? offset / distance : Vector3.Zero;
        float pan = Vector3.Dot(direction, ears.Right);
        float muffling = Muffle(source, ears.Position, distance);
        float placed = Attenuation(distance, source.minDistance, source.maxDistance) * MufflingGain(muffling);
        float heard = gain * (1 - blend + blend * placed);
        v.Target = Placed(heard, gain * blend, placed, pan * blend, Vector3.Dot(direction, ears.Forward), distance, muffling, blend, step);
        return (heard, pan * blend);
    }

    /// <summary>Full within the near distance, falling as near/distance beyond it, and faded to silence at the far distance.</summary>
    public static float Attenuation(float distance, float near, float far)
    {
        near = Math.Max(near, 0.01f);
        if (distance <= near)
            return 1f;
        if (distance >= far)
            return 0f;
        float fall = near / distance;
        float edge = Math.Clamp((far - distance) / (far * 0.25f), 0f, 1f);
        return fall * edge;
    }
}
