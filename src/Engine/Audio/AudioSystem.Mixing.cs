using System.Numerics;
using Engine.Audio.Mixing;
using Engine.Physics;
using Engine.Runtime;

namespace Engine.Audio;

// The mix: muffling by what stands between a source and the listener, the room the listener is in, and
// rendering into a sink (a headless recording) or for the window's device.
public sealed partial class AudioSystem
{
    /// <summary>Rays cast for muffling in one frame at most; the other sources wait their turn.</summary>
    public const int RaysPerFrame = 12;

    /// <summary>Seconds between two muffling rays of one source.</summary>
    public const double RayInterval = 0.1;

    /// <summary>Seconds the muffling takes to follow a door opening or a wall coming between.</summary>
    const float MufflingGlide = 0.12f;

    /// <summary>Seconds the room's sound takes to follow the listener into another room.</summary>
    const float RoomGlide = 0.4f;

    /// <summary>Seconds of mixed sound between two development lines about the mix.</summary>
    const double MeterLineSeconds = 5;

    readonly List<ReverbZone> zones = new();
    float[] scratch = new float[2 * AudioMixer.SampleRate / 10];
    double owedFrames;
    long framesAtLastLine;
    int raysLeft;
    float roomWet = DefaultWet;
    bool roomKnown;

    const float DefaultWet = 0.1f, DefaultDecay = 0.78f, DefaultDamping = 0.5f;

    /// <summary>The mixer: voices into stereo, the room, the limiter and the meter.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>
    /// Where a run with no sound device sends the mix (a wave file): when set, each frame's real time of
    /// sound is mixed at its end. Null (the usual headless run) mixes nothing.
    /// </summary>
    public IAudioSink? Sink { get; set; }

    /// <summary>The share of placed sound sent to the room now (it glides to the listener's zone).</summary>
    public float RoomWet => roomWet;

    /// <summary>The zone whose room the listener hears now, or null for the level's default.</summary>
    public ReverbZone? Room { get; private set; }

    internal void Add(ReverbZone zone) => zones.Add(zone);

    internal void Remove(ReverbZone zone) => zones.Remove(zone);

    /// <summary>Mixes the next stretch of sound (interleaved stereo) from the voices as they stand; the window's device calls it as it needs more.</summary>
    public void Render(Span<float> stereo)
    {
        Mixer.Render(voices, stereo);
        if (World.IsDevelopment && Mixer.Meter.Frames - framesAtLastLine >= MeterLineSeconds * AudioMixer.SampleRate)
        {
            framesAtLastLine = Mixer.Meter.Frames;
            var meter = Mixer.Meter;
            // A limiter that did nothing reads 0.0, not -0.0.
            double held = LoudnessMeter.Decibels(Mixer.Limiter.TakeDeepest());
            if (held > -0.05)
                held = 0;
            Log.Debug($"Sound: peak {LoudnessMeter.Decibels(meter.TakeRecentPeak()):0.0} dBFS, loudness {meter.ShortTerm:0.0} LUFS short-term, " +
                $"limiter {held:0.0} dB, {voices.Count} voices");
        }
    }

    Engine.Logging.GameLog Log => World.Log;

