using System.Numerics;
using Engine.Runtime;

namespace Engine.Audio;

/// <summary>
/// A level's background: its loops (wind, a drone) heard everywhere, and now and then one of its sparse
/// sounds (the house settling, a distant knock) placed somewhere around the listener, at a gap, a clip, a
/// pitch, a loudness and a place drawn afresh each time, never the same sound twice in a row, so nothing
/// falls on a beat. Both follow the player's music volume, as ambience does.
/// </summary>
public sealed class AmbienceBed : Component
{
    /// <summary>Looped beds heard the same everywhere.</summary>
    public List<SoundClip> loops = new();

    public float loopVolume = 0.5f;

    /// <summary>The sparse one-shots, one drawn at a time.</summary>
    public List<SoundClip> sounds = new();

    public float volume = 0.6f;

    /// <summary>Seconds between two sparse sounds, drawn between these.</summary>
    public float minGap = 5f;

    public float maxGap = 14f;

    /// <summary>How much a sparse sound's loudness varies, as a share either way.</summary>
    public float volumeVariation = 0.35f;

    /// <summary>How much its pitch varies, as a share either way.</summary>
    public float pitchVariation = 0.08f;

    /// <summary>How far from the listener a sparse sound is placed, drawn between these (metres).</summary>
    public float nearest = 4f;

    public float farthest = 14f;

    /// <summary>How high above or below the listener it may be (metres): a knock upstairs, a creak below.</summary>
    public float heightRange = 2f;

    /// <summary>Varies the draw between beds that would otherwise draw alike.</summary>
    public int seed;

    const int Emitters = 3;

    readonly List<AudioSource> beds = new();
    readonly AudioSource[] emitters = new AudioSource[Emitters];
    Random random = null!;
    float untilNext;
    int lastSound = -1;
    int nextEmitter;

    /// <summary>Seconds until the next sparse sound.</summary>
    public float UntilNext => untilNext;

    /// <summary>The source the last sparse sound plays from (placed, pitched and turned up or down for it), or null.</summary>
    public AudioSource? LastEmitter { get; private set; }

    /// <summary>The clip of the last sparse sound, or null.</summary>
    public SoundClip? LastSound => lastSound >= 0 && lastSound < sounds.Count ? sounds[lastSound] : null;

    protected internal override void OnCreated()
    {
        random = new Random(StableHash(SceneObject.Path) ^ seed);
        untilNext = Gap() * 0.5f;
    }

    // Its sources are objects of their own under the bed, made on its first frame; a bed switched off
    // and on again starts its loops again with them.
    protected internal override void OnFirstFrame()
    {
        for (int i = 0; i < loops.Count; i++)
        {
            if (loops[i] is not { } clip)
                continue;
            var bed = new SceneObject(World, $"Bed {i + 1}", SceneObject).AddComponent<AudioSource>();
            bed.clip = clip;
            bed.loop = true;
            bed.music = true;
            bed.volume = loopVolume;
            bed.playWhenSwitchedOn = true;
            bed.Play();
            beds.Add(bed);
        }
        for (int i = 0; i < Emitters; i++)
        {
            var emitter = new SceneObject(World, $"Far {i + 1}", SceneObject).AddComponent<AudioSource>();
            emitter.music = true;
            emitter.spatialBlend = 1;
            emitter.minDistance = 2;
            emitter.maxDistance = Math.Max(farthest * 2.5f, 10f);
            emitter.playWhenSwitchedOn = false;
            emitters[i] = emitter;
        }
    }

    protected internal override void OnFrame()
    {
        if (sounds.Count == 0 || emitters[0] is null)
            return;
        untilNext -= Time.Delta;
        if (untilNext > 0)
            return;
        untilNext = Gap();
        if (World.System<AudioSystem>()?.Listener is not { } listener)
            return;
        int pick = random.Next(sounds.Count);
        // Never the same sound twice running.
        if (pick == lastSound && sounds.Count > 1)
            pick = (pick + 1 + random.Next(sounds.Count - 1)) % sounds.Count;
        lastSound = pick;
        if (sounds[pick] is not { } clip)
            return;
        var emitter = emitters[nextEmitter];
        nextEmitter = (nextEmitter + 1) % Emitters;
        float angle = (float)(random.NextDouble() * Math.PI * 2);
        float distance = Between(Math.Max(nearest, 0f), Math.Max(farthest, nearest));
        var ears = listener.Transform.Position;
        emitter.Transform.Position = ears + new Vector3(MathF.Cos(angle) * distance, Between(-heightRange, heightRange) * 0.5f, MathF.Sin(angle) * distance);
        emitter.pitch = 1f + Between(-pitchVariation, pitchVariation);
        emitter.volume = Math.Max(volume * (1f + Between(-volumeVariation, volumeVariation)), 0f);
        emitter.PlayOneShot(clip);
        LastEmitter = emitter;
    }

    float Gap() => Between(Math.Max(minGap, 0.5f), Math.Max(maxGap, minGap));

    float Between(float low, float high) => low + (high - low) * (float)random.NextDouble();

    // The same draw in every run of the same level (string hashes change from run to run).
    static int StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text)
            hash = (hash ^ c) * 16777619;
        return (int)hash;
    }
}
