using System.Runtime.CompilerServices;

namespace Engine.Audio.Mixing;

/// <summary>
/// Mixes the audio system's voices into interleaved stereo at <see cref="SampleRate"/>, in blocks: each
/// voice read at its pitch, low-passed, placed left and right and partly sent to the room; the room's
/// reverb added; the master gain, the limiter and the meter last. The same mix is written to a wave
/// file by a headless run and played by the window's sound device. Nothing here allocates.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;

    /// <summary>Frames mixed at a time; gains and filters glide across each block.</summary>
    public const int BlockFrames = 256;

    readonly float[] dryLeft = new float[BlockFrames];
    readonly float[] dryRight = new float[BlockFrames];
    readonly float[] send = new float[BlockFrames];

    // Voices that were stopped: each plays one more block gliding to silence, so a cut never clicks.
    const int MaxTails = 32;
    readonly AudioVoice[] tails = new AudioVoice[MaxTails];
    int tailCount;

    public AudioMixer()
    {
        for (int i = 0; i < MaxTails; i++)
            tails[i] = new AudioVoice();
    }

    /// <summary>The master bus's gain before the limiter: the levels sit near -24 LUFS with their loudest moments just under the ceiling.</summary>
    public float MasterGain { get; set; } = 1f;

    public RoomReverb Reverb { get; } = new();

    public MasterLimiter Limiter { get; } = new();

    public LoudnessMeter Meter { get; } = new();

    /// <summary>The peak and the limiter's deepest gain held for the development overlay.</summary>
    public MeterHold Hold { get; } = new();

    /// <summary>Mixes the voices' next stretch of sound into <paramref name="stereo"/> (left, right, left, ...).</summary>
    internal void Render(List<AudioVoice> voices, Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(BlockFrames, frames - done);
            RenderBlock(voices, stereo.Slice(done * 2, n * 2), n);
            done += n;
        }
    }

    void RenderBlock(List<AudioVoice> voices, Span<float> output, int n)
    {
        var left = dryLeft.AsSpan(0, n);
        var right = dryRight.AsSpan(0, n);
        var room = send.AsSpan(0, n);
        left.Clear();
        right.Clear();
        room.Clear();
        foreach (var voice in voices)
            if (!voice.Pending && !voice.Paused && !voice.Drained && voice.Clip.FrameCount > 0)
                MixVoice(voice, left, right, room);
        for (int i = 0; i < tailCount; i++)
        {
            MixVoice(tails[i], left, right, room);
            tails[i].Clip = null!;
        }
        tailCount = 0;
        Reverb.Process(room, left, right);
        float gain = MasterGain;
        for (int i = 0; i < n; i++)
        {
            output[2 * i] = left[i] * gain;
            output[2 * i + 1] = right[i] * gain;
        }
        Limiter.Process(output);
        Meter.Process(output);
        Hold.Add(Meter.BlockPeak, Limiter.BlockDeepest);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MixVoice(AudioVoice voice, Span<float> left, Span<float> right, Span<float> room)
    {
        var clip = voice.Clip;
        float[] samples = clip.Samples;
        int channels = clip.Channels;
        int length = clip.FrameCount;
        if (voice.Fresh)
        {
            voice.Current = voice.Target;
            voice.Fresh = false;
        }
        var from = voice.Current;
        var to = voice.Target;
        int n = left.Length;
        float inv = 1f / n;
        float gl = from.Left, gr = from.Right, gs = from.Send, a = from.Filter;
        float dl = (to.Left - gl) * inv, dr = (to.Right - gr) * inv, ds = (to.Send - gs) * inv, da = (to.Filter - a) * inv;
        double step = to.Step;
        double cursor = voice.Cursor;
        bool loop = voice.Loop;
        float l1 = voice.LowLeft1, l2 = voice.LowLeft2, r1 = voice.LowRight1, r2 = voice.LowRight2;
        for (int i = 0; i < n; i++)
        {
            if (cursor >= length)
            {
                if (!loop)
                {
                    voice.Drained = true;
                    break;
                }
                cursor %= length;
            }
            int at = (int)cursor;
            float frac = (float)(cursor - at);
            int next = at + 1;
            // A loop reads across its seam; an unlooped clip fades into the silence after its last frame.
            bool past = next >= length;
            if (past)
                next = loop ? 0 : at;
            float xl, xr;
            if (channels == 1)
            {
                float s0 = samples[at], s1 = past && !loop ? 0f : samples[next];
                xl = xr = s0 + (s1 - s0) * frac;
            }
            else
            {
                float s0 = samples[2 * at], s1 = past && !loop ? 0f : samples[2 * next];
                xl = s0 + (s1 - s0) * frac;
                s0 = samples[2 * at + 1];
                s1 = past && !loop ? 0f : samples[2 * next + 1];
                xr = s0 + (s1 - s0) * frac;
            }
            l1 += a * (xl - l1);
            l2 += a * (l1 - l2);
            r1 += a * (xr - r1);
            r2 += a * (r1 - r2);
            left[i] += l2 * gl;
            right[i] += r2 * gr;
            room[i] += (l2 + r2) * 0.5f * gs;
            gl += dl;
            gr += dr;
            gs += ds;
            a += da;
            cursor += step;
        }
        voice.Cursor = cursor;
        voice.LowLeft1 = Flush(l1);
        voice.LowLeft2 = Flush(l2);
        voice.LowRight1 = Flush(r1);
        voice.LowRight2 = Flush(r2);
        voice.Current = to;
    }

    /// <summary>
    /// A voice that ends now fades out over the next block instead of stopping dead; one never heard,
    /// paused or already run out has nothing to fade.
    /// </summary>
    internal void Fade(AudioVoice voice)
    {
        if (voice.Pending || voice.Paused || voice.Drained || voice.Fresh || tailCount == MaxTails || voice.Clip.FrameCount == 0)
            return;
        var tail = tails[tailCount++];
        tail.Clip = voice.Clip;
        tail.Loop = voice.Loop;
        tail.Cursor = voice.Cursor;
        tail.Current = voice.Current;
        tail.Target = voice.Current with { Left = 0, Right = 0, Send = 0 };
        tail.Fresh = false;
        tail.Drained = false;
        tail.Pending = false;
        tail.Paused = false;
        tail.LowLeft1 = voice.LowLeft1;
        tail.LowLeft2 = voice.LowLeft2;
        tail.LowRight1 = voice.LowRight1;
        tail.LowRight2 = voice.LowRight2;
    }

    static float Flush(float value) => MathF.Abs(value) < 1e-20f ? 0f : value;

    /// <summary>The one-pole coefficient of a low-pass at <paramref name="hertz"/>: 1 (everything passes) from about 18 kHz up.</summary>
    public static float FilterFor(float hertz) =>
        hertz >= 18000f ? 1f : 1f - MathF.Exp(-2f * MathF.PI * Math.Max(hertz, 20f) / SampleRate);
}