    void RenderToSink(double delta)
    {
        owedFrames += delta * AudioMixer.SampleRate;
        int frames = (int)owedFrames;
        owedFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, scratch.Length / 2);
            var block = scratch.AsSpan(0, n * 2);
            Render(block);
            Sink!.Write(block);
            frames -= n;
        }
    }

    // The room the listener stands in: the smallest zone holding it, else the level's default; glided to.
    void UpdateRoom(double delta)
    {
        ReverbZone? room = null;
        if (Listener is { } listener)
        {
            var at = listener.Transform.Position;
            float smallest = float.PositiveInfinity;
            foreach (var zone in zones)
            {
                if (!zone.Contains(at))
                    continue;
                float volume = zone.IsEverywhere ? float.MaxValue : zone.Volume;
                if (volume < smallest)
                {
                    smallest = volume;
                    room = zone;
                }
            }
        }
        Room = room;
        float wet = room != null ? Math.Clamp(room.wet, 0f, 1f) : DefaultWet;
        float decay = room?.Decay ?? DefaultDecay;
        float damping = room != null ? Math.Clamp(room.damping, 0f, 1f) : DefaultDamping;
        var reverb = Mixer.Reverb;
        if (!roomKnown)
        {
            roomKnown = true;
            roomWet = wet;
            reverb.Decay = decay;
            reverb.Damping = damping;
            return;
        }
        float k = 1f - MathF.Exp(-(float)delta / RoomGlide);
        roomWet += (wet - roomWet) * k;
        reverb.Decay += (decay - reverb.Decay) * k;
        reverb.Damping += (damping - reverb.Damping) * k;
    }

    /// <summary>How muffled the source is now: a ray to the listener now and then, glided to between rays.</summary>
    float Muffle(AudioSource source, Vector3 ears, float distance)
    {
        long frame = World.Clock.FrameCount;
        if (source.OcclusionFrame == frame)
            return source.Occlusion;
        bool first = source.OcclusionFrame < 0;
        double now = World.Clock.UnscaledTime;
        if ((first || now >= source.NextRayTime) && (first || raysLeft > 0) && World.System<PhysicsSystem>() is { } physics)
        {
            raysLeft--;
            source.OcclusionTarget = Obstacles(physics, ears, source, distance);
            source.NextRayTime = now + RayInterval;
        }
        if (first)
            source.Occlusion = source.OcclusionTarget;
        else
        {
            float delta = (float)(frame - source.OcclusionFrame) * World.Clock.UnscaledDelta;
            source.Occlusion += (source.OcclusionTarget - source.Occlusion) * (1f - MathF.Exp(-delta / MufflingGlide));
        }
        source.OcclusionFrame = frame;
        return source.Occlusion;
    }

    /// <summary>
    /// Walls and closed doors on the line from the listener to the source, up to two: solid colliders
    /// only, passing those of the listener's own body (the player) and of the source's own object.
    /// </summary>
    int Obstacles(PhysicsSystem physics, Vector3 ears, AudioSource source, float distance)
    {
        // The last few centimetres are left out: a source standing on the floor is not behind it.
        float reach = distance - 0.05f;
        if (reach <= 0.05f)
            return 0;
        var unit = (source.Transform.Position - ears) / distance;
        var listenerObject = Listener?.SceneObject;
        var origin = ears;
        float travelled = 0;
        int found = 0;
        for (int tries = 0; tries < 6 && found < 2; tries++)
        {
            if (!physics.RayCast(origin, unit, out var hit, reach - travelled, Layers.All, TriggerRule.Ignore))
                break;
            var owner = hit.Collider.SceneObject;
            if (!Related(owner, source.SceneObject) && (listenerObject is null || !Related(owner, listenerObject)))
                found++;
            // On from just inside what was met: a ray that starts inside a collider passes it.
            float on = hit.Distance + 0.02f;
            origin += unit * on;
            travelled += on;
            if (travelled >= reach)
                break;
        }
        return found;
    }

    static bool Related(SceneObject a, SceneObject b)
    {
        for (var o = a; o != null; o = o.Parent)
            if (o == b)
                return true;
        for (var o = b; o != null; o = o.Parent)
            if (o == a)
                return true;
        return false;
    }

    /// <summary>The gain a muffled sound keeps: about -7 dB through one wall or closed door, -11 dB through two.</summary>
    public static float MufflingGain(float muffling) => 1f / (1f + 1.2f * Math.Max(muffling, 0f));

    /// <summary>
    /// The low-pass a placed sound is heard through, in hertz: open in front and near, a little duller
    /// behind the listener and far off, and down to about 900 Hz through a wall, 450 Hz through two.
    /// </summary>
    public static float HeardCutoff(float facing, float distance, float muffling)
    {
        float behind = Math.Max(-facing, 0f);
        float hertz = 20000f * (1f - 0.6f * behind) / (1f + Math.Max(distance, 0f) / 60f);
        float m = Math.Max(muffling, 0f);
        return hertz * MathF.Pow(0.045f, Math.Min(m, 1f)) * MathF.Pow(0.5f, Math.Max(m - 1f, 0f));
    }

    VoiceMix Placed(float heard, float placedShare, float placed, float pan, float facing, float distance, float muffling, float blend, float step)
    {
        // A near-constant-power pan, centre at full gain; the far ear still hears a hard-panned sound a little.
        float angle = (pan * 0.8f + 1f) * MathF.PI / 4f;
        float left = heard * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle));
        float right = heard * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle));
        float open = 1f - blend;
        float filter = open + blend * AudioMixer.FilterFor(HeardCutoff(facing, distance, muffling));
        // The room's share falls more slowly with distance than the direct sound does.
        float send = roomWet * placedShare * MathF.Sqrt(Math.Max(placed, 0f));
        return new VoiceMix { Left = left, Right = right, Send = send, Filter = filter, Step = step };
    }
}
