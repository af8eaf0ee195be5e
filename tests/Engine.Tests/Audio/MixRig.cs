using System.Numerics;
using Engine.Audio;
using Engine.Audio.Mixing;
using Engine.Physics;
using Engine.Runtime;
using Engine.Tests.Physics;

namespace Engine.Tests.Audio;

/// <summary>
/// A small world that is heard: physics for the muffling rays, an audio system, a listener at the
/// origin facing +Z (its right is +X), and helpers to place sources and measure what the mixer makes.
/// </summary>
internal sealed class MixRig : IDisposable
{
    public const float Frame = 1f / 60f;
    readonly PhysicsScene scene = new();

    public MixRig()
    {
        Audio = World.AddSystem(new AudioSystem());
        var ears = new SceneObject(World, "Ears");
        ears.Transform.Position = new Vector3(0, 1.6f, 0);
        Listener = ears.AddComponent<AudioListener>();
    }

    public GameWorld World => scene.World;

    public PhysicsScene Scene => scene;

    public AudioSystem Audio { get; }

    public AudioListener Listener { get; }

    /// <summary>White noise, the same every time: every frequency at once, so a low-pass shows.</summary>
    public static SoundClip Noise(string name = "noise", float seconds = 2f, float level = 0.5f)
    {
        var random = new Random(7);
        var samples = new float[(int)(AudioMixer.SampleRate * seconds)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = level * (float)(random.NextDouble() * 2 - 1);
        return new SoundClip(name, AudioMixer.SampleRate, samples);
    }

    /// <summary>A low hum (150 Hz), left almost whole by a muffling low-pass: what is lost of it is lost to gain.</summary>
    public static SoundClip Hum(float level = 0.5f)
    {
        var samples = new float[AudioMixer.SampleRate];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = level * MathF.Sin(2 * MathF.PI * 150 * i / AudioMixer.SampleRate);
        return new SoundClip("hum", AudioMixer.SampleRate, samples);
    }

    /// <summary>A placed, looping source playing the clip at the point.</summary>
    public AudioSource Source(Vector3 at, SoundClip? clip = null, string name = "Speaker", float volume = 1f)
    {
        var obj = new SceneObject(World, name);
        obj.Transform.Position = at;
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip ?? Noise();
        source.loop = true;
        source.spatialBlend = 1;
        source.minDistance = 1;
        source.maxDistance = 40;
        source.volume = volume;
        source.Play();
        return source;
    }

    /// <summary>A solid wall (0.2 m thick, across the X axis) at the point.</summary>
    public BoxCollider Wall(Vector3 at, string name = "Wall") => scene.Box(name, at, new Vector3(6, 4, 0.2f));

    /// <summary>Runs frames of a sixtieth of a second.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            World.Tick(Frame);
    }

    /// <summary>Settles the muffling and the room, then mixes a second of sound.</summary>
    public Heard Listen(float seconds = 1f)
    {
        Run(1f);
        var stereo = new float[2 * (int)(AudioMixer.SampleRate * seconds)];
        Audio.Render(stereo);
        return new Heard(stereo);
    }

    public void Dispose() => scene.Dispose();
}
